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
    public PlayerStorage? playerStorageSO;
    public bool isDevMode;

    private bool playerIsLoaded;
    private SceneLoader? sceneLoader;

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
    }

    public void Construct(SceneLoader _sceneLoader) => sceneLoader = _sceneLoader;

    /// <summary>Writes the record, but only once it has been loaded: before that there is nothing worth keeping.</summary>
    public void SavePlayer()
    {
        if (playerIsLoaded)
        {
            playerStorageSO?.SavePlayer();
        }
    }

    protected override void Awake()
    {
        IsDevMode = isDevMode;
        World.Application.KeepScreenOn = true;
        World.GetSystem<TweenSystem>().SetCapacity(1500, 50);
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
        else if (_result == LevelResult.Lose)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.Defeat);
        }
        sceneLoader?.LoadBase(true);
    }

    private void DungeonLoading() => sceneLoader?.LoadDungeon();
}
