using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Physics;

/// <summary>A sphere; uneven scale grows it by the largest axis so it stays a sphere.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var world = transform.TransformPoint(Center);
        var scale = AbsoluteScale(transform);
        var r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Round(world, world, r);
    }
}
