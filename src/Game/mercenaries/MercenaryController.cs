using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using SoundManagerCode;

namespace CodeBase.Mercenaries;

/// <summary>
/// A recruit fighting beside the hero. It has no will of its own: its behaviour states send it to its
/// formation slot while the player steers, and while the hero stands and shoots it turns to the hero's
/// enemy and shoots it too. Enemies hunt it as one of the hero's side. When it falls it is lost for good:
/// the record counts one mercenary fewer and the body stays where it fell.
/// </summary>
/// <remarks>
/// It is made as a plain copy of its template, not through the container, so everything it needs from the
/// scene comes through <see cref="Init"/>.
/// </remarks>
public class MercenaryController : CombatUnit
{
    // Within this of its slot the mercenary counts as standing in it.
    public const float SlotReach = 0.15f;

    // Below this speed it counts as standing, for the animator.
    private const float StandSpeed = 0.1f;

    private const float ShotSpread = 1f;
    private const float ShotDistanceFactor = 10f;

    public PlayerStorage? playerStorage;
    public GameStorage? gameStorage;
    public MercenaryAnimatorController? animatorController;
    public Transform? shotPosition;

    private MercenaryPoint? mPoint;
    private PlayerController? playerController;
    private BulletPool? bulletPool;
    private int level;

    private Action? raiseReaction;

    /// <summary>The mercenary technology level it was made with.</summary>
    public int Level => level;

    public MercenaryPoint? Point => mPoint;

    /// <summary>Called once by the hero right after making the mercenary: takes the scene's services, its stats and joins the fight.</summary>
    public void Init(MercenaryPoint _mercenaryPoint, TargetStorage _targetStorage, InfoSplashPool _infoSplashPool, ParticlePool _particlePool,
        PlayerController _playerController, BulletPool _bulletPool)
    {
        mPoint = _mercenaryPoint;
        targetStorage = _targetStorage;
        infoSplashPool = _infoSplashPool;
        particlePool = _particlePool;
        playerController = _playerController;
        bulletPool = _bulletPool;
        level = playerStorage?.ConcretePlayer.CheckTechnology(TechnologyType.MercenaryLevel) ?? 0;
        if (gameStorage != null)
        {
            startingHP = currentHP = gameStorage.GetMercenaryHP(level);
            currentPower = gameStorage.GetMercenaryPower(level);
        }
        targetStorage.RegisterAlly(this);
        statusBar?.Init(startingHP, level);
    }

    protected override void OnEnable()
    {
        if (animatorController == null)
        {
            return;
        }
        animatorController.RaiseAction += raiseReaction ??= AnimatorRaiseReaction;
        animatorController.StepAction += StepReaction;
    }

    protected override void OnDisable()
    {
        if (animatorController == null)
        {
            return;
        }
        animatorController.RaiseAction -= raiseReaction;
        animatorController.StepAction -= StepReaction;
    }

    protected override void Update()
    {
        if (currentHP <= 0)
        {
            return;
        }
        currentState?.UpdateState(this);
        var speed = navAgent?.Velocity.Length() ?? 0f;
        if (speed > StandSpeed)
        {
            animatorController?.SetSpeed(speed);
        }
        else
        {
            animatorController?.StopMove();
        }
    }

    public override void SelectAttackTarget()
    {
    }

    /// <summary>Runs to its slot; a shooting animation ends as soon as it has to run.</summary>
    public override void Move()
    {
        if (mPoint == null || Vector3.Distance(mPoint.Transform.Position, Transform.Position) <= SlotReach)
        {
            return;
        }
        navAgent?.SetDestination(mPoint.Transform.Position);
        if (inAttack)
        {
            inAttack = false;
            animatorController?.StopOperation();
        }
    }

    /// <summary>Faces the hero's enemy and starts shooting it while the hero shoots; the animation keeps firing until stopped.</summary>
    public override void Attack()
    {
        var enemy = playerController?.CurrentEnemy;
        if (enemy == null)
        {
            inAttack = false;
            animatorController?.StopOperation();
            return;
        }
        FaceTowards(enemy.TargetTransform.Position);
        if (inAttack || !playerController!.InOperation)
        {
            return;
        }
        inAttack = true;
        animatorController?.AttackAnimation();
    }

    public override bool CanAttack() => playerController != null && playerController.CurrentEnemy != null && playerController.InOperation;

    /// <summary>The player is steering the hero.</summary>
    public override bool CanMove() => playerController != null && !playerController.CanAttack;

    /// <summary>One shot per firing moment of the clip, at wherever the hero's enemy is now.</summary>
    private void AnimatorRaiseReaction()
    {
        var enemy = playerController?.CurrentEnemy;
        if (enemy == null)
        {
            return;
        }
        var muzzle = (shotPosition ?? Transform).Position;
        if (bulletPool != null && bulletPool.HasShotBulletListeners)
        {
            bulletPool.RaiseShotBullet(BulletType.PlayerBullet, muzzle, enemy.ShotTarget.Position - muzzle, currentPower, ShotSpread,
                ShotDistanceFactor, true);
        }
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(muzzle, ParticleType.Shot);
        }
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.ShotAssaultRifle, muzzle);
    }

    protected override void Die()
    {
        playerStorage?.ConcretePlayer.MercenaryDeath();
        GameObject.Layer = Layers.IgnoreRaycast;
        targetStorage?.UnregisterAlly(this);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.RecruitFallen, Transform.Position);
        animatorController?.StopOperation();
        animatorController?.UnitDie();
        inAttack = false;
        LieDown();
    }
}
