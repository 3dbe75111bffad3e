namespace CodeBase.Effects;

/// <summary>What stands in for the device's vibrator: the four calls the game can make of it.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);

    /// <summary>The device's own default pulse.</summary>
    void Vibrate();

    /// <summary>Alternating pause and pulse lengths in milliseconds, repeating from index <paramref name="repeat"/> (−1: once).</summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();
}
