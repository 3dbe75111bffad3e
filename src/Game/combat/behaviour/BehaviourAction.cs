namespace CodeBase.Behaviour;

/// <summary>Something a state does every frame it is current. Actions are stateless and shared by every unit.</summary>
public abstract class BehaviourAction
{
    public abstract void Act(IHaveBehaviour _controller);
}
