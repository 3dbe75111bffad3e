using CodeBase.Effects;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace Delvehold.Game.Tests;

/// <summary>
/// Stands in for the device in one world: registered as its vibrator in the game-wide container, it
/// records every call. Disposing puts the vibration setting back as it was.
/// </summary>
internal sealed class RecordingVibrator : IVibrator, IDisposable
{
    private readonly bool previousSwitch;

    public RecordingVibrator(EngineWorld world)
    {
        previousSwitch = VibrationController.CanVibration;
        world.GetSystem<ProjectContext>().Container.RegisterInstance<IVibrator>(this);
    }

    public List<long> Pulses { get; } = new();

    public int PlainCalls { get; private set; }

    public List<(long[] Pattern, int Repeat)> Patterns { get; } = new();

    public int Cancels { get; private set; }

    public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);

    public void Vibrate() => PlainCalls++;

    public void Vibrate(long[] pattern, int repeat) => Patterns.Add((pattern, repeat));

    public void Cancel() => Cancels++;

    public void Dispose() => VibrationController.CanVibration = previousSwitch;
}
