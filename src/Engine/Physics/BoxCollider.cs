using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Physics;

/// <summary>A box along the object's own axes; it turns with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var world = transform.TransformPoint(Center);
        var half = Vector3.Abs(size) * AbsoluteScale(transform) * 0.5f;
        return WorldShape.Box(world, transform.Rotation, half);
    }
}
