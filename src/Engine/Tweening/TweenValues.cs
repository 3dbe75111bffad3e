/*
 * Turns a tween's settings into start, end and change values, then turns eased progress into
 * writes on a transform or through a setter delegate. Capture must run before Apply: it fills From
 * and Change, or the quaternion fields for rotations, and Apply only reads them back. The class
 * keeps no state of its own; everything lives on the TweenCore passed in. Both entry points switch
 * on Kind, so a kind's case in Capture must store its values in the layout its case in Apply
 * expects.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Tweening;

/// <summary>What each kind of tween reads when it starts and writes as it plays.</summary>
internal static class TweenValues
{
    /// <summary>Reads the start values and works out the change, when the tween starts playing.</summary>
    public static void Capture(TweenCore core)
    {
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
                // Single-axis kinds keep their one number in X whatever the axis, so To must carry
                // its target in X as well; Apply reads only From.X and Change.X.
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
                // With FixedFrom set, the getter is not called and the From already on the core is
                // the start.
                if (!core.FixedFrom)
                {
                    // The getter is stored untyped, so PassesTarget has to agree with the
                    // delegate's real signature or the cast throws.
                    core.From = new Vector4(core.PassesTarget ? ((Func<object, float>)core.Getter!)(core.Target!) : ((Func<float>)core.Getter!)(), 0f, 0f, 0f);
                }
                break;
            case TweenKind.Vector3:
                core.From = new Vector4(core.PassesTarget ? ((Func<object, Vector3>)core.Getter!)(core.Target!) : ((Func<Vector3>)core.Getter!)(), 0f);
                break;
            case TweenKind.Color:
                core.From = (core.PassesTarget ? ((Func<object, Color>)core.Getter!)(core.Target!) : ((Func<Color>)core.Getter!)()).ToVector4();
                break;
        }
        // Rotations are left out because BeginRotation has already applied Relative and set what
        // they need.
        if (core.Kind != TweenKind.Rotate && core.Kind != TweenKind.LocalRotate)
        {
            if (core.Relative)
            {
                // Rewrites To from an offset to an absolute end: From 2 and To 3 give To 5 and
                // Change 3. Capturing again with the same To would add the start a second time.
                core.To += core.From;
            }
            core.Change = core.To - core.From;
        }
    }

    private static void BeginRotation(TweenCore core, Transform t)
    {
        var local = core.Kind == TweenKind.LocalRotate;
        var startEuler = local ? t.LocalEulerAngles : t.EulerAngles;
        var endEuler = new Vector3(core.To.X, core.To.Y, core.To.Z) + (core.Relative ? startEuler : Vector3.Zero);
        // Euler angles are kept as plain numbers here, because a quaternion cannot tell 720
        // degrees from 0 and full turns would be lost.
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
            // The turn that carries the start onto the end, so turn * FromRotation equals
            // ToRotation; RotationAt repeats it once per finished pass.
            var turn = Quaternion.Normalize(core.ToRotation * Quaternion.Inverse(core.FromRotation));
            // Rounding can push W just past 1, where Acos returns NaN.
            var w = Math.Clamp(turn.W, -1f, 1f);
            // W is the cosine of half the angle: a 90 degree turn has W near 0.707, Acos gives 45
            // degrees, doubled to 90.
            core.LoopTurnAngle = 2f * MathF.Acos(w);
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            // When start and end coincide the axis has no length and normalizing it would give
            // NaN; with an angle of about zero, any unit axis serves.
            core.LoopTurnAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Works on its own copy of the vector, so the caller must assign the result back. As in
    /// Component, an axis other than 0 or 1 means Z.
    /// </summary>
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

    /// <summary>Sets the animated value at eased progress <paramref name="e"/> of pass <paramref name="pass"/>.</summary>
    public static void Apply(TweenCore core, float e, int pass)
    {
        // Each pass adds one whole Change: From 2, Change 3, pass 2 and e 0.5 give 2 + 3 * 2.5 =
        // 9.5.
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
                // The other two components are read afresh on each call, so changes made to them
                // elsewhere during the tween survive.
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
                // f is the progress within the current hop. With two hops, e 0.25 gives hop 0.5
                // and f 0.5, and 4 * f * (1 - f) is 1, the full height; at e 1, f is 0 and the
                // object is back on the line. The clamp on e stops an overshooting ease from
                // starting another hop.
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
                // Depends on e alone, so each pass replays the same colours, and neither From nor
                // Change is used.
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
            // Multiplying on the left applies the accumulated turn after the slerp, so pass 1 at e
            // 0 gives ToRotation, exactly where pass 0 ended. The turn fields are filled only for
            // incremental loops, so other loop types need pass 0 here.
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
}
