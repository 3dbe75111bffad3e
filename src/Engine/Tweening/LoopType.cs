namespace Delvehold.Engine.Tweening;

/// <summary>How a looping tween begins its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes alternate forward and back.</summary>
    Yoyo,

    /// <summary>Every pass starts where the last one ended and adds the same change again.</summary>
    Incremental,
}
