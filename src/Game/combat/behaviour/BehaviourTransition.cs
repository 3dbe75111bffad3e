namespace CodeBase.Behaviour;

/// <summary>A decision and the two states it leads to; either may be the remain sentinel, which keeps the unit where it is.</summary>
public sealed class BehaviourTransition
{
    public BehaviourTransition(BehaviourDecision _decision, BehaviourState _trueState, BehaviourState _falseState)
    {
        decision = _decision;
        trueState = _trueState;
        falseState = _falseState;
    }

    public BehaviourDecision decision;
    public BehaviourState trueState;
    public BehaviourState falseState;
}
