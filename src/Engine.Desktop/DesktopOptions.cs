namespace Delvehold.Engine.Desktop;

/// <summary>How the desktop window is opened and drawn.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Delvehold";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling: smoother edges, dearer frames on a software renderer.</summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Steps the world by exactly this many seconds every frame, however long the frame took, so a slow machine
    /// plays the same game as a fast one, only slower; null steps by the time the frame took.
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>Quit cleanly after this many frames; null runs until the window is closed.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write the last frame as PNG when the host stops.</summary>
    public string? FinalScreenshotPath { get; init; }

    /// <summary>Directory of the font file; the default is the Assets/Fonts folder beside the program.</summary>
    public string? FontDirectory { get; init; }
}
