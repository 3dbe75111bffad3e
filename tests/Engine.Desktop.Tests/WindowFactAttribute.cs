namespace Delvehold.Engine.Desktop.Tests;

/// <summary>A test that opens a real window; skipped, with the reason, when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (DISPLAY is unset); run the tests under a virtual display: xvfb-run -a dotnet test";
        }
    }
}
