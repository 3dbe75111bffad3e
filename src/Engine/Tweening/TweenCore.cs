using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;

namespace Delvehold.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Values of every kind
/// live in the same fields (a float in X, a colour in XYZW), so one class serves every tween and the pool
/// never needs to know what a tween animates.
/// </summary>
internal sealed class TweenCore
{
    public TweenCore(int slot, bool isSequence)
    {
        Slot = slot;
        IsSequence = isSequence;
        if (isSequence)
        {
            Entries = new SequenceEntry[8];
        }
    }

    public int Slot { get; }

    public bool IsSequence { get; }

    /// <summary>Bumped whenever the tween ends, so handles to its earlier life stop working.</summary>
    public int Generation;

    public TweenState State;

    /// <summary>Owned and driven by a sequence rather than by the system.</summary>
    public bool Nested;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public int Axis;
    public RotateMode RotateMode;

    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public float Delay;
    public bool RealTime;
    public bool Paused;
    public bool Started;
    public bool Relative;
    public Ease Ease;
    public AnimationCurve? EaseCurve;

    /// <summary>Seconds played since the start (after the delay); for a nested tween, where it was last drawn, -1 before that.</summary>
    public double Position;

    public Vector4 From;
    public Vector4 To;
    public Vector4 Change;
    public bool FixedFrom;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Vector3 LoopTurnAxis;
    public float LoopTurnAngle;
    public float JumpHeight;
    public int JumpCount;

    public Delegate? Getter;
    public Delegate? Setter;
    public bool PassesTarget;
    public Gradient? Gradient;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnStepComplete;
    public Action? OnComplete;
    public Action? OnKill;

    public SequenceEntry[]? Entries;
    public int EntryCount;
    public float LastInsertAt;

    /// <summary>The sequence time last drawn, -1 before the first; and the pass it was in.</summary>
    public float SequenceTime;
    public int SequenceLoop;

    public bool IsLive => State == TweenState.Active;

    public bool LoopsForever => Loops < 0;

    /// <summary>Seconds from the start to the end of the last pass (infinite for endless loops).</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Clears everything a finished tween held, so the pool keeps no closures or objects alive.</summary>
    public void Reset()
    {
        State = TweenState.Free;
        Nested = false;
        Target = null;
        Transform = null;
        Axis = 0;
        RotateMode = RotateMode.Shortest;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        RealTime = false;
        Paused = false;
        Started = false;
        Relative = false;
        EaseCurve = null;
        Position = 0;
        From = To = Change = Vector4.Zero;
        FixedFrom = false;
        FromRotation = ToRotation = Quaternion.Identity;
        LoopTurnAxis = Vector3.UnitY;
        LoopTurnAngle = 0f;
        JumpHeight = 0f;
        JumpCount = 1;
        Getter = null;
        Setter = null;
        PassesTarget = false;
        Gradient = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        if (Entries != null)
        {
            Array.Clear(Entries, 0, EntryCount);
        }
        EntryCount = 0;
        LastInsertAt = 0f;
        SequenceTime = -1f;
        SequenceLoop = 0;
    }
}
