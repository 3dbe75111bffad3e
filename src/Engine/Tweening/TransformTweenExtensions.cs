using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tweening;

/// <summary>
/// Tweens of a transform, keyed to it: <c>transform.TweenMove(end, 0.5f)</c>, ended together by
/// <c>transform.KillTweens()</c> and ended silently when the object is destroyed. Scales are local
/// scales; moves and rotations come in world and local forms.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).CreateTransformTween(TweenKind.Move, transform, new Vector4(end, 0f), duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).CreateTransformTween(TweenKind.LocalMove, transform, new Vector4(end, 0f), duration);

    /// <summary>Moves only the local x coordinate, so tweens of the other axes can run at the same time.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => LocalMoveAxis(transform, 0, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => LocalMoveAxis(transform, 1, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => LocalMoveAxis(transform, 2, end, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, the short way unless told otherwise.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens(transform).CreateRotation(TweenKind.Rotate, transform, eulerDegrees, duration, mode);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens(transform).CreateRotation(TweenKind.LocalRotate, transform, eulerDegrees, duration, mode);

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).CreateTransformTween(TweenKind.Scale, transform, new Vector4(end, 0f), duration);

    public static Tween TweenScale(this Transform transform, float uniformEnd, float duration) =>
        TweenScale(transform, new Vector3(uniformEnd), duration);

    /// <summary>Scales only along x, so tweens of the other axes can run at the same time.</summary>
    public static Tween TweenScaleX(this Transform transform, float end, float duration) => ScaleAxis(transform, 0, end, duration);

    public static Tween TweenScaleY(this Transform transform, float end, float duration) => ScaleAxis(transform, 1, end, duration);

    public static Tween TweenScaleZ(this Transform transform, float end, float duration) => ScaleAxis(transform, 2, end, duration);

    /// <summary>
    /// Hops to a world position in <paramref name="jumpCount"/> equal hops, each an arc that rises
    /// <paramref name="jumpHeight"/> above the straight line halfway through it. The ease shapes the
    /// whole journey, arcs included.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float jumpHeight, int jumpCount, float duration) =>
        Tweens(transform).CreateJump(transform, end, jumpHeight, jumpCount, duration);

    /// <summary>Ends every tween keyed to this transform; returns how many ended.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens(transform).Kill(transform, complete);

    private static Tween LocalMoveAxis(Transform transform, int axis, float end, float duration) =>
        Tweens(transform).CreateTransformTween(TweenKind.LocalMoveAxis, transform, new Vector4(end, 0f, 0f, 0f), duration, axis);

    private static Tween ScaleAxis(Transform transform, int axis, float end, float duration) =>
        Tweens(transform).CreateTransformTween(TweenKind.ScaleAxis, transform, new Vector4(end, 0f, 0f, 0f), duration, axis);

    private static TweenSystem Tweens(Transform transform) => transform.GameObject.World.GetSystem<TweenSystem>();
}
