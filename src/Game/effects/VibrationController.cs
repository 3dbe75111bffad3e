namespace CodeBase.Effects;

/// <summary>
/// Short haptic pulses: every button press, every shot of the hero, a chest opening. The pulses go to
/// <see cref="Device"/>, the bridge to whatever the machine offers (on the desktop a small camera shake,
/// with a gamepad rumble where there is one); with no bridge they go nowhere. The player's vibration
/// setting switches them off through <see cref="CanVibration"/>.
/// </summary>
public static class VibrationController
{
    public static readonly long[] ExplosionPattern = { 0, 30, 30, 30, 30, 30, 30 };

    /// <summary>The bridge that receives the pulses; set at start by whoever owns the output.</summary>
    public static IVibrator? Device { get; set; }

    public static bool CanVibration { get; set; } = true;

    public static void Vibrate(long milliseconds)
    {
        if (CanVibration)
        {
            Device?.Vibrate(milliseconds);
        }
    }

    public static void Vibrate()
    {
        if (CanVibration)
        {
            Device?.Vibrate();
        }
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        if (CanVibration)
        {
            Device?.Vibrate(pattern, repeat);
        }
    }

    /// <summary>Stops a running pulse, whatever the setting says: switching vibration off must never leave one going.</summary>
    public static void Cancel() => Device?.Cancel();

    /// <summary>The game always offers vibration; where no device answers, the pulses simply go nowhere.</summary>
    public static bool HasVibrator() => true;

    /// <summary>The game is built as a phone game; the desktop bridge plays that part.</summary>
    public static bool isAndroid() => true;
}
