using System.Collections;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.BoosterCode;

/// <summary>
/// Runs the one timed booster the player may have at a time. A game-wide service, so a booster bought in
/// the base keeps counting down through the dungeon and is announced again to each new scene; closing the
/// game ends it (it is not saved).
/// </summary>
public sealed class BoosterManager : Component
{
    private readonly WaitForSeconds secondWait = new(1f);
    private int dellay;
    private int timer;
    private BoosterUnit? currentBooster;
    private RoutineHandle countdown;

    /// <summary>Asks for a booster to start; the booster panel raises it once the price is paid.</summary>
    public event Action<BoosterUnit>? ActivateBoosterAction;

    /// <summary>A booster starts working (also again at each scene start while it works).</summary>
    public event Action<BoosterUnit>? StartBoosterAction;

    /// <summary>The booster has run out.</summary>
    public event Action<BoosterUnit>? StopBoosterAction;

    /// <summary>Once a second while a booster works: seconds left, total seconds.</summary>
    public event Action<int, int>? TimerAction;

    /// <summary>No booster is working, so one may be bought.</summary>
    public bool CanGetBooster { get; private set; } = true;

    /// <summary>The working booster, or the last one that worked.</summary>
    public BoosterUnit? CurrentBooster => currentBooster;

    /// <summary>Seconds left of the working booster.</summary>
    public int SecondsLeft => timer;

    /// <summary>Total seconds of the working booster.</summary>
    public int TotalSeconds => dellay;

    public void RaiseActivateBooster(BoosterUnit unit) => ActivateBoosterAction?.Invoke(unit);

    /// <summary>Announces a start to the listeners alone, without a countdown or any change of state.</summary>
    public void RaiseStartBooster(BoosterUnit unit) => StartBoosterAction?.Invoke(unit);

    /// <summary>Announces a stop to the listeners alone, without a countdown or any change of state.</summary>
    public void RaiseStopBooster(BoosterUnit unit) => StopBoosterAction?.Invoke(unit);

    /// <summary>Announces one tick to the listeners alone, without a countdown or any change of state.</summary>
    public void RaiseTimer(int timer, int delay) => TimerAction?.Invoke(timer, delay);

    protected override void OnEnable()
    {
        ActivateBoosterAction += ActivateBoosterReaction;
        GameManager.LevelStartAction += LevelStartReaction;
    }

    protected override void OnDisable()
    {
        ActivateBoosterAction -= ActivateBoosterReaction;
        GameManager.LevelStartAction -= LevelStartReaction;
    }

    private void ActivateBoosterReaction(BoosterUnit _boosterUnit)
    {
        // Callers offer a booster only while none works; should one slip through, the new one replaces
        // the old countdown rather than running two.
        StopRoutine(countdown);
        currentBooster = _boosterUnit;
        countdown = StartRoutine(Countdown(_boosterUnit));
    }

    private IEnumerator Countdown(BoosterUnit booster)
    {
        CanGetBooster = false;
        StartBoosterAction?.Invoke(booster);
        dellay = booster.GetWorkingTime;
        timer = dellay;
        while (timer > 0)
        {
            TimerAction?.Invoke(timer, dellay);
            yield return secondWait;
            timer--;
        }
        CanGetBooster = true;
        StopBoosterAction?.Invoke(booster);
    }

    private void LevelStartReaction()
    {
        if (!CanGetBooster && currentBooster != null)
        {
            StartBoosterAction?.Invoke(currentBooster);
        }
    }
}
