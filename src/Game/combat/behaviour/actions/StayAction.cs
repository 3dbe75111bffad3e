/*
 * Forwards to the controller's Stop, so the unit stands still.
 */
namespace CodeBase.Behaviour.Actions;

public sealed class StayAction : BehaviourAction
{
    public override void Act(IHaveBehaviour _controller) => _controller.Stop();
}
