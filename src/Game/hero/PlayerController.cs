using System.Collections;
using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.Mercenaries;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.PlayerCode;

/// <summary>
/// The hero of a scene: created by the scene's installer at its spawn point, it walks where the stick
/// points (relative to the camera), holds hit points, heals, shows its numbers, takes up boosters and
/// dies with a four-second sequence that ends the run.
/// </summary>
/// <remarks>
/// Once dead the hero takes no more hits or heals: whatever still reaches it is absorbed, so the run ends
/// exactly once and the hit points stay where the killing blow left them.
/// </remarks>
public sealed class PlayerController : Component, ITarget
{
    /// <summary>Seconds from the death to the end of the run.</summary>
    public const float DeathSequenceTime = 4f;

    public static readonly Color HealColor = new(0f, 1f, 0f, 1f);
    public static readonly Color GainColor = new(1f, 1f, 1f, 1f);

    public PlayerStorage? playerStorage;
    public ResourcesStorage? resourcesStorage;
    public GameStorage? gameStorage;
    public TutorialStorage? tutorialStorage;
    public CharacterMover? characterController;
    public NavAgent? navAgent;
    public Transform? playerBody;
    public Transform? shotTarget;
    public StatusBarController? playerStatusBar;
    public PlayerAnimationController? playerAnimatorController;
    public ItemSelector? itemSelector;
    public PlayerAttack? playerAttack;
    public List<MeshRenderer> unitRenderers = new();
    public Color deathColor = new(0.35f, 0.37f, 0.42f, 1f);
    public List<MercenaryPoint> mercenaryPoints = new();
    public Template? mercenaryPrefab;
    public float speedFactor = 1f;
    public float rotationFactor = 1f;

    public int attackPower;
    public float attackDistance;
    public Vector3 moveVector;
    public bool canMove;

    /// <summary>The longest the hero is held while the camera is away, well over the camera's own showing time.</summary>
    public const float CameraHoldLimit = 6f;

    private float cameraHold;

    /// <summary>Whether the hero stands held because the camera shows something else.</summary>
    public bool IsHeldByCamera => cameraHold > 0f;
    public bool inDungeon;
    public Vector3 rotateTargeterVector;
    public Transform? currentTarget;
    public int currentHP;
    public int startingHP;
    public ItemType currentItem;
    public Player? thisPlayer;
    public float additionalSpeed = 1f;
    public int additionalPower;
    public int additionalRegeneration;
    public Transform? shotPosition;

    private CameraController? mainCam;
    private Transform? cameraTransform;
    private HeroJoystick? mainJoystick;
    private TargetStorage? targetStorage;
    private BulletPool? bulletPool;
    private ParticlePool? particlePool;
    private ResourcesPool? resourcesPool;
    private World.InfoSplashPool? infoSplashPool;
    private BoosterManager? boosterManager;
    private TutorialSystem? tutorialSystem;
    private RoutineHandle regenerationCoroutine;
    private readonly WaitForSeconds regenerationWait = new(1f);
    private bool isDead;
    private Action? finishRun;

    public bool CanAttack { get; set; }

    public bool InOperation { get; set; }

    public ITarget? CurrentEnemy { get; set; }

    public ITarget? NearestEnemy { get; set; }

    /// <summary>Whether the death sequence has begun; from then on hits and heals are absorbed.</summary>
    public bool IsDead => isDead;

    public bool IsRegenerating => regenerationCoroutine.IsRunning;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => shotTarget ?? Transform;

    public bool IsAlive => currentHP > 0;

    public void Construct(CameraController _cameraController, JoyPanelController _joyPanel, TargetStorage _targetStorage,
        BulletPool _bulletPool, ParticlePool _particlePool, ResourcesPool _resourcesPool, World.InfoSplashPool _infoSplashPool,
        BoosterManager _boosterManager, TutorialSystem _tutorialSystem)
    {
        mainCam = _cameraController;
        cameraTransform = _cameraController.GetMainCamera?.Transform;
        mainJoystick = _joyPanel.GetJoystick as HeroJoystick;
        if (_joyPanel.GetJoystick != null && mainJoystick == null)
        {
            Log.Warning($"the joystick on '{_joyPanel.Name}' is not a {nameof(HeroJoystick)}; the hero will not walk");
        }
        targetStorage = _targetStorage;
        bulletPool = _bulletPool;
        particlePool = _particlePool;
        resourcesPool = _resourcesPool;
        infoSplashPool = _infoSplashPool;
        boosterManager = _boosterManager;
        tutorialSystem = _tutorialSystem;
    }

    /// <summary>Turns the body to the spawn point's facing and records which kind of scene this is.</summary>
    public void Init(bool _isDungeon)
    {
        var parent = Transform.Parent;
        if (playerBody != null && parent != null)
        {
            playerBody.Rotation = parent.Rotation;
        }
        inDungeon = _isDungeon;
        if (tutorialStorage != null)
        {
            tutorialStorage.InDungeon = _isDungeon;
        }
    }

    public void GetDamage(int _damage)
    {
        if (isDead)
        {
            return;
        }
        currentHP -= _damage;
        UnitLook.ShowDamage(infoSplashPool, World.Random, Transform.Position, _damage, _damage < 0 ? HealColor : UnitLook.DamageColor);
        if (_damage > 0)
        {
            SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.HeroHit, Transform.Position);
        }
        if (currentHP > 0)
        {
            playerStatusBar?.SetStatusBar(currentHP);
            return;
        }
        playerStatusBar?.HideStatusBar();
        PlayerDie();
    }

    public void Treat(int _health)
    {
        if (isDead || currentHP >= startingHP)
        {
            return;
        }
        GetDamage(-_health);
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(Transform.Position + new Vector3(0f, 5f, 0f), ParticleType.Treat);
        }
        if (currentHP > startingHP)
        {
            currentHP = startingHP;
        }
        playerStatusBar?.SetStatusBar(currentHP);
    }

    public void SelectTarget(bool _select)
    {
    }

    /// <summary>A footfall: a puff of dust where the foot came down.</summary>
    public void Step(Vector3 _position)
    {
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundCues.StepOn(inDungeon), _position);
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(_position, ParticleType.Step);
        }
    }

    /// <summary>A firing moment of the attack animation.</summary>
    public void Fire() => playerAttack?.Fire();

    protected override void Awake()
    {
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }
        for (var i = 0; i < mercenaryPoints.Count; i++)
        {
            mercenaryPoints[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        GameManager.LevelStartAction += LevelStartReaction;
        GameManager.ShowTutorialTarget += CameraAway;
        GameManager.ShowPlayer += CameraBack;
        Player.ChangeTechAction += ChangeTechReaction;
        UIController.ShowUIPanelAloneAction += ShowUIPanelAloneAction;
        if (resourcesPool != null)
        {
            resourcesPool.ResourceChangeAction += ResourceChangeReaction;
        }
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction += StartBoosterReaction;
            boosterManager.StopBoosterAction += StopBoosterReaction;
        }
        if (tutorialSystem != null)
        {
            tutorialSystem.StartKillEnemy += StartKillEnemy;
        }
    }

    protected override void OnDisable()
    {
        GameManager.LevelStartAction -= LevelStartReaction;
        GameManager.ShowTutorialTarget -= CameraAway;
        GameManager.ShowPlayer -= CameraBack;
        Player.ChangeTechAction -= ChangeTechReaction;
        UIController.ShowUIPanelAloneAction -= ShowUIPanelAloneAction;
        if (resourcesPool != null)
        {
            resourcesPool.ResourceChangeAction -= ResourceChangeReaction;
        }
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction -= StartBoosterReaction;
            boosterManager.StopBoosterAction -= StopBoosterReaction;
        }
        if (tutorialSystem != null)
        {
            tutorialSystem.StartKillEnemy -= StartKillEnemy;
        }
    }

    protected override void Update()
    {
        // Before the level starts there is no record to walk for.
        if (!canMove || thisPlayer == null)
        {
            return;
        }
        if (cameraHold > 0f)
        {
            cameraHold -= Time.DeltaTime;
        }
        MoveStep();
        playerAttack?.AttackStep();
    }

    /// <summary>
    /// While the camera shows the tutorial's next target the hero stands, so it cannot walk off where
    /// the player cannot see it; should the camera never say it is back, the hold ends by itself.
    /// </summary>
    private void CameraAway(Transform _) => cameraHold = CameraHoldLimit;

    private void CameraBack() => cameraHold = 0f;

    private void LevelStartReaction()
    {
        thisPlayer = playerStorage?.ConcretePlayer;
        mainCam?.RaiseSetHeroFollow(Transform);
        playerBody?.GameObject.SetActive(true);
        if (navAgent != null)
        {
            navAgent.Enabled = true;
        }
        canMove = !isDead;
        targetStorage?.RegisterAlly(this);
        if (thisPlayer != null && gameStorage != null)
        {
            startingHP = currentHP = gameStorage.GetPlayerHP(thisPlayer.CheckTechnology(TechnologyType.HealthAmount));
            attackDistance = gameStorage.GetPlayerAttackDistance(thisPlayer.CheckTechnology(TechnologyType.AttackDistance));
            attackPower = gameStorage.GetPlayerPower(thisPlayer.CheckTechnology(TechnologyType.Weapon));
        }
        SelectWeapon();
        if (inDungeon && thisPlayer != null && mercenaryPrefab != null)
        {
            MercenarySquad.Spawn(this, mercenaryPoints, mercenaryPrefab, thisPlayer.PlayerMercenaries, targetStorage, infoSplashPool, particlePool, bulletPool);
        }
        if (playerStatusBar != null)
        {
            playerStatusBar.GameObject.SetActive(inDungeon);
            playerStatusBar.Init(startingHP, 0);
        }
    }

    /// <summary>In a dungeon the weapon follows the weapon level, a new one every ten levels; the base is unarmed.</summary>
    private void SelectWeapon()
    {
        if (inDungeon && thisPlayer != null)
        {
            var q = thisPlayer.CheckTechnology(TechnologyType.Weapon) / 10;
            currentItem = q is >= 0 and <= 3 ? (ItemType)(q + 1) : ItemType.Flamethrower;
            playerAnimatorController?.HaveWeapon(true);
            shotPosition = itemSelector?.GetShotPosition(currentItem);
        }
        else
        {
            currentItem = ItemType.None;
            playerAnimatorController?.HaveWeapon(false);
        }
        itemSelector?.ItemShow(currentItem);
    }

    private void MoveStep()
    {
        moveVector = Vector3.Zero;
        var direction = IsHeldByCamera ? Vector2.Zero : mainJoystick?.Direction ?? Vector2.Zero;
        if (direction.LengthSquared() > 0f)
        {
            if (!thisPlayer!.MoveTutorialCompleted)
            {
                thisPlayer.MoveTutorialCompleted = true;
                GameManager.RaiseFirstMove();
            }
            if (InOperation)
            {
                StopOperation();
            }
            var world = Vector3.Transform(new Vector3(direction.X, direction.Y, 0f), SteeringRotation());
            moveVector = MathUtil.NormalizeSafe(new Vector3(world.X, 0f, world.Z));
            CanAttack = false;
        }
        else
        {
            CanAttack = true;
        }

        moveVector += World.GetSystem<PhysicsWorld>().Gravity;
        characterController?.Move(moveVector * speedFactor * Time.DeltaTime * additionalSpeed);

        if ((moveVector.X == 0f && moveVector.Z == 0f) || !canMove)
        {
            playerAnimatorController?.StopMove();
        }
        else
        {
            playerAnimatorController?.SetSpeed(characterController?.Velocity.Length() ?? 0f);
        }

        moveVector.Y = 0f;
        TurnBody();
    }

    /// <summary>
    /// The view the stick steers by: the hero camera's as it stands once settled on the hero. The camera
    /// itself lags behind the hero and turns to keep it in sight meanwhile; steering by where it happens
    /// to look would bend every sideways walk toward the camera, so strafing left and right would drift.
    /// </summary>
    public Quaternion SteeringRotation()
    {
        var view = mainCam?.playerCamera;
        if (view != null)
        {
            var look = view.LookOffset - view.FollowOffset;
            if (look.X * look.X + look.Z * look.Z > 1e-6f)
            {
                return MathUtil.LookRotation(look, Vector3.UnitY);
            }
        }
        return cameraTransform?.Rotation ?? Quaternion.Identity;
    }

    private void TurnBody()
    {
        if (playerBody == null)
        {
            return;
        }
        if (currentTarget != null)
        {
            var position = Transform.Position;
            var target = currentTarget.Position;
            rotateTargeterVector = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
            if (rotateTargeterVector.LengthSquared() > 0f)
            {
                playerBody.Rotation = MathUtil.LookRotation(rotateTargeterVector, Vector3.UnitY);
            }
            return;
        }
        if (moveVector.LengthSquared() <= 0f)
        {
            return;
        }
        var turned = RotateTowards(playerBody.Forward, moveVector, rotationFactor * Time.DeltaTime);
        playerBody.Rotation = MathUtil.LookRotation(turned, Vector3.UnitY);
    }

    /// <summary>Turns a horizontal direction about the vertical toward another by at most so many radians, keeping its length.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        var from = new Vector2(current.X, current.Z);
        var to = new Vector2(target.X, target.Z);
        if (from.LengthSquared() < 1e-12f)
        {
            return target;
        }
        if (to.LengthSquared() < 1e-12f)
        {
            return current;
        }
        // Angle from "from" to "to" about +y; in this left-handed world a positive turn goes from +z toward +x.
        var angle = MathF.Atan2(from.Y * to.X - from.X * to.Y, Vector2.Dot(from, to));
        var step = Math.Clamp(angle, -maxRadians, maxRadians);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step);
        return Vector3.Transform(current, rotation);
    }

    private void StopOperation()
    {
        playerAttack?.StopFlame();
        playerAnimatorController?.StopOperation();
        InOperation = false;
        currentTarget = null;
    }

    private void PlayerDie()
    {
        isDead = true;
        GameManager.RaisePlayerDie(true);
        if (characterController != null)
        {
            characterController.Enabled = false;
        }
        canMove = false;
        playerAnimatorController?.StopMove();
        playerAttack?.StopFlame();
        playerAnimatorController?.StopOperation();
        playerAnimatorController?.PlayerDie();
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(Transform.Position, ParticleType.DeathPuddle);
        }
        UnitLook.PaintCorpse(unitRenderers, deathColor);
        finishRun ??= FinishRun;
        Transform.TweenScaleX(1f, DeathSequenceTime).OnComplete(finishRun);
    }

    private static void FinishRun() => GameManager.RaiseLevelFinish(LevelResult.Lose);

    private void ChangeTechReaction(TechnologyType _technologyType) => playerStatusBar?.ChangeLevel(0);

    private void ShowUIPanelAloneAction(UIPanelType _uiPanelType)
    {
        switch (_uiPanelType)
        {
            case UIPanelType.Game:
                canMove = !isDead;
                break;
            case UIPanelType.Upgrade:
            case UIPanelType.Booster:
            case UIPanelType.Mercenary:
                canMove = false;
                break;
        }
    }

    private void ResourceChangeReaction(ResourceType _resourceType, int _count)
    {
        if (_count <= 0 || infoSplashPool == null || !infoSplashPool.HasInfoSplashListeners)
        {
            return;
        }
        var up = RandomRange(1.3f, 1.8f);
        var right = RandomRange(2f, 3f);
        var position = Transform.Position + Vector3.UnitY * up + Vector3.UnitX * right;
        infoSplashPool.RaiseShowInfoSplash(position, _count, GainColor, resourcesStorage?.GetResourceSprite(_resourceType));
    }

    private void StartBoosterReaction(BoosterUnit _boosterUnit)
    {
        var index = _boosterUnit.GetBoosterIndex;
        switch (_boosterUnit.GetBoosterType)
        {
            case BoosterType.ExtraPower:
                additionalPower = (int)index;
                break;
            case BoosterType.MoveSpeed:
                additionalSpeed = index / 100f + 1f;
                break;
            case BoosterType.Regeneration:
                additionalRegeneration = (int)index;
                StopRegeneration();
                regenerationCoroutine = StartRoutine(Regeneration());
                break;
        }
    }

    private void StopBoosterReaction(BoosterUnit _boosterUnit)
    {
        additionalSpeed = 1f;
        additionalRegeneration = 0;
        additionalPower = 0;
        StopRegeneration();
    }

    private void StopRegeneration()
    {
        if (regenerationCoroutine.IsRunning)
        {
            StopRoutine(regenerationCoroutine);
        }
        regenerationCoroutine = RoutineHandle.None;
    }

    /// <summary>Heals one point at a time, so a booster of n heals n points a minute; only in a dungeon.</summary>
    private IEnumerator Regeneration()
    {
        while (true)
        {
            if (!inDungeon || additionalRegeneration == 0)
            {
                regenerationCoroutine = RoutineHandle.None;
                yield break;
            }
            regenerationWait.Seconds = 60f / additionalRegeneration;
            yield return regenerationWait;
            Treat(1);
        }
    }

    private void StartKillEnemy() => StartRoutine(WaitForNearestEnemy());

    /// <summary>Points the tutorial at the first living enemy the hero notices.</summary>
    private IEnumerator WaitForNearestEnemy()
    {
        while (NearestEnemy == null || !NearestEnemy.IsAlive)
        {
            yield return null;
        }
        if (tutorialStorage != null)
        {
            tutorialStorage.TutorialTarget = NearestEnemy.TargetTransform;
        }
    }

    private float RandomRange(float min, float max) => min + (max - min) * (float)World.Random.NextDouble();
}
