using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Desktop.Platform;

/// <summary>
/// Keeps the display awake while the game wants it and is not paused, and lets it sleep otherwise and
/// at the end. A gamepad does not reach the desktop's idle timer, so its use is passed on as activity,
/// at most once every <see cref="ActivityInterval"/> seconds. Where the system offers no way, it says so
/// once in the log and does nothing.
/// </summary>
public sealed class DisplayAwake : IDisposable
{
    /// <summary>How often, at most, a gamepad in use starts the idle timer over; screen savers wait a minute or more.</summary>
    public const double ActivityInterval = 5.0;

    /// <summary>How often a held display's idle timer is started over too, for desktops that do not honour the hold itself.</summary>
    public const double HeldResetInterval = 30.0;

    private readonly IDisplaySleep? sleep;
    private bool held;
    private double lastActivity = double.NegativeInfinity;
    private double lastReset = double.NegativeInfinity;

    /// <param name="sleep">The system's means, or null when there is none.</param>
    /// <param name="log">Where the one line goes when the means are missing or partial.</param>
    /// <param name="missingReason">What is missing, in plain words; empty when nothing is.</param>
    public DisplayAwake(IDisplaySleep? sleep, Log log, string? missingReason = null)
    {
        this.sleep = sleep;
        if (sleep == null)
        {
            log.Info($"The display may blank while Delvehold runs: {(string.IsNullOrEmpty(missingReason) ? "this system offers no way to keep it awake" : missingReason)}.");
        }
        else if (!string.IsNullOrEmpty(missingReason))
        {
            // Kept awake only by starting the idle timer over, which some desktops do not count.
            log.Info($"The display is kept awake only by resetting its idle timer: {missingReason}.");
        }
    }

    public bool IsHeld => held;

    /// <summary>The way of this system, or null with the reason why there is none.</summary>
    public static IDisplaySleep? ForThisSystem(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows())
        {
            return new WindowsDisplaySleep();
        }
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return X11DisplaySleep.TryCreate(out reason);
        }
        reason = OperatingSystem.IsLinux() ? "there is no X11 display (DISPLAY is unset)" : "this system is not supported";
        return null;
    }

    /// <summary>Once a frame: whether the display should stay on now, whether a gamepad is in use, and the time in seconds.</summary>
    public void Update(bool wanted, bool gamepadInUse, double now)
    {
        if (sleep == null)
        {
            return;
        }
        if (wanted != held)
        {
            held = wanted;
            if (held)
            {
                sleep.Hold();
                lastReset = now;
            }
            else
            {
                sleep.Allow();
            }
        }
        if (gamepadInUse && now - lastActivity >= ActivityInterval)
        {
            lastActivity = now;
            lastReset = now;
            sleep.Activity();
        }
        else if (held && now - lastReset >= HeldResetInterval)
        {
            lastReset = now;
            sleep.Activity();
        }
    }

    /// <summary>Lets the display sleep again and lets go of the system's means.</summary>
    public void Dispose()
    {
        if (sleep == null)
        {
            return;
        }
        if (held)
        {
            held = false;
            sleep.Allow();
        }
        sleep.Dispose();
    }
}
