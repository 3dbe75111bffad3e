using System.Numerics;
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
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
public class MercenaryController : Component, ITarget, IHaveBehaviour
{
    // Within this of its slot the mercenary counts as standing in it.
    public const float SlotReach = 0.15f;

    // Below this speed it counts as standing, for the animator.
    private const float StandSpeed = 0.1f;

    private const float ShotSpread = 1f;
    private const float ShotDistanceFactor = 10f;

    public PlayerStorage? playerStorage;
    public GameStorage? gameStorage;
    public NavAgent? navAgent;
    public MercenaryAnimatorController? animatorController;
    public CharacterMover? characterController;
    public Transform? shotTarget;
    public Transform? shotPosition;
    public List<MeshRenderer> unitRenderers = new();
    public Color deathColor = new(0.25f, 0.25f, 0.28f);
    public BehaviourState? currentState;
    public BehaviourState? remainState;
    public StatusBarController? statusBar;
    public Vector3 uiRotation = new(45f, 0f, 0f);

    private MercenaryPoint? mPoint;
    private PlayerController? playerController;
    private TargetStorage? targetStorage;
    private ParticlePool? particlePool;
    private BulletPool? bulletPool;
    private InfoSplashPool? infoSplashPool;
    private Vector3 lookTarget;
    private bool inAttack;
    private int startingHP;
    private int currentHP;
    private int currentPower;
    private int level;

    private Action? raiseReaction;
    private Action<Vector3>? stepReaction;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => shotTarget ?? Transform;

    public bool IsAlive => currentHP > 0;

    /// <summary>Whether a shooting animation is running.</summary>
    public bool InAttack => inAttack;

    public int StartingHP => startingHP;

    public int CurrentHP => currentHP;

    public int CurrentPower => currentPower;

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
        animatorController.StepAction += stepReaction ??= AnimatorStepReaction;
    }

    protected override void OnDisable()
    {
        if (animatorController == null)
        {
            return;
        }
        animatorController.RaiseAction -= raiseReaction;
        animatorController.StepAction -= stepReaction;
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

    protected override void LateUpdate()
    {
        UnitLook.TiltBar(statusBar, uiRotation);
    }

    public void TransitionToState(BehaviourState _nextState)
    {
        if (_nextState != remainState)
        {
            currentState = _nextState;
        }
    }

    public void SelectAttackTarget()
    {
    }

    /// <summary>Runs to its slot; a shooting animation ends as soon as it has to run.</summary>
    public void Move()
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

    public void Stop()
    {
        if (navAgent != null && navAgent.IsActiveAndEnabled)
        {
            navAgent.SetDestination(Transform.Position);
        }
    }

    /// <summary>Faces the hero's enemy and starts shooting it while the hero shoots; the animation keeps firing until stopped.</summary>
    public void Attack()
    {
        var enemy = playerController?.CurrentEnemy;
        if (enemy == null)
        {
            inAttack = false;
            animatorController?.StopOperation();
            return;
        }
        var position = Transform.Position;
        lookTarget = enemy.TargetTransform.Position;
        lookTarget.Y = position.Y;
        if (Vector3.DistanceSquared(lookTarget, position) > 1e-8f)
        {
            Transform.LookAt(lookTarget);
        }
        if (inAttack || !playerController!.InOperation)
        {
            return;
        }
        inAttack = true;
        animatorController?.AttackAnimation();
    }

    public bool CanAttack() => playerController != null && playerController.CurrentEnemy != null && playerController.InOperation;

    /// <summary>The player is steering the hero.</summary>
    public bool CanMove() => playerController != null && !playerController.CanAttack;

    public void GetDamage(int _damage)
    {
        if (currentHP <= 0)
        {
            // The fallen are lost once: a second death would take a second mercenary off the record.
            return;
        }
        currentHP -= _damage;
        UnitLook.ShowDamage(infoSplashPool, World.Random, Transform.Position, _damage, UnitLook.DamageColor);
        if (currentHP > 0)
        {
            statusBar?.SetStatusBar(currentHP);
            return;
        }
        statusBar?.HideStatusBar();
        UnitDie();
    }

    public void Treat(int _health)
    {
    }

    public void SelectTarget(bool _select)
    {
    }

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

    private void AnimatorStepReaction(Vector3 _position)
    {
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(_position, ParticleType.Step);
        }
    }

    private void UnitDie()
    {
        playerStorage?.ConcretePlayer.MercenaryDeath();
        GameObject.Layer = Layers.IgnoreRaycast;
        if (characterController != null)
        {
            characterController.Enabled = false;
        }
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }
        targetStorage?.UnregisterAlly(this);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.RecruitFallen, Transform.Position);
        animatorController?.StopOperation();
        animatorController?.UnitDie();
        inAttack = false;
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(Transform.Position, ParticleType.DeathPuddle);
        }
        UnitLook.PaintCorpse(unitRenderers, deathColor);
    }
}
