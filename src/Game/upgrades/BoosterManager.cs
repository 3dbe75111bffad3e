using Delvehold.Engine.Core;

namespace CodeBase.BoosterCode;

/// <summary>
/// Runs the one timed booster the player may have at a time. A game-wide service. The hero and the
/// countdown display listen to its three announcements; the countdown that raises them comes with the
/// boosters themselves.
/// </summary>
public sealed class BoosterManager : Component
{
    /// <summary>A booster starts working (also again at each scene start while it works).</summary>
    public event Action<BoosterUnit>? StartBoosterAction;

    /// <summary>The booster has run out.</summary>
    public event Action<BoosterUnit>? StopBoosterAction;

    /// <summary>Once a second while a booster works: seconds left, total seconds.</summary>
    public event Action<int, int>? TimerAction;

    public void RaiseStartBooster(BoosterUnit unit) => StartBoosterAction?.Invoke(unit);

    public void RaiseStopBooster(BoosterUnit unit) => StopBoosterAction?.Invoke(unit);

    public void RaiseTimer(int timer, int delay) => TimerAction?.Invoke(timer, delay);
}
