namespace Delvehold.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline that plays, loops, eases and ends
/// as a whole. Fill it in the frame it is made (it cannot change once it starts); its tweens then belong
/// to it and are driven only by it. Like <see cref="Tween"/>, a handle to an ended sequence does nothing.
/// </summary>
/// <remarks>
/// Sequences start linear (<see cref="SetEase"/> eases the whole timeline). Callbacks on the timeline fire
/// when the playhead passes them going forward. A nested tween whose target is destroyed stops silently
/// while the rest of the sequence plays on.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenSystem? system;
    private readonly int slot;
    private readonly int generation;

    internal Sequence(TweenSystem system, int slot, int generation)
    {
        this.system = system;
        this.slot = slot;
        this.generation = generation;
    }

    public bool IsActive => Core != null;

    /// <summary>Seconds of one pass of the timeline so far.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>This sequence as a plain tween handle, for code that keeps either.</summary>
    public Tween AsTween => system == null ? default : new Tween(system, slot, generation);

    private TweenCore? Core => system?.Resolve(slot, generation);

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, Core?.Duration ?? 0f, isJoin: false);

    /// <summary>Adds a tween at the same time as the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Place(tween, Core?.LastInsertAt ?? 0f, isJoin: true);

    /// <summary>Adds a tween at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(tween, time, isJoin: false);

    public Sequence AppendInterval(float seconds)
    {
        if (Core is { } core)
        {
            system!.AddIntervalToSequence(core, seconds);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } core)
        {
            system!.AddCallbackToSequence(core, callback, core.Duration);
        }
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } core)
        {
            system!.AddCallbackToSequence(core, callback, time);
        }
        return this;
    }

    /// <summary>Keys the sequence to an object, for <see cref="TweenSystem.Kill"/> and so it ends when that object is destroyed.</summary>
    public Sequence SetTarget(object target)
    {
        if (Core is { } core)
        {
            core.Target = target;
        }
        return this;
    }

    public Sequence SetEase(Ease ease)
    {
        AsTween.SetEase(ease);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1 forever), restarting or going back and forth.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loopType == LoopType.Incremental)
        {
            throw new ArgumentException("a sequence loops by Restart or Yoyo", nameof(loopType));
        }
        AsTween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetUpdate(bool realTime)
    {
        AsTween.SetUpdate(realTime);
        return this;
    }

    public Sequence OnStart(Action callback)
    {
        AsTween.OnStart(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        AsTween.OnUpdate(callback);
        return this;
    }

    public Sequence OnStepComplete(Action callback)
    {
        AsTween.OnStepComplete(callback);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action callback)
    {
        AsTween.OnKill(callback);
        return this;
    }

    public Sequence Pause()
    {
        AsTween.Pause();
        return this;
    }

    public Sequence Play()
    {
        AsTween.Play();
        return this;
    }

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public void Complete() => AsTween.Kill(complete: true);

    public bool Equals(Sequence other) => system == other.system && slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(slot, generation);

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private Sequence Place(Tween tween, float at, bool isJoin)
    {
        if (Core is not { } core)
        {
            return this;
        }
        if (tween.System != system)
        {
            throw new ArgumentException("the tween belongs to another world", nameof(tween));
        }
        var child = tween.Resolve() ?? throw new ArgumentException("the tween has already ended", nameof(tween));
        system!.AddToSequence(core, child, at, isJoin);
        return this;
    }
}
