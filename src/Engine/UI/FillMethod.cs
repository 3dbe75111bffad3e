namespace Delvehold.Engine.UI;

/// <summary>How much of an image is shown: all of it, or a part that grows with the fill amount.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie slice around the centre, as timers and cooldown rings show it.</summary>
    Radial360,
}
