using CodeBase.WarCode;
using Delvehold.Engine.Animation;

namespace CodeBase.Mercenaries;

/// <summary>
/// Between a mercenary's code and its animator: sets the animator's parameters and turns the clips'
/// events (a shot leaves the muzzle, a foot touches the ground) into events of its own. It sits on the
/// animator's object, where the clip events arrive.
/// </summary>
public sealed class MercenaryAnimatorController : UnitAnimatorController
{
    private static readonly int FinishOperationKey = Animator.StringToHash("FinishOperation");
    private static readonly int DieKey = Animator.StringToHash("Die");
    private static readonly int StartAttackKey = Animator.StringToHash("StartAttack");

    public override void StopMove() => unitAnimator?.SetFloat(SpeedKey, 0f);

    public override void AttackAnimation()
    {
        // A stop asked for while no attack ran would otherwise linger and end this attack the moment it starts.
        unitAnimator?.ResetTrigger(FinishOperationKey);
        unitAnimator?.SetTrigger(StartAttackKey);
    }

    public override void StopOperation()
    {
        unitAnimator?.ResetTrigger(StartAttackKey);
        unitAnimator?.SetTrigger(FinishOperationKey);
    }

    public override void UnitDie() => unitAnimator?.SetTrigger(DieKey);

    /// <summary>Clip event: a shot leaves the muzzle.</summary>
    public void Fire() => ReportRaise();
}
