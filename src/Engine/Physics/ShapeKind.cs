namespace Delvehold.Engine.Physics;

/// <summary>Spheres and capsules are both a segment swept by a radius; boxes are oriented boxes.</summary>
internal enum ShapeKind
{
    Round,
    Box,
}
