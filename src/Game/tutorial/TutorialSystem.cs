using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Mathematics;

namespace CodeBase.Tutorial;

/// <summary>
/// Leads a new player through the game step by step. A game-wide service. For the active step it asks
/// the part of the world that owns the goal to name its target, floats an arrow above that target, lets
/// the camera show it and puts the step's message in the banner; the step ends when the world reports
/// the goal reached, and the next starts at once. When the list runs out the record marks the tutorial
/// completed and it never runs again.
/// </summary>
/// <remarks>
/// The step index is not saved: at each level start in the base it is rebuilt from the level reached
/// and the rooms already open, so a returning player picks up at the first room still closed.
/// </remarks>
public sealed class TutorialSystem : Component
{
    public const float ObjectHeight = 5f;
    public const float RoomHeight = 4f;

    public PlayerStorage? playerStorage;
    public TutorialStorage? tutorialStorage;
    public Template? arrowPrefab;
    public float arrowMoveSpeed = 10f;
    public float deltaY = ObjectHeight;

    /// <summary>What each room is paid in; a room step waits while the player holds none of it. Coins when unlisted.</summary>
    public readonly Dictionary<RoomType, ResourceType> roomCurrencies = new();

    private TutorialStep? activeTutorialStep;
    private int tutorialStepIndex;
    private Transform? tutorialArrow;
    private RoutineHandle arrowCoroutine;
    private SceneLoader? sceneLoader;
    private bool levelStartPending;
    private Action? reactToLevelStart;
    private Action? levelReady;
    private Action? noMoneyReaction;
    private Action<TutorialType>? finishStep;
    private Action<TutorialType, RoomType>? finishRoomStep;

    public event Action? TutorialCompleteAction;

    public event Action? StartPortalStep;

    public event Action? StartChestStep;

    public event Action? StartKillEnemy;

    /// <summary>A room step begins: the room of that type names its payment zone.</summary>
    public event Action<RoomType>? StartRoomOpen;

    /// <summary>A room step begins: the room of that type names its first interaction point.</summary>
    public event Action<RoomType>? StartFirstInteract;

    /// <summary>A room step begins: the room of that type names its second interaction point.</summary>
    public event Action<RoomType>? StartSecondInteract;

    /// <summary>The world reports that a step's goal was reached.</summary>
    public event Action<TutorialType>? FinishTutorialStepAction;

    /// <summary>The world reports that a room step's goal was reached in a room.</summary>
    public event Action<TutorialType, RoomType>? FinishTutorialRoomStepAction;

    /// <summary>The step waiting for its finish report, or none (before the first move, or once completed).</summary>
    public TutorialStep? ActiveStep => activeTutorialStep;

    public int StepIndex => tutorialStepIndex;

    /// <summary>The arrow that floats above the target.</summary>
    public Transform? Arrow => tutorialArrow;

    /// <summary>Whether the tutorial waits for the player's first move before it begins.</summary>
    public bool IsWaitingForFirstMove { get; private set; }

    public void RaiseStartPortalStep() => StartPortalStep?.Invoke();

    public void RaiseStartChestStep() => StartChestStep?.Invoke();

    public void RaiseStartKillEnemy() => StartKillEnemy?.Invoke();

    public void RaiseStartRoomOpen(RoomType room) => StartRoomOpen?.Invoke(room);

    public void RaiseStartFirstInteract(RoomType room) => StartFirstInteract?.Invoke(room);

    public void RaiseStartSecondInteract(RoomType room) => StartSecondInteract?.Invoke(room);

    public void RaiseFinishTutorialStep(TutorialType type) => FinishTutorialStepAction?.Invoke(type);

    public void RaiseFinishTutorialRoomStep(TutorialType type, RoomType room) => FinishTutorialRoomStepAction?.Invoke(type, room);

    /// <summary>After each new-level banner: picks the step to resume at and starts it, or waits for the first move.</summary>
    public void ReactToLevelStart()
    {
        // The first banner of a run ends while the base is still loading: its rooms and portal could not
        // answer a step yet, so the reaction waits for the scene.
        if (IsSceneLoading())
        {
            levelStartPending = true;
            return;
        }
        levelStartPending = false;
        PlaceArrow();
        var player = playerStorage?.ConcretePlayer;
        if (player == null || tutorialStorage == null)
        {
            return;
        }
        if (player.IsTutorialCompleted)
        {
            Unsubscribe();
            return;
        }
        if (!tutorialStorage.InDungeon)
        {
            tutorialStepIndex = ResumeIndex(player, tutorialStorage);
        }
        if (player.MoveTutorialCompleted)
        {
            StopWaitingForFirstMove();
            SelectTutorialStep();
            return;
        }
        if (!IsWaitingForFirstMove)
        {
            IsWaitingForFirstMove = true;
            GameManager.FirstMoveAction += reactToLevelStart;
        }
    }

    /// <summary>Where a player picks the tutorial up in the base: the start on level 1, else the first room still closed.</summary>
    public static int ResumeIndex(Player player, TutorialStorage storage)
    {
        if (player.CurrentLevel == 1)
        {
            return 0;
        }
        foreach (var room in TutorialStorage.ResumeRooms)
        {
            if (!player.IsRoomOpened(room))
            {
                return storage.IndexOfOpenRoom(room);
            }
        }
        return storage.tutorial.Count;
    }

    protected override void Awake()
    {
        // The loader is made just before this service; a world without one (a test bench) loads no scenes.
        if (World.GetSystem<ProjectContext>().Container.TryResolve(typeof(SceneLoader), out var loader))
        {
            sceneLoader = (SceneLoader)loader;
        }
        reactToLevelStart ??= ReactToLevelStart;
        if (tutorialArrow == null && arrowPrefab != null)
        {
            var arrow = arrowPrefab.Instantiate(GameObject.Scene, Vector3.Zero, Quaternion.Identity);
            tutorialArrow = arrow.Transform;
            arrow.SetActive(false);
        }
        tutorialStepIndex = 0;
    }

    protected override void OnEnable()
    {
        reactToLevelStart ??= ReactToLevelStart;
        levelReady ??= LevelReady;
        noMoneyReaction ??= NoMoneyReaction;
        finishStep ??= FinishTutorialStepReaction;
        finishRoomStep ??= FinishTutorialRoomStepReaction;
        GameManager.HideStartInfoAction += reactToLevelStart;
        GameManager.LevelStartAction += levelReady;
        GameManager.PlayerNoMoneyAction += noMoneyReaction;
        FinishTutorialStepAction += finishStep;
        FinishTutorialRoomStepAction += finishRoomStep;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        GameManager.HideStartInfoAction -= reactToLevelStart;
        GameManager.LevelStartAction -= levelReady;
        StopWaitingForFirstMove();
        GameManager.PlayerNoMoneyAction -= noMoneyReaction;
        FinishTutorialStepAction -= finishStep;
        FinishTutorialRoomStepAction -= finishRoomStep;
    }

    private void StopWaitingForFirstMove()
    {
        IsWaitingForFirstMove = false;
        GameManager.FirstMoveAction -= reactToLevelStart;
    }

    /// <summary>Whether the scene the loader is bringing in is not running yet.</summary>
    private bool IsSceneLoading()
    {
        if (sceneLoader == null || sceneLoader.CurrentScene == SceneType.None)
        {
            return false;
        }
        return World.GetScene(sceneLoader.CurrentScene.ToString())?.IsRunning != true;
    }

    private void LevelReady()
    {
        if (levelStartPending)
        {
            levelStartPending = false;
            StartRoutine(ReactNextFrame());
        }
    }

    /// <summary>
    /// The new scene's parts answer the level start too, the hero by taking the camera back: reacting a
    /// frame later lets the camera's move to the first target stand.
    /// </summary>
    private IEnumerator ReactNextFrame()
    {
        yield return null;
        ReactToLevelStart();
    }

    private void SelectTutorialStep()
    {
        activeTutorialStep = tutorialStorage?.GetTutorialStep(tutorialStepIndex);
        if (activeTutorialStep != null)
        {
            CheckTutorialStep(activeTutorialStep);
            return;
        }
        var lastMessage = tutorialStorage?.LastMessage ?? "";
        if (lastMessage.Length > 0)
        {
            GamePanelController.RaiseShowInfo(InfoType.TextInfo, lastMessage);
        }
        if (playerStorage != null)
        {
            playerStorage.ConcretePlayer.IsTutorialCompleted = true;
        }
        TutorialCompleteAction?.Invoke();
        Unsubscribe();
    }

    private void CheckTutorialStep(TutorialStep step)
    {
        var inDungeon = tutorialStorage?.InDungeon ?? false;
        switch (step.GetTutorialType)
        {
            case TutorialType.Portal:
                deltaY = ObjectHeight;
                StartPortalStep?.Invoke();
                PlaceArrow();
                ShowTutorialTarget();
                SendMessage(step);
                break;
            case TutorialType.Enemy:
                deltaY = ObjectHeight;
                StartKillEnemy?.Invoke();
                SetArrow();
                SendMessage(step);
                break;
            case TutorialType.Chest:
                deltaY = ObjectHeight;
                StartChestStep?.Invoke();
                PlaceArrow();
                ShowTutorialTarget();
                SendMessage(step);
                break;
            case TutorialType.OpenRoom:
                if (inDungeon)
                {
                    // Waits for the next level start in the base.
                    return;
                }
                if (!CanPay(step.GetRoomType))
                {
                    ClearTarget();
                    return;
                }
                deltaY = RoomHeight;
                StartRoomOpen?.Invoke(step.GetRoomType);
                PlaceArrow();
                ShowTutorialTarget();
                SendMessage(step);
                break;
            case TutorialType.RoomInteractFirst:
            case TutorialType.RoomInteractSecond:
                if (inDungeon)
                {
                    return;
                }
                deltaY = RoomHeight;
                if (step.GetTutorialType == TutorialType.RoomInteractFirst)
                {
                    StartFirstInteract?.Invoke(step.GetRoomType);
                }
                else
                {
                    StartSecondInteract?.Invoke(step.GetRoomType);
                }
                PlaceArrow();
                ShowTutorialTarget();
                SendMessage(step);
                break;
            default:
                if (playerStorage != null)
                {
                    playerStorage.ConcretePlayer.IsTutorialCompleted = true;
                }
                activeTutorialStep = null;
                break;
        }
    }

    /// <summary>Whether the player holds any of what the room is paid in.</summary>
    private bool CanPay(RoomType room)
    {
        var player = playerStorage?.ConcretePlayer;
        var currency = roomCurrencies.TryGetValue(room, out var listed) ? listed : ResourceType.Coin;
        return player != null && player.HaveResources(currency) > 0;
    }

    private void FinishTutorialStepReaction(TutorialType _type)
    {
        if (activeTutorialStep == null || activeTutorialStep.GetTutorialType != _type)
        {
            return;
        }
        NextStep();
    }

    private void FinishTutorialRoomStepReaction(TutorialType _type, RoomType _room)
    {
        if (activeTutorialStep == null || activeTutorialStep.GetTutorialType != _type || activeTutorialStep.GetRoomType != _room)
        {
            return;
        }
        NextStep();
    }

    private void NextStep()
    {
        // An enemy step may end before the hero named its enemy; its arrow must not wake for the next target.
        StopRoutine(arrowCoroutine);
        arrowCoroutine = RoutineHandle.None;
        ClearTarget();
        tutorialStepIndex++;
        SelectTutorialStep();
    }

    private void NoMoneyReaction()
    {
        if (activeTutorialStep?.GetTutorialType == TutorialType.OpenRoom)
        {
            ClearTarget();
        }
    }

    private void ClearTarget()
    {
        if (tutorialStorage != null)
        {
            tutorialStorage.TutorialTarget = null;
        }
        tutorialArrow?.GameObject.SetActive(false);
    }

    private void ShowTutorialTarget()
    {
        var target = tutorialStorage?.TutorialTarget;
        // A target the fog still hides would show the player three seconds of darkness; the arrow and the
        // hero's pointer lead there all the same.
        if (target != null && target.GameObject.GetComponent<FogHideComponent>() is not { IsHidden: true })
        {
            GameManager.RaiseShowTutorialTarget(target);
        }
    }

    private static void SendMessage(TutorialStep step)
    {
        if (step.GetMessage.Length > 0)
        {
            GamePanelController.RaiseShowInfo(InfoType.TextInfo, step.GetMessage);
        }
    }

    private void PlaceArrow()
    {
        if (tutorialArrow == null)
        {
            return;
        }
        var target = tutorialStorage?.TutorialTarget;
        if (target == null)
        {
            tutorialArrow.GameObject.SetActive(false);
            return;
        }
        tutorialArrow.GameObject.SetActive(true);
        tutorialArrow.Position = AboveTarget(target);
    }

    private Vector3 AboveTarget(Transform target) => target.Position + new Vector3(0f, deltaY, 0f);

    /// <summary>The enemy step: the arrow waits for the hero to name an enemy, then keeps up with it.</summary>
    private void SetArrow()
    {
        StopRoutine(arrowCoroutine);
        arrowCoroutine = StartRoutine(ArrowRoutine());
        var target = tutorialStorage?.TutorialTarget;
        if (tutorialArrow == null)
        {
            return;
        }
        if (target != null)
        {
            tutorialArrow.Position = AboveTarget(target);
        }
        tutorialArrow.GameObject.SetActive(target != null);
    }

    private IEnumerator ArrowRoutine()
    {
        tutorialArrow?.GameObject.SetActive(false);
        while (tutorialStorage?.TutorialTarget == null)
        {
            yield return null;
        }
        PlaceArrow();
        ShowTutorialTarget();
        Transform? target;
        while ((target = tutorialStorage?.TutorialTarget) != null)
        {
            if (tutorialArrow != null)
            {
                tutorialArrow.Position = MathUtil.MoveTowards(tutorialArrow.Position, AboveTarget(target), arrowMoveSpeed * Time.DeltaTime);
            }
            yield return null;
        }
        arrowCoroutine = RoutineHandle.None;
    }
}
