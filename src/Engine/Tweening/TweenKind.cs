namespace Delvehold.Engine.Tweening;

/// <summary>What a pooled tween drives; one switch in the system applies each kind.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    LocalMoveAxis,
    Rotate,
    LocalRotate,
    Scale,
    ScaleAxis,
    Jump,
    Float,
    Vector3,
    Color,
    Gradient,
    Sequence,
}
