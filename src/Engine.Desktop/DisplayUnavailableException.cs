namespace Delvehold.Engine.Desktop;

/// <summary>There is no display to open a window on (or the GL driver refused one).</summary>
public sealed class DisplayUnavailableException : Exception
{
    public const string Advice =
        "Delvehold needs a display with OpenGL 3.3. On a machine without one, run it under a virtual display: " +
        "xvfb-run -a dotnet run --project src/App (Debian/Ubuntu packages: xvfb xauth libgl1-mesa-dri libglx-mesa0).";

    public DisplayUnavailableException(string reason)
        : base($"{reason}. {Advice}")
    {
    }
}
