using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.CommonCode;

/// <summary>
/// The spine of the game, living in the start scene for the whole run: it owns the game-wide events,
/// moves the game between the base and the dungeon, and decides when the player record is saved.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Seconds of play in the base between saves of whatever changed there.</summary>
    public const float BaseSaveInterval = 30f;

    public PlayerStorage? playerStorageSO;
    public bool isDevMode;

    private bool playerIsLoaded;
    private SceneLoader? sceneLoader;

    // A purchase or an opened room waits for its save while a scene loads.
    private bool saveWanted;
    private float sinceBaseSave;

    public static bool IsDevMode { get; private set; }

    public static event Action? GameStartAction;
    public static event Action? PlayerLoadedAction;
    public static event Action? LevelPrepareAction;
    public static event Action? LevelStartAction;
    public static event Action? HideStartInfoAction;
    public static event Action? DungeonStartAction;
    public static event Action<LevelResult>? LevelFinishAction;
    public static event Action<bool>? PlayerDieAction;
    public static event Action? FirstMoveAction;
    public static event Action<bool, SceneType>? PlayerInPortalAction;
    public static event Action<Transform>? ShowTutorialTarget;
    public static event Action? ShowPlayer;
    public static event Action? PlayerNoMoneyAction;
    public static event Action<float>? EnemyDieAction;

    /// <summary>A technology, booster or mercenary has just been bought.</summary>
    public static event Action? PurchaseAction;

    public bool PlayerIsLoaded => playerIsLoaded;

    public static void RaiseGameStart() => GameStartAction?.Invoke();
    public static void RaisePlayerLoaded() => PlayerLoadedAction?.Invoke();
    public static void RaiseLevelPrepare() => LevelPrepareAction?.Invoke();
    public static void RaiseLevelStart() => LevelStartAction?.Invoke();
    public static void RaiseHideStartInfo() => HideStartInfoAction?.Invoke();
    public static void RaiseDungeonStart() => DungeonStartAction?.Invoke();
    public static void RaiseLevelFinish(LevelResult result) => LevelFinishAction?.Invoke(result);
    public static void RaisePlayerDie(bool playerDie) => PlayerDieAction?.Invoke(playerDie);
    public static void RaiseFirstMove() => FirstMoveAction?.Invoke();
    public static void RaisePlayerInPortal(bool status, SceneType sceneType) => PlayerInPortalAction?.Invoke(status, sceneType);
    public static void RaiseShowTutorialTarget(Transform target) => ShowTutorialTarget?.Invoke(target);
    public static void RaiseShowPlayer() => ShowPlayer?.Invoke();
    public static void RaisePlayerNoMoney() => PlayerNoMoneyAction?.Invoke();
    public static void RaiseEnemyDie(float progress) => EnemyDieAction?.Invoke(progress);
    public static void RaisePurchase() => PurchaseAction?.Invoke();

    /// <summary>Names of game-wide events that still have listeners; empty once every scene is gone.</summary>
    public static IEnumerable<string> EventsWithListeners()
    {
        if (GameStartAction != null) yield return nameof(GameStartAction);
        if (PlayerLoadedAction != null) yield return nameof(PlayerLoadedAction);
        if (LevelPrepareAction != null) yield return nameof(LevelPrepareAction);
        if (LevelStartAction != null) yield return nameof(LevelStartAction);
        if (HideStartInfoAction != null) yield return nameof(HideStartInfoAction);
        if (DungeonStartAction != null) yield return nameof(DungeonStartAction);
        if (LevelFinishAction != null) yield return nameof(LevelFinishAction);
        if (PlayerDieAction != null) yield return nameof(PlayerDieAction);
        if (FirstMoveAction != null) yield return nameof(FirstMoveAction);
        if (PlayerInPortalAction != null) yield return nameof(PlayerInPortalAction);
        if (ShowTutorialTarget != null) yield return nameof(ShowTutorialTarget);
        if (ShowPlayer != null) yield return nameof(ShowPlayer);
        if (PlayerNoMoneyAction != null) yield return nameof(PlayerNoMoneyAction);
        if (EnemyDieAction != null) yield return nameof(EnemyDieAction);
        if (PurchaseAction != null) yield return nameof(PurchaseAction);
    }

    public void Construct(SceneLoader _sceneLoader) => sceneLoader = _sceneLoader;

    /// <summary>Writes the record, but only once it has been loaded: before that there is nothing worth keeping.</summary>
    public void SavePlayer()
    {
        if (playerIsLoaded)
        {
            playerStorageSO?.SavePlayer();
            saveWanted = false;
            sinceBaseSave = 0f;
        }
    }

    protected override void Awake()
    {
        IsDevMode = isDevMode;
        World.Application.KeepScreenOn = true;
        // The engine's pool sizes are the game's too; made up front, so the first fight does not grow them.
        World.GetSystem<TweenSystem>().SetCapacity(TweenSystem.DefaultTweenCapacity, TweenSystem.DefaultSequenceCapacity);
    }

    protected override void OnEnable()
    {
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction += PrepareLevel;
            sceneLoader.FinishSceneLoadingAction += LevelReady;
        }
        LevelStartAction += StartLevel;
        PlayerLoadedAction += PlayerLoaded;
        GameStartAction += StartGame;
        LevelFinishAction += LevelFinish;
        LevelPrepareAction += DungeonLoading;
        PurchaseAction += WantSave;
        RoomController.RoomOpeningAction += WantSave;
    }

    protected override void OnDisable()
    {
        if (sceneLoader != null)
        {
            sceneLoader.StartSceneLoadingAction -= PrepareLevel;
            sceneLoader.FinishSceneLoadingAction -= LevelReady;
        }
        LevelStartAction -= StartLevel;
        PlayerLoadedAction -= PlayerLoaded;
        GameStartAction -= StartGame;
        LevelFinishAction -= LevelFinish;
        LevelPrepareAction -= DungeonLoading;
        PurchaseAction -= WantSave;
        RoomController.RoomOpeningAction -= WantSave;
    }

    /// <summary>
    /// Besides the scene changes, pause and quit, the record is saved right after a purchase or an opened
    /// room, and every <see cref="BaseSaveInterval"/> seconds in the base (written only if something
    /// changed): a crash then loses little. Never while a scene loads, which saves as it starts.
    /// </summary>
    protected override void Update()
    {
        if (sceneLoader == null || sceneLoader.IsLoading)
        {
            return;
        }
        if (sceneLoader.CurrentScene == SceneType.PlayerBase)
        {
            sinceBaseSave += Time.UnscaledDeltaTime;
        }
        if (saveWanted || sinceBaseSave >= BaseSaveInterval)
        {
            SavePlayer();
        }
    }

    private void WantSave()
    {
        saveWanted = true;
        if (sceneLoader is { IsLoading: false })
        {
            SavePlayer();
        }
    }

    protected override void Start() => RaiseGameStart();

    protected override void OnDestroy() => SavePlayer();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SavePlayer();
        }
    }

    protected override void OnApplicationQuit() => SavePlayer();

    private void PrepareLevel(SceneType _obj) => SavePlayer();

    private void LevelReady(SceneType _sceneType)
    {
        SoundManager.RaisePlayMusic(_sceneType == SceneType.Dungeon ? SoundType.DungeonTheme : SoundType.MainMelody);
        RaiseLevelStart();
        if (_sceneType == SceneType.Dungeon)
        {
            RaiseDungeonStart();
            playerStorageSO?.ConcretePlayer.StartNewLevel();
            // The run counts from here on, whatever happens to the process.
            WantSave();
        }
    }

    private void StartLevel() => UIController.RaiseShowUIPanelAlone(UIPanelType.Game);

    private void StartGame() => UIController.RaiseShowUIPanelAlone(UIPanelType.Promo);

    private void PlayerLoaded()
    {
        playerIsLoaded = true;
        SoundManager.RaisePlayMusic(SoundType.MainMelody);
        sceneLoader?.LoadBase(false);
    }

    private void LevelFinish(LevelResult _result)
    {
        if (_result == LevelResult.Win)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.Win);
            playerStorageSO?.ConcretePlayer.CompleteDungeon();
        }
        sceneLoader?.LoadBase(true);
    }

    private void DungeonLoading() => sceneLoader?.LoadDungeon();
}
