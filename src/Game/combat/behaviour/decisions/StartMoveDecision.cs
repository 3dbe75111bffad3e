/*
 * Returns the controller's CanMove answer and does not itself start any movement.
 */
namespace CodeBase.Behaviour.Decisions;

public sealed class StartMoveDecision : BehaviourDecision
{
    public override bool Decide(IHaveBehaviour _controller) => _controller.CanMove();
}
