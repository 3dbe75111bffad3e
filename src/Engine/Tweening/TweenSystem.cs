using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Tweening;

/// <summary>
/// Runs the world's tweens once per frame, after routines and timers and before navigation and animation.
/// </summary>
/// <remarks>
/// <para>Tweens come from a pool sized once at start (<see cref="SetCapacity"/>); a playing tween allocates
/// nothing per frame. Handles carry a generation, so a handle kept after its tween ended does nothing, even
/// when the pooled slot already plays another tween.</para>
/// <para>A tween made before this frame's tween step moves in that step; one made during the step (from a
/// callback) moves from the next frame. Its start value is read when it starts, after its delay. Tweens
/// advance on game time (frozen at time scale 0) unless set to real time.</para>
/// <para>A tween whose target (a <see cref="Core.Transform"/>, <see cref="Component"/> or
/// <see cref="GameObject"/>) has been destroyed ends at its next update without calling anything; so the
/// tweens of an unloaded scene's objects end with it.</para>
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    public const int DefaultTweenCapacity = 1500;
    public const int DefaultSequenceCapacity = 50;

    private readonly TweenPool pool = new();
    private readonly List<TweenCore> active = new();
    private int iterating;
    private int liveCount;

    public override FramePhase Phase => FramePhase.Tweens;

    /// <summary>Tweens the pool holds; 0 until <see cref="SetCapacity"/> or the first tween, which takes the defaults.</summary>
    public int TweenCapacity => pool.TweenCapacity;

    public int SequenceCapacity => pool.SequenceCapacity;

    /// <summary>Tweens (sequences included, their nested tweens not) that have not yet ended.</summary>
    public int ActiveCount => liveCount;

    /// <summary>The ease a new tween starts with; sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Makes room for this many tweens and sequences at once. Call it at start; the pool never shrinks, and
    /// if the game later needs more it grows and logs one warning.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0 || sequences < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tweens), "capacities cannot be negative");
        }
        pool.Add(Math.Max(0, tweens - TweenCapacity), isSequence: false);
        pool.Add(Math.Max(0, sequences - SequenceCapacity), isSequence: true);
    }

    /// <summary>Tweens any float through a getter and setter; <paramref name="target"/> keys it for <see cref="Kill"/>.</summary>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    {
        var core = Create(TweenKind.Float, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.To = new Vector4(end, 0f, 0f, 0f);
        return Handle(core);
    }

    /// <summary>
    /// Tweens a float of <paramref name="target"/> through accessors that receive the target, so static
    /// lambdas serve every object and making the tween allocates nothing.
    /// </summary>
    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration)
    {
        var core = Create(TweenKind.Float, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.PassesTarget = true;
        core.To = new Vector4(end, 0f, 0f, 0f);
        return Handle(core);
    }

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var core = Create(TweenKind.Vector3, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.To = new Vector4(end, 0f);
        return Handle(core);
    }

    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
    {
        var core = Create(TweenKind.Vector3, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.PassesTarget = true;
        core.To = new Vector4(end, 0f);
        return Handle(core);
    }

    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var core = Create(TweenKind.Color, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.To = end.ToVector4();
        return Handle(core);
    }

    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration)
    {
        var core = Create(TweenKind.Color, target, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.PassesTarget = true;
        core.To = end.ToVector4();
        return Handle(core);
    }

    /// <summary>Runs a colour through <paramref name="gradient"/> from its start to its end.</summary>
    public Tween ToGradient(object? target, Gradient gradient, Action<Color> setter, float duration)
    {
        var core = Create(TweenKind.Gradient, target, duration);
        core.Gradient = gradient;
        core.Setter = setter;
        return Handle(core);
    }

    public Tween ToGradient(object target, Gradient gradient, Action<object, Color> setter, float duration)
    {
        var core = Create(TweenKind.Gradient, target, duration);
        core.Gradient = gradient;
        core.Setter = setter;
        core.PassesTarget = true;
        return Handle(core);
    }

    /// <summary>A tween of nothing but a number, handed to <paramref name="onValue"/> every frame.</summary>
    public Tween Virtual(float from, float to, float duration, Action<float> onValue)
    {
        var core = Create(TweenKind.Float, null, duration);
        core.Setter = onValue;
        core.FixedFrom = true;
        core.From = new Vector4(from, 0f, 0f, 0f);
        core.To = new Vector4(to, 0f, 0f, 0f);
        return Handle(core);
    }

    /// <summary>An empty sequence; fill it before the next tween step, when it starts.</summary>
    public Sequence Sequence()
    {
        var core = Take(isSequence: true);
        core.Kind = TweenKind.Sequence;
        core.Ease = Ease.Linear;
        return new Sequence(this, core.Slot, core.Generation);
    }

    /// <summary>Ends every tween and sequence keyed to <paramref name="target"/>; returns how many ended.</summary>
    /// <remarks>Tweens inside a sequence are left to it: key the sequence with <see cref="Sequence.SetTarget"/> to end it here.</remarks>
    /// <param name="complete">Jump each to its end value and call its completion first.</param>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        iterating++;
        try
        {
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = active[i];
                if (core.IsLive && !core.Nested && ReferenceEquals(core.Target, target))
                {
                    End(core, complete);
                    killed++;
                }
            }
        }
        finally
        {
            iterating--;
        }
        return killed;
    }

    /// <summary>Ends every tween and sequence.</summary>
    public void KillAll(bool complete = false)
    {
        iterating++;
        try
        {
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = active[i];
                if (core.IsLive && !core.Nested)
                {
                    End(core, complete);
                }
            }
        }
        finally
        {
            iterating--;
        }
    }

    /// <summary>Whether anything is still tweening for <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core.IsLive && !core.Nested && ReferenceEquals(core.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    public override void Step()
    {
        var gameDelta = World.Time.DeltaTime;
        var realDelta = World.Time.UnscaledDeltaTime;
        iterating++;
        try
        {
            // Tweens added by callbacks during this loop land past `count` and start next frame.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = active[i];
                if (!core.IsLive || core.Nested)
                {
                    continue;
                }
                try
                {
                    Advance(core, core.RealTime ? realDelta : gameDelta);
                }
                catch (Exception e) when (!World.RethrowComponentExceptions)
                {
                    World.Log.Error($"a tween of {Describe(core.Target)} failed and was stopped: {e}");
                    if (core.IsLive)
                    {
                        MarkDead(core);
                    }
                }
            }
        }
        finally
        {
            iterating--;
        }
        Compact();
    }

    internal Tween CreateTransformTween(TweenKind kind, Transform transform, Vector4 to, float duration, int axis = 0)
    {
        var core = Create(kind, transform, duration);
        core.Transform = transform;
        core.To = to;
        core.Axis = axis;
        return Handle(core);
    }

    internal Tween CreateRotation(TweenKind kind, Transform transform, Vector3 euler, float duration, RotateMode mode)
    {
        var core = Create(kind, transform, duration);
        core.Transform = transform;
        core.To = new Vector4(euler, 0f);
        core.RotateMode = mode;
        return Handle(core);
    }

    internal Tween CreateJump(Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        var core = Create(TweenKind.Jump, transform, duration);
        core.Transform = transform;
        core.To = new Vector4(end, 0f);
        core.JumpHeight = height;
        core.JumpCount = Math.Max(1, jumps);
        return Handle(core);
    }

    /// <summary>The live tween behind a handle, or null when the handle is stale or empty.</summary>
    internal TweenCore? Resolve(int slot, int generation) => pool.Resolve(slot, generation);

    internal void KillByHandle(TweenCore core, bool complete)
    {
        // A nested tween belongs to its sequence; only the sequence can end it.
        if (!core.Nested)
        {
            End(core, complete);
        }
    }

    internal void AddToSequence(TweenCore sequence, TweenCore tween, float at, bool isJoin)
    {
        CheckSequenceOpen(sequence);
        if (tween.IsSequence || tween.Nested || tween.Started)
        {
            throw new InvalidOperationException("only a tween that has not started and is in no other sequence can join a sequence");
        }
        if (tween.LoopsForever)
        {
            throw new InvalidOperationException("a tween that loops forever cannot be part of a sequence");
        }
        if (at < 0f || !float.IsFinite(at))
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, "a sequence position must be zero or more seconds");
        }
        tween.Nested = true;
        tween.Position = -1;
        liveCount--;
        var start = at + tween.Delay;
        AddEntry(sequence, new SequenceEntry { Start = start, Tween = tween });
        sequence.Duration = MathF.Max(sequence.Duration, start + (float)tween.TotalDuration);
        if (!isJoin)
        {
            sequence.LastInsertAt = at;
        }
    }

    internal void AddCallbackToSequence(TweenCore sequence, Action callback, float at)
    {
        CheckSequenceOpen(sequence);
        if (at < 0f || !float.IsFinite(at))
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, "a sequence position must be zero or more seconds");
        }
        AddEntry(sequence, new SequenceEntry { Start = at, Callback = callback });
        sequence.Duration = MathF.Max(sequence.Duration, at);
    }

    internal void AddIntervalToSequence(TweenCore sequence, float seconds)
    {
        CheckSequenceOpen(sequence);
        sequence.Duration += MathF.Max(0f, seconds);
    }

    private static void CheckSequenceOpen(TweenCore sequence)
    {
        if (sequence.Started)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }
    }

    private static void AddEntry(TweenCore sequence, SequenceEntry entry)
    {
        var entries = sequence.Entries!;
        if (sequence.EntryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            sequence.Entries = entries;
        }
        entries[sequence.EntryCount++] = entry;
    }

    private Tween Handle(TweenCore core) => new(this, core.Slot, core.Generation);

    private TweenCore Create(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts zero or more seconds");
        }
        var core = Take(isSequence: false);
        core.Kind = kind;
        core.Target = target;
        core.Duration = duration;
        core.Ease = DefaultEase;
        return core;
    }

    private TweenCore Take(bool isSequence)
    {
        if (!pool.HasFree(isSequence) && iterating == 0)
        {
            // Ended tweens go back to the pool only when the list is tidied; do it now rather than grow.
            Compact();
        }
        var core = pool.Take(isSequence, World.Log);
        active.Add(core);
        liveCount++;
        return core;
    }

    /// <summary>Drops ended and nested tweens from the list, keeping the order of the rest, and pools the ended ones.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var core = active[read];
            if (core.Nested)
            {
                // Its sequence owns it now (and pools it with itself).
                continue;
            }
            if (core.State == TweenState.Active)
            {
                active[write++] = core;
            }
            else if (core.State == TweenState.Dead)
            {
                pool.Release(core);
            }
        }
        active.RemoveRange(write, active.Count - write);
    }

    private void MarkDead(TweenCore core)
    {
        core.State = TweenState.Dead;
        core.Generation++;
        if (!core.Nested)
        {
            liveCount--;
        }
    }

    /// <summary>Ends a live top-level tween: completing it (end value, completion, kill callback) or just killing it.</summary>
    private void End(TweenCore core, bool complete)
    {
        if (complete)
        {
            if (!core.Started)
            {
                Begin(core);
                if (!core.IsLive)
                {
                    return;
                }
            }
            Finish(core);
            return;
        }
        var onKill = core.OnKill;
        MarkDead(core);
        Invoke(onKill);
    }

    private void Advance(TweenCore core, float dt)
    {
        if (core.Paused)
        {
            return;
        }
        if (IsGone(core.Target))
        {
            MarkDead(core);
            return;
        }
        if (!core.Started)
        {
            if (core.Delay > 0f)
            {
                core.Delay -= dt;
                if (core.Delay > 0f)
                {
                    return;
                }
                dt = -core.Delay;
                core.Delay = 0f;
            }
            Begin(core);
            if (!core.IsLive)
            {
                return;
            }
        }
        var before = core.Position;
        core.Position += dt;
        if (core.Position >= core.TotalDuration)
        {
            Finish(core);
            return;
        }
        Render(core, core.Position);
        Invoke(core.OnUpdate);
        if (core.OnStepComplete != null && core.Duration > 0f)
        {
            var passes = Math.Floor(core.Position / core.Duration) - Math.Floor(before / core.Duration);
            for (var i = 0; i < passes && core.IsLive; i++)
            {
                Invoke(core.OnStepComplete);
            }
        }
    }

    /// <summary>Draws the end state and calls the end-of-life callbacks, each once.</summary>
    private void Finish(TweenCore core)
    {
        if (core.LoopsForever)
        {
            // Completing an endless tween ends its current pass as if it were the last.
            var pass = core.Duration > 0f ? Math.Floor(Math.Max(core.Position, 0) / core.Duration) : 0;
            core.Loops = (int)Math.Min(pass + 1, int.MaxValue);
        }
        var total = core.TotalDuration;
        core.Position = total;
        Render(core, total);
        Invoke(core.OnUpdate);
        if (!core.IsLive)
        {
            return;
        }
        var onStepComplete = core.OnStepComplete;
        var onComplete = core.OnComplete;
        var onKill = core.OnKill;
        // Dead before the callbacks run, so a callback that kills or completes this handle does nothing.
        MarkDead(core);
        Invoke(onStepComplete);
        Invoke(onComplete);
        Invoke(onKill);
    }

    /// <summary>Reads the start values, once, when the tween starts playing.</summary>
    private void Begin(TweenCore core)
    {
        core.Started = true;
        if (core.IsSequence)
        {
            core.SequenceTime = -1f;
            core.SequenceLoop = 0;
        }
        else
        {
            TweenValues.Capture(core);
        }
        Invoke(core.OnStart);
    }

    /// <summary>Draws a tween at <paramref name="time"/> seconds after its start (delay excluded).</summary>
    private void Render(TweenCore core, double time)
    {
        int pass;
        float progress;
        if (core.Duration <= 0f)
        {
            pass = core.LoopsForever ? 0 : core.Loops - 1;
            progress = 1f;
        }
        else
        {
            var passes = Math.Floor(time / core.Duration);
            if (!core.LoopsForever && passes >= core.Loops)
            {
                pass = core.Loops - 1;
                progress = 1f;
            }
            else
            {
                pass = (int)Math.Min(passes, int.MaxValue);
                progress = (float)((time - passes * core.Duration) / core.Duration);
            }
        }
        if (core.LoopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            progress = 1f - progress;
        }
        var eased = core.EaseCurve != null ? core.EaseCurve.Evaluate(progress) : Easing.Evaluate(core.Ease, progress);
        if (core.IsSequence)
        {
            RenderSequence(core, pass, eased * core.Duration);
        }
        else
        {
            TweenValues.Apply(core, eased, core.LoopType == LoopType.Incremental ? pass : 0);
        }
    }


    /// <summary>
    /// Moves a sequence's playhead to <paramref name="time"/> in pass <paramref name="pass"/>. A new pass
    /// first plays the old one out to its end (and a restart rewinds), so no nested tween or callback is
    /// skipped by a frame that crosses a loop.
    /// </summary>
    private void RenderSequence(TweenCore sequence, int pass, float time)
    {
        if (pass != sequence.SequenceLoop)
        {
            var previousWasBackward = sequence.LoopType == LoopType.Yoyo && (sequence.SequenceLoop & 1) == 1;
            MovePlayhead(sequence, previousWasBackward ? 0f : sequence.Duration);
            if (sequence.LoopType != LoopType.Yoyo && sequence.IsLive)
            {
                MovePlayhead(sequence, 0f);
                // A restarted pass fires the callbacks at time 0 again.
                sequence.SequenceTime = -1f;
            }
            sequence.SequenceLoop = pass;
        }
        if (sequence.IsLive)
        {
            MovePlayhead(sequence, time);
        }
    }

    private void MovePlayhead(TweenCore sequence, float time)
    {
        var previous = sequence.SequenceTime;
        if (time == previous)
        {
            return;
        }
        var forward = time > previous;
        sequence.SequenceTime = time;
        var entries = sequence.Entries!;
        var count = sequence.EntryCount;
        // Forward, earlier items draw first; backward, later ones do, so the item nearest the playhead wins.
        for (var n = 0; n < count && sequence.IsLive; n++)
        {
            var i = forward ? n : count - 1 - n;
            ref var entry = ref entries[i];
            if (entry.Callback != null)
            {
                if (forward && previous < entry.Start && entry.Start <= time)
                {
                    Invoke(entry.Callback);
                }
                continue;
            }
            DriveNested(entry.Tween!, time - entry.Start, forward);
        }
    }

    private void DriveNested(TweenCore tween, float localTime, bool forward)
    {
        if (!tween.IsLive)
        {
            return;
        }
        if (IsGone(tween.Target))
        {
            MarkDead(tween);
            return;
        }
        if (!tween.Started)
        {
            if (localTime < 0f || !forward)
            {
                return;
            }
            Begin(tween);
            if (!tween.IsLive)
            {
                return;
            }
        }
        var span = (float)tween.TotalDuration;
        var clamped = Math.Clamp(localTime, 0f, span);
        if (clamped == tween.Position)
        {
            return;
        }
        var wasAtEnd = tween.Position >= span;
        tween.Position = clamped;
        Render(tween, clamped);
        Invoke(tween.OnUpdate);
        if (forward && clamped >= span && !wasAtEnd && tween.IsLive)
        {
            Invoke(tween.OnComplete);
        }
    }

    private void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e) when (!World.RethrowComponentExceptions)
        {
            World.Log.Error($"a tween callback failed: {e}");
        }
    }

    private static bool IsGone(object? target) => target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        // An object marked for destruction counts at once; its components are marked only at the end of the frame.
        Component c => c.IsDestroyed || c.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        Transform t => $"'{t.GameObject.Name}'",
        Component c => $"{c.GetType().Name}",
        GameObject g => $"'{g.Name}'",
        _ => target.GetType().Name,
    };
}
