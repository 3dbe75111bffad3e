/*
 * Drives a charge in which tweens, not clip events, set the pace: the strip's growth leads to
 * Charge, and the end of the move leads to ChargeOver. The base class deals contact damage only
 * while inAttack is set.
 */
using CodeBase.CommonCode;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>A boss that winds up behind a warning strip and then charges straight along it, running down whoever stands there.</summary>
public sealed class BossLurcherController : ChargingBossController
{
    private Action? charge;
    private Action? chargeOver;

    public override void Attack()
    {
        if (inAttack || !CanAttack())
        {
            return;
        }
        FaceMoveTarget();
        inAttack = true;
        enemyAnimator?.PrepareAttack();
        if (dangerArea == null)
        {
            Charge();
            return;
        }
        GrowWarningStrip().OnComplete(charge ??= Charge);
    }

    private void Charge()
    {
        HideWarning();
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossCharge, Transform.Position);
        SetDamageCollider(true);
        enemyAnimator?.ClearReset();
        enemyAnimator?.StartAttack();
        // The end point is computed now from the boss's facing, and the duration is fixed, so a
        // path cut short by the mesh border is covered more slowly.
        Transform.TweenMove(GetAttackPosition(), attackDuration).SetEase(Ease.Linear).OnComplete(chargeOver ??= ChargeOver);
    }

    private void ChargeOver()
    {
        enemyAnimator?.StopOperation();
        SetDamageCollider(false);
        inAttack = false;
    }
}
