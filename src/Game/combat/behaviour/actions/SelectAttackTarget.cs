/*
 * Forwards to the controller's method of the same name, which may choose nobody.
 */
namespace CodeBase.Behaviour.Actions;

public sealed class SelectAttackTarget : BehaviourAction
{
    public override void Act(IHaveBehaviour _controller) => _controller.SelectAttackTarget();
}
