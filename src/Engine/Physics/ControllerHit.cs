using System.Numerics;

namespace Delvehold.Engine.Physics;

/// <summary>One solid collider a character mover bumped into during a move.</summary>
public readonly record struct ControllerHit(CharacterMover Mover, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
