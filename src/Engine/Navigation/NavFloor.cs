using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// Marks a box whose top face is walkable floor. The box is <see cref="Size"/> around <see cref="Center"/> in
/// the object's local space, so a unit-cube floor tile scaled to 10 × 0.2 × 10 keeps the default values.
/// Only floors that are enabled on active objects count when a scene is baked.
/// </summary>
public sealed class NavFloor : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
