using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// A room of the base that the player buys. Closed and blocked while the room it depends on is still
/// closed (obstacle, contents hidden, door locked, a notice); closed and payable once that room is open
/// (the payment zone shows); open once paid (the door slides open and the contents appear). The amount
/// still owed lives in the player record, so a room can be paid over several visits.
/// </summary>
public sealed class RoomController : Component
{
    /// <summary>Seconds from the last payment to the end of the tutorial's room-opening step.</summary>
    public const float OpeningTime = 1f;

    public PlayerStorage? playerStorage;
    public TutorialStorage? tutorialStorage;
    public RoomType thisRoomType;
    public RoomType blockRoomType;
    public int openingCost = 100;
    public ResourceType openingCurrency = ResourceType.Coin;
    public TakeZone? roomOpeningZone;
    public GameObject? infoText;
    public Transform? firstInteract;
    public Transform? secondInteract;
    public GameObject? obstacle;
    public DoorController? doorController;
    public readonly List<GameObject> hiddenObjects = new();

    private PlayerRoom? concreteRoom;
    private TutorialSystem? tutorialSystem;
    private Action? unlockRoom;
    private Action? finishOpening;

    /// <summary>Raised when any room has just been paid; every enabled room then checks itself again.</summary>
    public static event Action? RoomOpeningAction;

    public static bool HasRoomOpeningListeners => RoomOpeningAction != null;

    /// <summary>This room's entry in the player record, once the room has been enabled.</summary>
    public PlayerRoom? ConcreteRoom => concreteRoom;

    public bool IsOpen => concreteRoom is { OpeningStatus: 0 };

    /// <summary>Closed, and the room it depends on is not open yet: no payment zone.</summary>
    public bool IsBlocked => !IsOpen && infoText is { ActiveSelf: true };

    public void Construct(TutorialSystem _tutorialSystem) => tutorialSystem = _tutorialSystem;

    public void RegisterRoom()
    {
        var player = playerStorage?.ConcretePlayer;
        if (player == null)
        {
            return;
        }
        concreteRoom = player.GetRoom(thisRoomType);
        if (concreteRoom == null)
        {
            concreteRoom = new PlayerRoom(thisRoomType, openingCost, openingCost);
            player.AddRoom(concreteRoom);
        }
        CheckRoomStatus();
    }

    public void CheckRoomStatus()
    {
        if (concreteRoom == null)
        {
            return;
        }
        if (concreteRoom.OpeningStatus != 0)
        {
            CloseRoom();
            var blocker = blockRoomType == RoomType.None ? null : playerStorage?.ConcretePlayer.GetRoom(blockRoomType);
            if (blockRoomType != RoomType.None && (blocker == null || blocker.OpeningStatus != 0))
            {
                roomOpeningZone?.GameObject.SetActive(false);
                infoText?.SetActive(true);
                return;
            }
            if (roomOpeningZone != null)
            {
                roomOpeningZone.Init(concreteRoom, openingCurrency, unlockRoom ??= UnlockRoom);
                roomOpeningZone.GameObject.SetActive(true);
            }
            infoText?.SetActive(false);
            return;
        }
        infoText?.SetActive(false);
        OpenRoom();
    }

    public void OpenRoom()
    {
        obstacle?.SetActive(false);
        for (var i = 0; i < hiddenObjects.Count; i++)
        {
            hiddenObjects[i].SetActive(true);
        }
        roomOpeningZone?.GameObject.SetActive(false);
        doorController?.UnlockDoor();
    }

    public void CloseRoom()
    {
        obstacle?.SetActive(true);
        for (var i = 0; i < hiddenObjects.Count; i++)
        {
            hiddenObjects[i].SetActive(false);
        }
        doorController?.LockDoor();
    }

    /// <summary>The price has been paid: every room checks itself, this one opens with its door sliding.</summary>
    public void UnlockRoom()
    {
        RoomOpeningAction?.Invoke();
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.RoomOpen, Transform.Position);
        OpenRoom();
        doorController?.OpenDoor();
        Transform.TweenScale(1f, OpeningTime).OnComplete(finishOpening ??= FinishOpening);
    }

    protected override void OnEnable()
    {
        RegisterRoom();
        RoomOpeningAction += CheckRoomStatus;
        if (tutorialSystem != null)
        {
            tutorialSystem.StartRoomOpen += StartRoomOpen;
            tutorialSystem.StartFirstInteract += StartFirstInteract;
            tutorialSystem.StartSecondInteract += StartSecondInteract;
        }
    }

    protected override void OnDisable()
    {
        RoomOpeningAction -= CheckRoomStatus;
        if (tutorialSystem != null)
        {
            tutorialSystem.StartRoomOpen -= StartRoomOpen;
            tutorialSystem.StartFirstInteract -= StartFirstInteract;
            tutorialSystem.StartSecondInteract -= StartSecondInteract;
        }
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private void FinishOpening() => tutorialSystem?.RaiseFinishTutorialStep(TutorialType.OpenRoom);

    private void StartRoomOpen(RoomType room)
    {
        if (room == thisRoomType && tutorialStorage != null && roomOpeningZone != null)
        {
            tutorialStorage.TutorialTarget = roomOpeningZone.Transform;
        }
    }

    private void StartFirstInteract(RoomType room)
    {
        if (room == thisRoomType && tutorialStorage != null && firstInteract != null)
        {
            tutorialStorage.TutorialTarget = firstInteract;
        }
    }

    private void StartSecondInteract(RoomType room)
    {
        if (room == thisRoomType && tutorialStorage != null && secondInteract != null)
        {
            tutorialStorage.TutorialTarget = secondInteract;
        }
    }
}
