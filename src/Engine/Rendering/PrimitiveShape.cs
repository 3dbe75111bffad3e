/*
 * Selects which default-size mesh Primitives.Create builds and Primitives.Get caches per value.
 */
namespace Delvehold.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Torus,
}
