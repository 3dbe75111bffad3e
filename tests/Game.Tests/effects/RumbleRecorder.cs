using CodeBase.Effects;

namespace Delvehold.Game.Tests;

/// <summary>A gamepad that records what its motors are told: the rumbles in order, and each stop as 0.</summary>
internal sealed class RumbleRecorder : IGamepadRumble
{
    public List<long> Calls { get; } = new();

    /// <summary>The rumbles alone, without the stops.</summary>
    public List<long> Pulses => Calls.Where(c => c > 0).ToList();

    public int Stops => Calls.Count(c => c == 0);

    public void Rumble(long milliseconds) => Calls.Add(milliseconds);

    public void Stop() => Calls.Add(0);
}
