/*
 * Runs a boss attack as a chain of callbacks. Attack sets inAttack and starts the warning tween,
 * whose completion calls Prepared to trigger the attack clip. That clip's events then deal the
 * area damage and clear inAttack, which lets the next attack begin.
 */
using CodeBase.CommonCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>
/// A boss that, instead of striking, crouches while a danger disc grows around it to the blast radius,
/// then erupts: every ally within the radius takes one blow.
/// </summary>
public sealed class BossGloomcapController : EnemyController
{
    public Transform? dangerArea;
    public ParticleSystem? explosionEffect;
    public float attackRadius;
    public float attackPreparation;

    private Action? prepared;

    public override void InitUnit(EnemyParameters _enemyParameters, PortalController? _portal, ChestController? _chest)
    {
        base.InitUnit(_enemyParameters, _portal, _chest);
        attackRadius = _enemyParameters.AttackRadius;
        attackPreparation = _enemyParameters.AttackPreparation;
    }

    public override void Attack()
    {
        if (inAttack || !CanAttack())
        {
            return;
        }
        FaceMoveTarget();
        inAttack = true;
        enemyAnimator?.PrepareAttack();
        // Without a disc there is no tween to wait for, so the clip is triggered at once.
        if (dangerArea == null)
        {
            Prepared();
            return;
        }
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossWarning, Transform.Position);
        dangerArea.LocalScale = System.Numerics.Vector3.Zero;
        // Linear growth makes the disc a timer: with radius 6 and preparation 1, its scale is 3
        // after half a second.
        dangerArea.TweenScale(attackRadius, attackPreparation).SetEase(Ease.Linear).OnComplete(prepared ??= Prepared);
    }

    protected override void AnimatorRaiseReaction()
    {
        explosionEffect?.Play();
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossBlast, Transform.Position);
        // Measured from the boss when the blow lands, so allies who left the radius during the
        // warning are spared.
        targetStorage?.AttackAllies(Transform.Position, attackRadius, currentPower);
    }

    protected override void AnimatorFinishOperationReaction()
    {
        inAttack = false;
        if (dangerArea != null)
        {
            dangerArea.LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    protected override void EnemyDie()
    {
        if (dangerArea != null)
        {
            dangerArea.GameObject.SetActive(false);
            // A warning still growing must not complete and trigger an attack after death.
            dangerArea.KillTweens();
        }
        UnlockLinked();
        base.EnemyDie();
    }

    private void Prepared()
    {
        // Drops a finish trigger left pending, which could otherwise end the new attack early.
        enemyAnimator?.ClearReset();
        enemyAnimator?.StartAttack();
    }
}
