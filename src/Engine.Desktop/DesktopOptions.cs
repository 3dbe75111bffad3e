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

    /// <summary>Quit cleanly after this many frames; null runs until the window is closed.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write the last frame as PNG when the host stops.</summary>
    public string? FinalScreenshotPath { get; init; }

    /// <summary>Directory of the font file; the default is the Assets/Fonts folder beside the program.</summary>
    public string? FontDirectory { get; init; }
}
