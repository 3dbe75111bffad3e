namespace Delvehold.Engine.Tweening;

internal enum TweenState
{
    /// <summary>In the pool, waiting to be handed out.</summary>
    Free,

    /// <summary>Handed out: waiting for its delay, playing or paused.</summary>
    Active,

    /// <summary>Finished or killed; goes back to the pool when the system next tidies its list.</summary>
    Dead,
}
