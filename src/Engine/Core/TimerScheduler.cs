namespace Delvehold.Engine.Core;

/// <summary>
/// Named one-shot and repeating timers owned by components, on game time. A timer fires only while its
/// owner's object is active (it waits, not fires, while inactive), catches up at most
/// <see cref="MaxCatchUpPerFrame"/> periods in one frame, and ends with its owner. Starting a name that
/// is already running for the same owner restarts it.
/// </summary>
public sealed class TimerScheduler
{
    public const int MaxCatchUpPerFrame = 100;

    private readonly EngineWorld world;
    private readonly List<Timer> timers = new();
    private readonly Stack<Timer> pool = new();
    private bool ticking;

    internal TimerScheduler(EngineWorld world)
    {
        this.world = world;
    }

    internal void Start(Component owner, string name, Action action, float delay, float period)
    {
        Cancel(owner, name);
        var timer = pool.Count > 0 ? pool.Pop() : new Timer();
        timer.Owner = owner;
        timer.Name = name;
        timer.Action = action;
        timer.Period = period;
        timer.Due = world.Time.Time + MathF.Max(delay, 0f);
        timer.Live = true;
        timers.Add(timer);
    }

    // Both cancels walk backwards: killing a timer outside a tick takes it out of the list, and walking
    // forwards would then skip the one that moved into its place.
    internal void Cancel(Component owner, string name)
    {
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            var timer = timers[i];
            if (timer.Live && timer.Owner == owner && timer.Name == name)
            {
                Kill(timer);
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            if (timers[i].Live && timers[i].Owner == owner)
            {
                Kill(timers[i]);
            }
        }
    }

    /// <summary>Timers held, live or waiting to be cleared: what a destroyed owner must not leave behind.</summary>
    internal int Count => timers.Count;

    internal bool IsRunning(Component owner, string name)
    {
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (timer.Live && timer.Owner == owner && timer.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    internal void Tick()
    {
        ticking = true;
        var now = world.Time.Time;
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = timers[i];
            if (timer.Live && (timer.Owner!.IsDestroyed || timer.Owner.GameObject.IsDestroyed))
            {
                // Its owner is gone (the destroy that cancels it may still be on its way): it can never fire again.
                timer.Live = false;
            }
            if (!timer.Live || !timer.Owner!.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            for (var n = 0; n < MaxCatchUpPerFrame && timer.Live && now >= timer.Due - 1e-9; n++)
            {
                if (timer.Period < 0f)
                {
                    timer.Live = false;
                }
                else
                {
                    // A zero period fires once a frame.
                    timer.Due = timer.Period > 0f ? timer.Due + timer.Period : now + 1e-6;
                }
                Fire(timer);
            }
            if (timer.Live && now >= timer.Due)
            {
                // Too far behind to catch up: skip what was missed rather than fire hundreds of times.
                timer.Due = now + timer.Period;
            }
        }
        ticking = false;
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            if (!timers[i].Live)
            {
                var dead = timers[i];
                timers.RemoveAt(i);
                dead.Clear();
                pool.Push(dead);
            }
        }
    }

    /// <summary>Calls a timer's action; what it throws is logged (or rethrown) like any lifecycle call, named only when it fails.</summary>
    private void Fire(Timer timer)
    {
        try
        {
            timer.Action!();
        }
        catch (Exception e) when (!world.RethrowComponentExceptions)
        {
            world.Log.Error($"{timer.Owner!.GetType().Name} timer '{timer.Name}' failed: {e}");
        }
    }

    private void Kill(Timer timer)
    {
        timer.Live = false;
        if (!ticking)
        {
            timers.Remove(timer);
            timer.Clear();
            pool.Push(timer);
        }
    }

    private sealed class Timer
    {
        public Component? Owner;
        public string Name = "";
        public Action? Action;
        public float Period;
        public double Due;
        public bool Live;

        public void Clear()
        {
            Owner = null;
            Action = null;
            Live = false;
        }
    }
}
