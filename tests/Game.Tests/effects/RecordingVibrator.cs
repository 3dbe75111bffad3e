using CodeBase.Effects;

namespace Delvehold.Game.Tests;

/// <summary>Stands in for the device while it lives: records every call and puts the old bridge back after.</summary>
internal sealed class RecordingVibrator : IVibrator, IDisposable
{
    private readonly IVibrator? previous;
    private readonly bool previousSwitch;

    public RecordingVibrator()
    {
        previous = VibrationController.Device;
        previousSwitch = VibrationController.CanVibration;
        VibrationController.Device = this;
    }

    public List<long> Pulses { get; } = new();

    public int PlainCalls { get; private set; }

    public List<(long[] Pattern, int Repeat)> Patterns { get; } = new();

    public int Cancels { get; private set; }

    public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);

    public void Vibrate() => PlainCalls++;

    public void Vibrate(long[] pattern, int repeat) => Patterns.Add((pattern, repeat));

    public void Cancel() => Cancels++;

    public void Dispose()
    {
        VibrationController.Device = previous;
        VibrationController.CanVibration = previousSwitch;
    }
}
