namespace Delvehold.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the window, laid out at the reference resolution and scaled to the window.</summary>
    ScreenSpace,

    /// <summary>Placed in the 3D world by its transform (bars above heads), drawn where the main camera sees it.</summary>
    WorldSpace,
}
