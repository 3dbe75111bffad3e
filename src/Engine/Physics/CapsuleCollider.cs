using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere ends along one local axis. <see cref="Height"/> is the whole length,
/// ends included; a height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform transform) =>
        CapsuleShape(transform, Center, radius, height, (int)direction);

    /// <summary>The world capsule for local values; the length scales with its axis, the radius with the larger other axis.</summary>
    internal static WorldShape CapsuleShape(Transform transform, Vector3 center, float radius, float height, int axis)
    {
        var world = transform.TransformPoint(center);
        var scale = AbsoluteScale(transform);
        var radiusScale = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var r = MathF.Abs(radius) * radiusScale;
        var axisScale = axis switch
        {
            0 => scale.X,
            1 => scale.Y,
            _ => scale.Z,
        };
        var half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f, r);
        // Not an indexed write into a Vector3 local: its optimised code has been seen to lay an upright
        // capsule along x once the method was recompiled in the middle of a game.
        var along = Vector3.Transform(ShapeMath.Axis(axis, 1f), transform.Rotation) * (half - r);
        return WorldShape.Round(world - along, world + along, r);
    }
}
