namespace Delvehold.Engine.Physics;

/// <summary>
/// Implemented by components on a character mover's object that want to hear what it bumped into. Called at
/// the end of each <see cref="CharacterMover.Move"/>, once per collider touched, in the order they were touched.
/// </summary>
public interface IControllerHitListener
{
    void OnControllerColliderHit(in ControllerHit hit);
}
