namespace Delvehold.Engine.UI;

/// <summary>
/// Where a fill starts. A horizontal fill uses Left or Right (Bottom counts as Left, Top as Right); a
/// vertical fill uses Bottom or Top (Left counts as Bottom, Right as Top); a radial fill starts at the
/// named edge's midpoint and sweeps around the centre.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
