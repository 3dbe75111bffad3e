using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>
/// An enemy of a dungeon: a target the hero's side shoots at and a unit its behaviour states drive. It
/// looks for the nearest ally, walks to it on the navigation mesh and strikes it in melee when its attack
/// clip says the blow lands. At 0 hit points it stays on the ground as a coloured corpse, reports its
/// death and drops its coins. Bosses are kinds of it with their own attack.
/// </summary>
public class EnemyController : CombatUnit
{
    // Within this the enemy counts as standing at its goal.
    private const float ArriveDistance = 0.15f;

    // A victim in sight widens the search this many times, so a chase is not given up at the edge of notice.
    private const float AgroFactor = 5f;

    public PlayerStorage? playerStorage;
    public EnemyAnimatorController? enemyAnimator;
    public Transform? enemyBody;
    public CorpseSink? corpse;
    public Transform? cross;

    /// <summary>Which kind this enemy is, for the sound of its death; its template sets it.</summary>
    public EnemyType enemyKind = EnemyType.Gloomcap;

    protected EnemyParameters enemyBaseParameters = new();
    protected bool inited;
    protected bool isAgred;
    protected int coinCount;
    protected int enemyLevel;
    protected float detectionRadius;
    protected float attackDistance;
    protected ITarget? currentTarget;
    protected Transform? currentMoveTarget;
    protected PortalController? portalController;
    protected ChestController? chestController;

    protected ResourcesPool? resourcesPool;
    protected TutorialSystem? tutorialSystem;

    private Action? raiseReaction;
    private Action? finishReaction;
    private Action? killReported;

    public bool IsInited => inited;

    public bool IsAgred => isAgred;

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
        statusBar?.Init(startingHP, enemyLevel);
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

    protected override void OnEnable()
    {
        if (enemyAnimator == null)
        {
            return;
        }
        // Bound through the overridable slots, so a boss's own reactions are the ones that hear the clips.
        raiseReaction ??= AnimatorRaiseReaction;
        finishReaction ??= AnimatorFinishOperationReaction;
        enemyAnimator.RaiseAction += raiseReaction;
        enemyAnimator.StepAction += StepReaction;
        enemyAnimator.FinishOperation += finishReaction;
    }

    protected override void OnDisable()
    {
        if (enemyAnimator == null)
        {
            return;
        }
        enemyAnimator.RaiseAction -= raiseReaction;
        enemyAnimator.StepAction -= StepReaction;
        enemyAnimator.FinishOperation -= finishReaction;
    }

    protected override void OnDestroy() => Transform.KillTweens();

    public override void SelectAttackTarget()
    {
        currentTarget = targetStorage?.GetNearestAlly(Transform.Position, detectionRadius);
        if (currentTarget != null)
        {
            currentMoveTarget = currentTarget.TargetTransform;
            if (!isAgred)
            {
                isAgred = true;
                detectionRadius *= AgroFactor;
                if (this is BossGloomcapController or ChargingBossController)
                {
                    SoundManager.RaisePlayMusic(SoundType.BossTheme);
                }
            }
        }
        else if (isAgred)
        {
            isAgred = false;
            detectionRadius /= AgroFactor;
        }
    }

    public override void Move()
    {
        if (currentMoveTarget != null && Vector3.Distance(currentMoveTarget.Position, Transform.Position) > ArriveDistance)
        {
            navAgent?.SetDestination(currentMoveTarget.Position);
            return;
        }
        Stop();
    }

    public override bool CanMove() => currentTarget != null && !inAttack;

    public override bool CanAttack() =>
        currentTarget != null && Vector3.Distance(Transform.Position, currentTarget.TargetTransform.Position) <= attackDistance;

    public override void Attack()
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
        if (currentMoveTarget != null)
        {
            FaceTowards(currentMoveTarget.Position);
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

    public override void SelectTarget(bool _select) => cross?.GameObject.SetActive(_select);

    protected override Color HitColor => UnitLook.DealtColor;

    protected override void Die()
    {
        EnemyDie();
        IssueAnAward();
    }

    protected virtual void EnemyDie()
    {
        // A one-second wait in the form of a tween that changes nothing, so it ends with the enemy.
        Transform.TweenScale(1f, 1f).OnComplete(killReported ??= ReportKill);
        cross?.GameObject.SetActive(false);
        inited = false;
        targetStorage?.UnregisterEnemy(this);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundCues.DeathOf(enemyKind), Transform.Position);
        enemyAnimator?.UnitDie();
        LieDown();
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
        SoundManager.RaisePlayMusic(SoundType.DungeonTheme);
        portalController?.UnlockPortal();
        chestController?.UnlockChest();
    }

    private void ReportKill() => tutorialSystem?.RaiseFinishTutorialStep(TutorialType.Enemy);
}
