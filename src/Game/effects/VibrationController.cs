namespace CodeBase.Effects;

/// <summary>
/// Short haptic pulses: every button press and every shot of the hero. On the desktop the pulse goes to
/// whatever the backend offers (a gamepad's rumble); with no such device it does nothing.
/// </summary>
public static class VibrationController
{
    public static readonly long[] ExplosionPattern = { 0, 30, 30, 30, 30, 30, 30 };

    /// <summary>What stands in for the vibrator: a pulse of so many milliseconds. Set by the backend at start.</summary>
    public static Action<long>? Device { get; set; }

    /// <summary>Stops a running pulse; set by the backend with <see cref="Device"/>.</summary>
    public static Action? CancelDevice { get; set; }

    public static bool CanVibration { get; set; } = true;

    /// <summary>How many pulses were asked for since start while vibration was on; lets tests see the feedback.</summary>
    public static int PulseCount { get; private set; }

    public static void Vibrate(long milliseconds)
    {
        if (!CanVibration)
        {
            return;
        }
        PulseCount++;
        Device?.Invoke(milliseconds);
    }

    public static void Vibrate() => Vibrate(400);

    /// <summary>Plays a pattern of pause and pulse lengths once (repeating patterns are not offered on the desktop).</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        if (!CanVibration)
        {
            return;
        }
        for (var i = 1; i < pattern.Length; i += 2)
        {
            Vibrate(pattern[i]);
        }
    }

    public static void Cancel() => CancelDevice?.Invoke();

    public static bool HasVibrator() => Device != null;

    public static bool isAndroid() => false;
}
