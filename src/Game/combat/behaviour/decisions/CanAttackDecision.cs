/*
 * Returns the controller's CanAttack answer, which picks the transition's true or false state.
 */
namespace CodeBase.Behaviour.Decisions;

public sealed class CanAttackDecision : BehaviourDecision
{
    public override bool Decide(IHaveBehaviour _controller) => _controller.CanAttack();
}
