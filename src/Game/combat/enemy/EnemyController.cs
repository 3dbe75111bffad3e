using System.Numerics;
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Tweening;

namespace CodeBase.EnemyCode;

/// <summary>
/// An enemy of a dungeon: a target the hero's side shoots at and a unit its behaviour states drive. It
/// looks for the nearest ally, walks to it on the navigation mesh and strikes it in melee when its attack
/// clip says the blow lands. At 0 hit points it stays on the ground as a coloured corpse, reports its
/// death and drops its coins. Bosses are kinds of it with their own attack.
/// </summary>
public class EnemyController : Component, ITarget, IHaveBehaviour
{
    // Within this the enemy counts as standing at its goal.
    private const float ArriveDistance = 0.15f;

    // A victim in sight widens the search this many times, so a chase is not given up at the edge of notice.
    private const float AgroFactor = 5f;

    public PlayerStorage? playerStorage;
    public EnemyAnimatorController? enemyAnimator;
    public NavAgent? navAgent;
    public Transform? enemyBody;
    public Transform? shotTarget;
    public CharacterMover? characterController;
    public List<MeshRenderer> enemyRenderers = new();
    public Color deathColor = new(0.25f, 0.25f, 0.28f);
    public CorpseSink? corpse;
    public Transform? cross;
    public StatusBarController? enemyStatusBar;
    public Vector3 uiRotation = new(45f, 0f, 0f);
    public BehaviourState? currentState;
    public BehaviourState? remainState;

    protected EnemyParameters enemyBaseParameters = new();
    protected bool inited;
    protected bool inAttack;
    protected bool isAgred;
    protected int startingHP;
    protected int currentHP;
    protected int currentPower;
    protected int coinCount;
    protected int enemyLevel;
    protected float detectionRadius;
    protected float attackDistance;
    protected ITarget? currentTarget;
    protected Transform? currentMoveTarget;
    protected Vector3 lookTarget;
    protected PortalController? portalController;
    protected ChestController? chestController;

    protected TargetStorage? targetStorage;
    protected ParticlePool? particlePool;
    protected ResourcesPool? resourcesPool;
    protected TutorialSystem? tutorialSystem;
    protected InfoSplashPool? infoSplashPool;

    private Action<Vector3>? stepReaction;
    private Action? raiseReaction;
    private Action? finishReaction;
    private Action? killReported;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => shotTarget ?? Transform;

    public bool IsAlive => currentHP > 0;

    public bool IsInited => inited;

    public bool InAttack => inAttack;

    public bool IsAgred => isAgred;

    public int StartingHP => startingHP;

    public int CurrentHP => currentHP;

    public int CurrentPower => currentPower;

    public int CoinCount => coinCount;

    public int EnemyLevel => enemyLevel;

    public float DetectionRadius => detectionRadius;

    public float AttackDistance => attackDistance;

    public ITarget? CurrentTarget => currentTarget;

    public EnemyParameters EnemyBaseParameters => enemyBaseParameters;

    public void Construct(TargetStorage _targetStorage, ParticlePool _particlePool, ResourcesPool _resourcesPool,
        TutorialSystem _tutorialSystem, InfoSplashPool _infoSplashPool)
    {
        targetStorage = _targetStorage;
        particlePool = _particlePool;
        resourcesPool = _resourcesPool;
        tutorialSystem = _tutorialSystem;
        infoSplashPool = _infoSplashPool;
    }

    /// <summary>Called once by the spawn point right after creation: rolls the level, takes the stats and joins the fight.</summary>
    public virtual void InitUnit(EnemyParameters _enemyParameters, PortalController? _portal, ChestController? _chest)
    {
        cross?.GameObject.SetActive(false);
        enemyBaseParameters = _enemyParameters;
        detectionRadius = _enemyParameters.DetectionRadius;
        attackDistance = _enemyParameters.AttackDistance;
        if (navAgent != null)
        {
            navAgent.Speed = _enemyParameters.EnemySpeed;
        }
        var playerLevel = playerStorage?.ConcretePlayer.CurrentLevel ?? 1;
        enemyLevel = playerLevel == 1 ? 1 : World.Random.Next(playerLevel - 1, playerLevel + 3);
        startingHP = currentHP = _enemyParameters.GetEnemyHP(enemyLevel);
        currentPower = _enemyParameters.GetEnemyPower(enemyLevel);
        coinCount = _enemyParameters.GetEnemyReward(enemyLevel);
        enemyStatusBar?.Init(startingHP, enemyLevel);
        targetStorage?.RegisterEnemy(this);
        inited = true;
        portalController = _portal;
        chestController = _chest;
    }

    protected override void Update()
    {
        if (!inited || currentHP <= 0 || currentState == null)
        {
            return;
        }
        currentState.UpdateState(this);
        if (navAgent != null)
        {
            enemyAnimator?.SetSpeed(navAgent.Velocity.Length());
        }
    }

    protected override void LateUpdate()
    {
        UnitLook.TiltBar(enemyStatusBar, uiRotation);
    }

    protected override void OnEnable()
    {
        if (enemyAnimator == null)
        {
            return;
        }
        // Bound through the overridable slots, so a boss's own reactions are the ones that hear the clips.
        raiseReaction ??= AnimatorRaiseReaction;
        stepReaction ??= AnimatorStepReaction;
        finishReaction ??= AnimatorFinishOperationReaction;
        enemyAnimator.RaiseAction += raiseReaction;
        enemyAnimator.StepAction += stepReaction;
        enemyAnimator.FinishOperation += finishReaction;
    }

    protected override void OnDisable()
    {
        if (enemyAnimator == null)
        {
            return;
        }
        enemyAnimator.RaiseAction -= raiseReaction;
        enemyAnimator.StepAction -= stepReaction;
        enemyAnimator.FinishOperation -= finishReaction;
    }

    protected override void OnDestroy() => Transform.KillTweens();

    public void TransitionToState(BehaviourState _nextState)
    {
        if (_nextState != remainState)
        {
            currentState = _nextState;
        }
    }

    public void SelectAttackTarget()
    {
        currentTarget = targetStorage?.GetNearestAlly(Transform.Position, detectionRadius);
        if (currentTarget != null)
        {
            currentMoveTarget = currentTarget.TargetTransform;
            if (!isAgred)
            {
                isAgred = true;
                detectionRadius *= AgroFactor;
            }
        }
        else if (isAgred)
        {
            isAgred = false;
            detectionRadius /= AgroFactor;
        }
    }

    public void Move()
    {
        if (currentMoveTarget != null && Vector3.Distance(currentMoveTarget.Position, Transform.Position) > ArriveDistance)
        {
            navAgent?.SetDestination(currentMoveTarget.Position);
            return;
        }
        Stop();
    }

    public void Stop()
    {
        if (navAgent != null && navAgent.IsActiveAndEnabled)
        {
            navAgent.SetDestination(Transform.Position);
        }
    }

    public bool CanMove() => currentTarget != null && !inAttack;

    public bool CanAttack() =>
        currentTarget != null && Vector3.Distance(Transform.Position, currentTarget.TargetTransform.Position) <= attackDistance;

    public virtual void Attack()
    {
        if (currentMoveTarget == null)
        {
            return;
        }
        FaceMoveTarget();
        if (!inAttack && CanAttack())
        {
            inAttack = true;
            enemyAnimator?.AttackAnimation();
        }
    }

    /// <summary>Turns about the vertical axis only, towards the victim.</summary>
    protected void FaceMoveTarget()
    {
        if (currentMoveTarget == null)
        {
            return;
        }
        var position = Transform.Position;
        lookTarget = currentMoveTarget.Position;
        lookTarget.Y = position.Y;
        if (Vector3.DistanceSquared(lookTarget, position) > 1e-8f)
        {
            Transform.LookAt(lookTarget);
        }
    }

    /// <summary>The attack clip's blow lands on whoever is the victim now, at any distance.</summary>
    protected virtual void AnimatorRaiseReaction()
    {
        if (currentTarget != null)
        {
            targetStorage?.AttackAlly(currentTarget.TargetTransform, currentPower);
        }
    }

    protected virtual void AnimatorFinishOperationReaction() => inAttack = false;

    protected void AnimatorStepReaction(Vector3 _position)
    {
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(_position, ParticleType.Step);
        }
    }

    public void GetDamage(int _damage)
    {
        if (currentHP <= 0)
        {
            // A corpse has nothing left to lose; a second death would drop its coins twice.
            return;
        }
        currentHP -= _damage;
        UnitLook.ShowDamage(infoSplashPool, World.Random, Transform.Position, _damage, UnitLook.DealtColor);
        if (currentHP > 0)
        {
            enemyStatusBar?.SetStatusBar(currentHP);
            return;
        }
        enemyStatusBar?.HideStatusBar();
        EnemyDie();
        IssueAnAward();
    }

    public void Treat(int _health)
    {
    }

    public void SelectTarget(bool _select) => cross?.GameObject.SetActive(_select);

    protected virtual void EnemyDie()
    {
        // A one-second wait in the form of a tween that changes nothing, so it ends with the enemy.
        Transform.TweenScale(1f, 1f).OnComplete(killReported ??= ReportKill);
        cross?.GameObject.SetActive(false);
        inited = false;
        if (characterController != null)
        {
            characterController.Enabled = false;
        }
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }
        targetStorage?.UnregisterEnemy(this);
        enemyAnimator?.UnitDie();
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(Transform.Position, ParticleType.DeathPuddle);
        }
        UnitLook.PaintCorpse(enemyRenderers, deathColor);
        corpse?.Sink();
    }

    public void IssueAnAward()
    {
        if (resourcesPool != null && resourcesPool.HasSpawnDropListeners)
        {
            resourcesPool.RaiseSpawnDrop(ResourceType.Coin, enemyBody != null ? enemyBody.Position : Transform.Position, coinCount);
        }
    }

    /// <summary>A boss's death opens the way out: the linked portal and chest unlock before its coins drop.</summary>
    protected void UnlockLinked()
    {
        portalController?.UnlockPortal();
        chestController?.UnlockChest();
    }

    private void ReportKill() => tutorialSystem?.RaiseFinishTutorialStep(TutorialType.Enemy);
}
