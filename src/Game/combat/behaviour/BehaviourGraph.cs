namespace CodeBase.Behaviour;

/// <summary>What a unit's template is given: the state it starts in and the sentinel that means "stay".</summary>
public sealed record BehaviourGraph(string Name, BehaviourState StartState, BehaviourState RemainState);
