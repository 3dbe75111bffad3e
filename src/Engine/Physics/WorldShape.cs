using System.Numerics;

namespace Delvehold.Engine.Physics;

/// <summary>A collider's shape placed in the world, in the form the overlap and ray tests work on.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    /// <summary>Box only: world rotation and half size along its own axes.</summary>
    public Quaternion Rotation;
    public Vector3 HalfExtents;

    /// <summary>Round only: the core segment (both ends equal for a sphere) and the radius around it.</summary>
    public Vector3 SegmentA;
    public Vector3 SegmentB;
    public float Radius;

    /// <summary>The world axis-aligned bounds.</summary>
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            SegmentA = a,
            SegmentB = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The bounds' half size is the box's axes projected on the world axes.
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
            SegmentA = center,
            SegmentB = center,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public readonly bool IsSphere => Kind == ShapeKind.Round && SegmentA == SegmentB;

    /// <summary>The thinnest extent of the shape: a path stepped in halves of it cannot skip over the shape.</summary>
    public readonly float Thickness =>
        Kind == ShapeKind.Round ? 2f * Radius : 2f * MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));

    public readonly WorldShape Translated(Vector3 offset)
    {
        var moved = this;
        moved.Center += offset;
        moved.SegmentA += offset;
        moved.SegmentB += offset;
        moved.Min += offset;
        moved.Max += offset;
        return moved;
    }

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
