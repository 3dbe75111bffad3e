using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.World;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>A boss that leaps along a warning strip, lands on whoever stands there, and needs a moment to recover.</summary>
public sealed class BossBruteController : ChargingBossController
{
    public const float JumpHeight = 2f;

    // What a body falls with when it is killed in the air.
    private const float FallGravity = 9.81f;

    public float exitFromAttack;

    /// <summary>How tall the boss stands from its feet: the contact volume's top above the root.</summary>
    public float bodyHeight;

    private Vector3 leapFrom;
    private Vector3 leapTo;
    private bool leaping;
    private Action? leap;
    private Action? leapStep;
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

    /// <summary>The floor under the boss: on the straight line the leap's arc rises above.</summary>
    public Vector3 GroundBelow()
    {
        var here = Transform.Position;
        if (!leaping)
        {
            return here;
        }
        var path = new Vector2(leapTo.X - leapFrom.X, leapTo.Z - leapFrom.Z);
        var lengthSquared = path.LengthSquared();
        var along = lengthSquared > 1e-8f
            ? Math.Clamp(Vector2.Dot(new Vector2(here.X - leapFrom.X, here.Z - leapFrom.Z), path) / lengthSquared, 0f, 1f)
            : 0f;
        return new Vector3(here.X, leapFrom.Y + (leapTo.Y - leapFrom.Y) * along, here.Z);
    }

    protected override Vector3 CorpseGround => GroundBelow();

    protected override void EnemyDie()
    {
        base.EnemyDie();
        var ground = GroundBelow();
        leaping = false;
        // Killed in the air, the body drops straight down instead of hanging where the leap stopped.
        var height = Transform.Position.Y - ground.Y;
        if (height > 0.01f)
        {
            Transform.TweenMove(ground, MathF.Sqrt(2f * height / FallGravity)).SetEase(Ease.InQuad);
        }
    }

    private void Leap()
    {
        HideWarning();
        leapFrom = Transform.Position;
        leapTo = GetAttackPosition();
        leaping = true;
        ReachFloor();
        SetDamageCollider(true);
        Transform.TweenJump(leapTo, JumpHeight, 1, attackDuration).SetEase(Ease.InOutExpo)
            .OnUpdate(leapStep ??= ReachFloor).OnComplete(landed ??= Landed);
    }

    /// <summary>
    /// Stretches the contact volume from the floor to the top of the boss, so a hero anywhere under the
    /// arc is run into, not only one tall enough to reach the boss at the top of its leap.
    /// </summary>
    private void ReachFloor()
    {
        if (damageCollider is not CapsuleCollider volume)
        {
            return;
        }
        var bottom = MathF.Min(GroundBelow().Y - Transform.Position.Y, 0f);
        var top = MathF.Max(bodyHeight, volume.Radius * 2f);
        volume.Height = top - bottom;
        volume.Center = new Vector3(0f, (top + bottom) * 0.5f, 0f);
    }

    private void Landed()
    {
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossLeap, Transform.Position);
        leaping = false;
        ReachFloor();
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
