using Delvehold.Engine.Curves;

namespace Delvehold.Engine.Tweening;

/// <summary>
/// A handle to a running tween, returned by the tween calls and chainable:
/// <c>transform.TweenMove(end, 0.5f).SetEase(Ease.Linear).OnComplete(Hide)</c>.
/// Once the tween has ended every call on its handle does nothing (and <see cref="IsActive"/> is false),
/// even if the pool has reused the tween for something else. The default handle is such a dead handle.
/// </summary>
/// <remarks>
/// Defaults: the system's default ease (<see cref="Ease.OutQuad"/>), no delay, one pass, game time,
/// absolute end value. Delay, relative end and loops are read when the tween starts, so set them in the
/// same frame the tween is made.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenSystem? system;
    private readonly int slot;
    private readonly int generation;

    internal Tween(TweenSystem system, int slot, int generation)
    {
        this.system = system;
        this.slot = slot;
        this.generation = generation;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Active, started (its delay is over) and not paused.</summary>
    public bool IsPlaying => Core is { Started: true, Paused: false };

    /// <summary>Seconds of one pass; 0 once the tween has ended.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>The object the tween is keyed to, null for none or once it has ended.</summary>
    public object? Target => Core?.Target;

    private TweenCore? Core => system?.Resolve(slot, generation);

    public Tween SetEase(Ease ease)
    {
        if (Core is { } core)
        {
            core.Ease = ease;
            core.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve over 0..1 (its value at 0 should be 0 and at 1 should be 1 for the tween to end on its end value).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Core is { } core)
        {
            core.EaseCurve = curve;
        }
        return this;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } core)
        {
            ThrowIfNested(core, "delay");
            if (!core.Started)
            {
                core.Delay = MathF.Max(0f, seconds);
            }
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1 forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } core)
        {
            ThrowIfNested(core, "loops");
            core.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is { Started: false } core)
        {
            core.Relative = relative;
        }
        return this;
    }

    /// <summary>Runs on real time (true), so it moves while the game is paused, or on game time (false).</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Core is { } core)
        {
            core.RealTime = realTime;
        }
        return this;
    }

    /// <summary>Called once, when the tween starts playing after its delay.</summary>
    public Tween OnStart(Action callback)
    {
        if (Core is { } core)
        {
            core.OnStart = callback;
        }
        return this;
    }

    /// <summary>Called every frame after the new value is set.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Core is { } core)
        {
            core.OnUpdate = callback;
        }
        return this;
    }

    /// <summary>Called at the end of every pass of a looping tween (not for tweens inside a sequence).</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Core is { } core)
        {
            core.OnStepComplete = callback;
        }
        return this;
    }

    /// <summary>Called once, after the final value is set; never for a tween killed without completing.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Core is { } core)
        {
            core.OnComplete = callback;
        }
        return this;
    }

    /// <summary>Called once when the tween ends, completed or killed (not when its target was destroyed).</summary>
    public Tween OnKill(Action callback)
    {
        if (Core is { } core)
        {
            core.OnKill = callback;
        }
        return this;
    }

    public Tween Pause()
    {
        if (Core is { } core)
        {
            core.Paused = true;
        }
        return this;
    }

    public Tween Play()
    {
        if (Core is { } core)
        {
            core.Paused = false;
        }
        return this;
    }

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end value and completes.</summary>
    /// <remarks>A tween inside a sequence is ended only by its sequence.</remarks>
    public void Kill(bool complete = false)
    {
        if (Core is { } core)
        {
            system!.KillByHandle(core, complete);
        }
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => system == other.system && slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(slot, generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    internal TweenSystem? System => system;

    internal TweenCore? Resolve() => Core;

    private static void ThrowIfNested(TweenCore core, string what)
    {
        if (core.Nested)
        {
            throw new InvalidOperationException($"set a tween's {what} before adding it to a sequence");
        }
    }
}
