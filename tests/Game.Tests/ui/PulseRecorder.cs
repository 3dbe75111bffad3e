using CodeBase.Effects;

namespace Delvehold.Game.Tests.Ui;

/// <summary>Stands in for the vibrator while a test runs and counts the pulses; disposing puts the old one back.</summary>
internal sealed class PulseRecorder : IVibrator, IDisposable
{
    private readonly IVibrator? previous = VibrationController.Device;

    public PulseRecorder() => VibrationController.Device = this;

    public List<long> Pulses { get; } = new();

    public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);

    public void Vibrate() => Pulses.Add(-1);

    public void Vibrate(long[] pattern, int repeat) => Pulses.Add(-2);

    public void Cancel()
    {
    }

    public void Dispose() => VibrationController.Device = previous;
}
