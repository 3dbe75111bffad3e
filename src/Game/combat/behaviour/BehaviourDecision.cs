namespace CodeBase.Behaviour;

/// <summary>A question a transition asks of the unit. Decisions are stateless and shared by every unit.</summary>
public abstract class BehaviourDecision
{
    public abstract bool Decide(IHaveBehaviour _controller);
}
