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

    private readonly List<TweenCore> slots = new();
    private readonly Stack<TweenCore> freeTweens = new();
    private readonly Stack<TweenCore> freeSequences = new();
    private readonly List<TweenCore> active = new();
    private int iterating;
    private int liveCount;
    private bool warnedTweens;
    private bool warnedSequences;

    public override FramePhase Phase => FramePhase.Tweens;

    /// <summary>Tweens the pool holds; 0 until <see cref="SetCapacity"/> or the first tween, which takes the defaults.</summary>
    public int TweenCapacity { get; private set; }

    public int SequenceCapacity { get; private set; }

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
        AddCores(Math.Max(0, tweens - TweenCapacity), isSequence: false);
        AddCores(Math.Max(0, sequences - SequenceCapacity), isSequence: true);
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
    internal TweenCore? Resolve(int slot, int generation)
    {
        if ((uint)slot >= (uint)slots.Count)
        {
            return null;
        }
        var core = slots[slot];
        return core.Generation == generation && core.IsLive ? core : null;
    }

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
        var pool = isSequence ? freeSequences : freeTweens;
        if (pool.Count == 0 && iterating == 0)
        {
            // Ended tweens go back to the pool only when the list is tidied; do it now rather than grow.
            Compact();
        }
        if (pool.Count == 0)
        {
            Grow(isSequence);
        }
        var core = pool.Pop();
        core.State = TweenState.Active;
        active.Add(core);
        liveCount++;
        return core;
    }

    private void Grow(bool isSequence)
    {
        var capacity = isSequence ? SequenceCapacity : TweenCapacity;
        var isFirst = capacity == 0;
        var add = isFirst ? (isSequence ? DefaultSequenceCapacity : DefaultTweenCapacity) : Math.Max(capacity, 16);
        if (!isFirst && !(isSequence ? warnedSequences : warnedTweens))
        {
            var what = isSequence ? "sequences" : "tweens";
            World.Log.Warning($"more than {capacity} {what} at once: the pool grows to {capacity + add}; raise the capacity with TweenSystem.SetCapacity at start");
            if (isSequence)
            {
                warnedSequences = true;
            }
            else
            {
                warnedTweens = true;
            }
        }
        AddCores(add, isSequence);
    }

    private void AddCores(int count, bool isSequence)
    {
        var pool = isSequence ? freeSequences : freeTweens;
        // Pushed in reverse so the pool hands out slots in creation order.
        var first = slots.Count;
        for (var i = 0; i < count; i++)
        {
            var core = new TweenCore(slots.Count, isSequence);
            core.Reset();
            slots.Add(core);
        }
        for (var i = slots.Count - 1; i >= first; i--)
        {
            pool.Push(slots[i]);
        }
        if (isSequence)
        {
            SequenceCapacity += count;
        }
        else
        {
            TweenCapacity += count;
        }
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
                Release(core);
            }
        }
        active.RemoveRange(write, active.Count - write);
    }

    private void Release(TweenCore core)
    {
        if (core.IsSequence)
        {
            for (var i = 0; i < core.EntryCount; i++)
            {
                var child = core.Entries![i].Tween;
                if (child != null)
                {
                    if (child.State == TweenState.Active)
                    {
                        child.Generation++;
                    }
                    child.Reset();
                    freeTweens.Push(child);
                }
            }
        }
        core.Reset();
        (core.IsSequence ? freeSequences : freeTweens).Push(core);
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
        var t = core.Transform;
        switch (core.Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                core.From = new Vector4(t!.Position, 0f);
                break;
            case TweenKind.LocalMove:
                core.From = new Vector4(t!.LocalPosition, 0f);
                break;
            case TweenKind.LocalMoveAxis:
                core.From = new Vector4(Component(t!.LocalPosition, core.Axis), 0f, 0f, 0f);
                break;
            case TweenKind.Scale:
                core.From = new Vector4(t!.LocalScale, 0f);
                break;
            case TweenKind.ScaleAxis:
                core.From = new Vector4(Component(t!.LocalScale, core.Axis), 0f, 0f, 0f);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                BeginRotation(core, t!);
                break;
            case TweenKind.Float:
                if (!core.FixedFrom)
                {
                    core.From = new Vector4(core.PassesTarget ? ((Func<object, float>)core.Getter!)(core.Target!) : ((Func<float>)core.Getter!)(), 0f, 0f, 0f);
                }
                break;
            case TweenKind.Vector3:
                core.From = new Vector4(core.PassesTarget ? ((Func<object, Vector3>)core.Getter!)(core.Target!) : ((Func<Vector3>)core.Getter!)(), 0f);
                break;
            case TweenKind.Color:
                core.From = (core.PassesTarget ? ((Func<object, Color>)core.Getter!)(core.Target!) : ((Func<Color>)core.Getter!)()).ToVector4();
                break;
            case TweenKind.Sequence:
                core.SequenceTime = -1f;
                core.SequenceLoop = 0;
                break;
        }
        if (core.Kind != TweenKind.Rotate && core.Kind != TweenKind.LocalRotate)
        {
            if (core.Relative)
            {
                core.To += core.From;
            }
            core.Change = core.To - core.From;
        }
        Invoke(core.OnStart);
    }

    private static void BeginRotation(TweenCore core, Transform t)
    {
        var local = core.Kind == TweenKind.LocalRotate;
        var startEuler = local ? t.LocalEulerAngles : t.EulerAngles;
        var endEuler = new Vector3(core.To.X, core.To.Y, core.To.Z) + (core.Relative ? startEuler : Vector3.Zero);
        if (core.RotateMode == RotateMode.Beyond360)
        {
            core.From = new Vector4(startEuler, 0f);
            core.To = new Vector4(endEuler, 0f);
            core.Change = core.To - core.From;
            return;
        }
        core.FromRotation = local ? t.LocalRotation : t.Rotation;
        core.ToRotation = MathUtil.Euler(endEuler);
        if (Quaternion.Dot(core.FromRotation, core.ToRotation) < 0f)
        {
            // The same orientation with the other sign: slerp would take the long way round.
            core.ToRotation = Quaternion.Negate(core.ToRotation);
        }
        if (core.LoopType == LoopType.Incremental)
        {
            var turn = Quaternion.Normalize(core.ToRotation * Quaternion.Inverse(core.FromRotation));
            var w = Math.Clamp(turn.W, -1f, 1f);
            core.LoopTurnAngle = 2f * MathF.Acos(w);
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            core.LoopTurnAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
        return v;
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
            Apply(core, eased, core.LoopType == LoopType.Incremental ? pass : 0);
        }
    }

    /// <summary>Sets the animated value at eased progress <paramref name="e"/> of pass <paramref name="pass"/>.</summary>
    private static void Apply(TweenCore core, float e, int pass)
    {
        var amount = pass + e;
        var t = core.Transform;
        switch (core.Kind)
        {
            case TweenKind.Move:
                t!.Position = Xyz(core.From + core.Change * amount);
                break;
            case TweenKind.LocalMove:
                t!.LocalPosition = Xyz(core.From + core.Change * amount);
                break;
            case TweenKind.LocalMoveAxis:
                t!.LocalPosition = WithComponent(t.LocalPosition, core.Axis, core.From.X + core.Change.X * amount);
                break;
            case TweenKind.Scale:
                t!.LocalScale = Xyz(core.From + core.Change * amount);
                break;
            case TweenKind.ScaleAxis:
                t!.LocalScale = WithComponent(t.LocalScale, core.Axis, core.From.X + core.Change.X * amount);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var rotation = RotationAt(core, e, pass);
                if (core.Kind == TweenKind.Rotate)
                {
                    t!.Rotation = rotation;
                }
                else
                {
                    t!.LocalRotation = rotation;
                }
                break;
            case TweenKind.Jump:
                // Each hop is a parabola above the straight line, peaking at the jump height halfway through it.
                var hop = MathUtil.Clamp01(e) * core.JumpCount;
                var f = hop - MathF.Floor(hop);
                var position = Xyz(core.From + core.Change * amount);
                position.Y += 4f * core.JumpHeight * f * (1f - f);
                t!.Position = position;
                break;
            case TweenKind.Float:
                var number = core.From.X + core.Change.X * amount;
                if (core.PassesTarget)
                {
                    ((Action<object, float>)core.Setter!)(core.Target!, number);
                }
                else
                {
                    ((Action<float>)core.Setter!)(number);
                }
                break;
            case TweenKind.Vector3:
                var vector = Xyz(core.From + core.Change * amount);
                if (core.PassesTarget)
                {
                    ((Action<object, Vector3>)core.Setter!)(core.Target!, vector);
                }
                else
                {
                    ((Action<Vector3>)core.Setter!)(vector);
                }
                break;
            case TweenKind.Color:
                var c = core.From + core.Change * amount;
                SetColor(core, new Color(c.X, c.Y, c.Z, c.W));
                break;
            case TweenKind.Gradient:
                SetColor(core, core.Gradient!.Evaluate(e));
                break;
        }
    }

    private static Quaternion RotationAt(TweenCore core, float e, int pass)
    {
        if (core.RotateMode == RotateMode.Beyond360)
        {
            return MathUtil.Euler(Xyz(core.From + core.Change * (pass + e)));
        }
        var rotation = Quaternion.Slerp(core.FromRotation, core.ToRotation, e);
        if (pass > 0)
        {
            rotation = Quaternion.CreateFromAxisAngle(core.LoopTurnAxis, core.LoopTurnAngle * pass) * rotation;
        }
        return rotation;
    }

    private static void SetColor(TweenCore core, Color color)
    {
        if (core.PassesTarget)
        {
            ((Action<object, Color>)core.Setter!)(core.Target!, color);
        }
        else
        {
            ((Action<Color>)core.Setter!)(color);
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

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
        if (World.RethrowComponentExceptions)
        {
            callback();
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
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
