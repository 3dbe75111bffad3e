using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Delvehold.Engine.Desktop.Platform;

/// <summary>Holds the display awake on Windows by telling the system this thread needs it (SetThreadExecutionState).</summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsDisplaySleep : IDisplaySleep
{
    private const uint Continuous = 0x80000000;
    private const uint SystemRequired = 0x00000001;
    private const uint DisplayRequired = 0x00000002;

    private bool held;

    // The state belongs to the calling thread: every call must come from the game's main thread.
    public void Hold()
    {
        if (!held && SetThreadExecutionState(Continuous | DisplayRequired | SystemRequired) != 0)
        {
            held = true;
        }
    }

    public void Allow()
    {
        if (held)
        {
            SetThreadExecutionState(Continuous);
            held = false;
        }
    }

    /// <summary>Without <see cref="Continuous"/> the request only starts the idle timers over.</summary>
    public void Activity() => SetThreadExecutionState(DisplayRequired);

    public void Dispose() => Allow();

    [DllImport("kernel32.dll")]
    private static extern uint SetThreadExecutionState(uint flags);
}
