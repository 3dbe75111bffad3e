/*
 * Forwards to the controller's Attack, which decides whether an attack starts.
 */
namespace CodeBase.Behaviour.Actions;

public sealed class AttackAction : BehaviourAction
{
    public override void Act(IHaveBehaviour _controller) => _controller.Attack();
}
