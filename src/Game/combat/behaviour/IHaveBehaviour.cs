namespace CodeBase.Behaviour;

/// <summary>A unit driven by behaviour states: the states' actions and decisions call these.</summary>
public interface IHaveBehaviour
{
    /// <summary>Switches the current state, unless the state given is the unit's remain sentinel.</summary>
    void TransitionToState(BehaviourState _nextState);

    /// <summary>Chooses a victim (may do nothing).</summary>
    void SelectAttackTarget();

    /// <summary>Steers towards the unit's move goal.</summary>
    void Move();

    /// <summary>Stands still.</summary>
    void Stop();

    /// <summary>Faces the victim and starts an attack if it can.</summary>
    void Attack();

    bool CanAttack();

    bool CanMove();
}
