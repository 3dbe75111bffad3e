using CodeBase.WarCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.EnemyCode;

/// <summary>
/// Between an enemy's code and its animator: sets the animator's parameters, and turns the clips' events
/// (the blow lands, the attack is over, a foot touches the ground) into events of its own. It sits on the
/// animator's object, where the clip events arrive.
/// </summary>
public sealed class EnemyAnimatorController : UnitAnimatorController
{
    private static readonly int PrepareAttackKey = Animator.StringToHash("PrepareAttack");
    private static readonly int StartAttackKey = Animator.StringToHash("StartAttack");
    private static readonly int FinishOperationKey = Animator.StringToHash("FinishOperation");
    private static readonly int WinKey = Animator.StringToHash("Win");
    private static readonly int DieKey = Animator.StringToHash("Die");
    private static readonly int RndKey = Animator.StringToHash("Rnd");

    /// <summary>An attack clip is over.</summary>
    public event Action? FinishOperation;

    public override void StopMove() => unitAnimator?.SetFloat(SpeedKey, 0f, SpeedDampTime, Time.DeltaTime);

    /// <summary>One of the two blows, chosen at random, then the attack starts.</summary>
    public override void AttackAnimation()
    {
        unitAnimator?.SetInteger(RndKey, World.Random.Next(2));
        unitAnimator?.SetTrigger(StartAttackKey);
    }

    public void PrepareAttack() => unitAnimator?.SetTrigger(PrepareAttackKey);

    public void StartAttack() => unitAnimator?.SetTrigger(StartAttackKey);

    public void ClearReset() => unitAnimator?.ResetTrigger(FinishOperationKey);

    public override void StopOperation() => unitAnimator?.SetTrigger(FinishOperationKey);

    public void WinAnimation() => unitAnimator?.SetTrigger(WinKey);

    public override void UnitDie()
    {
        unitAnimator?.ResetTrigger(StartAttackKey);
        unitAnimator?.SetTrigger(DieKey);
    }

    /// <summary>Clip event: the blow lands.</summary>
    public void Raise() => ReportRaise();

    /// <summary>Clip event: the attack is over.</summary>
    public void Finish() => FinishOperation?.Invoke();
}
