using CodeBase.CommonCode;
using CodeBase.World;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>A boss that leaps along a warning strip, lands on whoever stands there, and needs a moment to recover.</summary>
public sealed class BossBruteController : ChargingBossController
{
    public const float JumpHeight = 2f;

    public float exitFromAttack;

    private Action? leap;
    private Action? landed;
    private Action? recovered;

    public override void InitUnit(EnemyParameters _enemyParameters, PortalController? _portal, ChestController? _chest)
    {
        base.InitUnit(_enemyParameters, _portal, _chest);
        exitFromAttack = _enemyParameters.ExitFromAttack;
    }

    public override void Attack()
    {
        if (inAttack || !CanAttack())
        {
            return;
        }
        FaceMoveTarget();
        inAttack = true;
        enemyAnimator?.ClearReset();
        enemyAnimator?.StartAttack();
        if (dangerArea == null)
        {
            Leap();
            return;
        }
        GrowWarningStrip().OnComplete(leap ??= Leap);
    }

    private void Leap()
    {
        HideWarning();
        SetDamageCollider(true);
        Transform.TweenJump(GetAttackPosition(), JumpHeight, 1, attackDuration).SetEase(Ease.InOutExpo).OnComplete(landed ??= Landed);
    }

    private void Landed()
    {
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossLeap, Transform.Position);
        SetDamageCollider(false);
        if (dangerArea == null)
        {
            Recovered();
            return;
        }
        // The marker is already at 0: this tween is the pause before the boss moves again.
        dangerArea.TweenScale(0f, exitFromAttack).OnComplete(recovered ??= Recovered);
    }

    private void Recovered()
    {
        enemyAnimator?.StopOperation();
        inAttack = false;
    }
}
