/*
 * Turns the events of one TutorialSystem, plus two static events of the game, into lists and a
 * counter that a test can compare afterwards. The constructor subscribes one handler per event and
 * Dispose takes the same handlers off again, so a recorder knows nothing of what was raised before
 * it was built. Starts and finishes are kept as plain strings in the order raised, which lets a
 * test state a whole run of steps as one array.
 */
using CodeBase.CommonCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Tutorial;

/// <summary>
/// Writes down what the tutorial asks of the world and shows the player: step starts, finish reports,
/// camera requests, banner texts and completions. Dispose it before the world, so no static listener stays.
/// </summary>
internal sealed class TutorialRecorder : IDisposable
{
    private readonly TutorialSystem tutorial;

    public TutorialRecorder(TutorialSystem tutorial)
    {
        this.tutorial = tutorial;
        tutorial.StartPortalStep += OnPortal;
        tutorial.StartKillEnemy += OnEnemy;
        tutorial.StartChestStep += OnChest;
        tutorial.StartRoomOpen += OnRoomOpen;
        tutorial.StartFirstInteract += OnFirst;
        tutorial.StartSecondInteract += OnSecond;
        tutorial.FinishTutorialStepAction += OnFinish;
        tutorial.FinishTutorialRoomStepAction += OnFinishRoom;
        tutorial.TutorialCompleteAction += OnComplete;
        // These two events belong to the classes and not to an instance, so what another running
        // game raised would land in this recorder too.
        GameManager.ShowTutorialTarget += OnShowTarget;
        GamePanelController.ShowInfoAction += OnShowInfo;
    }

    /// <summary>"Portal", "OpenRoom UpgradesRoom", ... in the order they started.</summary>
    public List<string> Starts { get; } = new();

    /// <summary>
    /// A report without a room reads "Portal"; one with a room reads "OpenRoom UpgradesRoom".
    /// </summary>
    public List<string> Finishes { get; } = new();

    /// <summary>
    /// Holds the transforms themselves, so tests can tell which object was shown and not just where
    /// it stood.
    /// </summary>
    public List<Transform> Shown { get; } = new();

    public List<string> Messages { get; } = new();

    public int Completions { get; private set; }

    /// <summary>
    /// Mirrors the constructor line by line; a subscription added there needs its removal here.
    /// </summary>
    public void Dispose()
    {
        tutorial.StartPortalStep -= OnPortal;
        tutorial.StartKillEnemy -= OnEnemy;
        tutorial.StartChestStep -= OnChest;
        tutorial.StartRoomOpen -= OnRoomOpen;
        tutorial.StartFirstInteract -= OnFirst;
        tutorial.StartSecondInteract -= OnSecond;
        tutorial.FinishTutorialStepAction -= OnFinish;
        tutorial.FinishTutorialRoomStepAction -= OnFinishRoom;
        tutorial.TutorialCompleteAction -= OnComplete;
        GameManager.ShowTutorialTarget -= OnShowTarget;
        GamePanelController.ShowInfoAction -= OnShowInfo;
    }

    private void OnPortal() => Starts.Add(nameof(TutorialType.Portal));

    private void OnEnemy() => Starts.Add(nameof(TutorialType.Enemy));

    private void OnChest() => Starts.Add(nameof(TutorialType.Chest));

    private void OnRoomOpen(RoomType room) => Starts.Add($"{TutorialType.OpenRoom} {room}");

    private void OnFirst(RoomType room) => Starts.Add($"{TutorialType.RoomInteractFirst} {room}");

    private void OnSecond(RoomType room) => Starts.Add($"{TutorialType.RoomInteractSecond} {room}");

    private void OnFinish(TutorialType type) => Finishes.Add(type.ToString());

    private void OnFinishRoom(TutorialType type, RoomType room) => Finishes.Add($"{type} {room}");

    private void OnComplete() => Completions++;

    private void OnShowTarget(Transform target) => Shown.Add(target);

    private void OnShowInfo(InfoType type, string text)
    {
        // Banners of other kinds, such as NewLevel, come through the same event and would
        // otherwise mix with the tutorial's messages.
        if (type == InfoType.TextInfo)
        {
            Messages.Add(text);
        }
    }
}
