namespace CodeBase.Effects;

/// <summary>
/// A gamepad's rumble motors as the machine offers them. The backend registers one in the game-wide
/// container when it has a gamepad to drive; without one, pulses only shake the view.
/// </summary>
public interface IGamepadRumble
{
    /// <summary>Rumbles for so many milliseconds, replacing any rumble still running.</summary>
    void Rumble(long milliseconds);

    /// <summary>Stops the motors at once.</summary>
    void Stop();
}
