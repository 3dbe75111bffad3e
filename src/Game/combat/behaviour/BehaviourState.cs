namespace CodeBase.Behaviour;

/// <summary>
/// A state of a unit's behaviour: its actions run in order every frame it is current, then its
/// transitions are asked in order. Every transition is asked even after an earlier one switched the
/// unit, so the last one whose answer leads somewhere other than the remain sentinel decides the next
/// state; the switch shows from the next frame on.
/// </summary>
public sealed class BehaviourState
{
    public BehaviourState(string _name)
    {
        Name = _name;
    }

    public string Name { get; }

    public BehaviourAction[] actions = [];
    public BehaviourTransition[] transitions = [];

    public void UpdateState(IHaveBehaviour _controller)
    {
        DoActions(_controller);
        CheckTransitions(_controller);
    }

    public void DoActions(IHaveBehaviour _controller)
    {
        for (var i = 0; i < actions.Length; i++)
        {
            actions[i].Act(_controller);
        }
    }

    public void CheckTransitions(IHaveBehaviour _controller)
    {
        for (var i = 0; i < transitions.Length; i++)
        {
            var transition = transitions[i];
            _controller.TransitionToState(transition.decision.Decide(_controller) ? transition.trueState : transition.falseState);
        }
    }

    public override string ToString() => Name;
}
