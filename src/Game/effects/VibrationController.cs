using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.Effects;

/// <summary>
/// Short haptic pulses: every button press, every shot of the hero, a chest opening. The pulses go to
/// the world's vibration device, the <see cref="IVibrator"/> registered in its game-wide container (on
/// the desktop the camera rig's small shake, with a gamepad rumble where there is one); with none they go
/// nowhere. The player's vibration setting switches them off through <see cref="CanVibration"/>, which is
/// one setting for the whole program, as the player record it follows is.
/// </summary>
public static class VibrationController
{
    public static readonly long[] ExplosionPattern = { 0, 30, 30, 30, 30, 30, 30 };

    public static bool CanVibration { get; set; } = true;

    public static void Vibrate(EngineWorld world, long milliseconds)
    {
        if (CanVibration)
        {
            Device(world)?.Vibrate(milliseconds);
        }
    }

    public static void Vibrate(EngineWorld world)
    {
        if (CanVibration)
        {
            Device(world)?.Vibrate();
        }
    }

    public static void Vibrate(EngineWorld world, long[] pattern, int repeat)
    {
        if (CanVibration)
        {
            Device(world)?.Vibrate(pattern, repeat);
        }
    }

    /// <summary>Stops a running pulse, whatever the setting says: switching vibration off must never leave one going.</summary>
    public static void Cancel(EngineWorld world) => Device(world)?.Cancel();

    /// <summary>Whether anything in this world answers the pulses.</summary>
    public static bool HasVibrator(EngineWorld world) => Device(world) != null;

    private static IVibrator? Device(EngineWorld world) =>
        world.TryGetSystem<ProjectContext>(out var context) && context.Container.TryResolve(typeof(IVibrator), out var device)
            ? (IVibrator)device
            : null;
}
