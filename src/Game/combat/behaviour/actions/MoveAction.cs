/*
 * Forwards to the controller's Move; the goal stays with the unit.
 */
namespace CodeBase.Behaviour.Actions;

public sealed class MoveAction : BehaviourAction
{
    public override void Act(IHaveBehaviour _controller) => _controller.Move();
}
