using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.Tutorial;

/// <summary>
/// Leads a new player through the game step by step. A game-wide service. The world's parts listen to
/// the step starts to name their targets and report finished goals; the steps themselves come with the
/// tutorial.
/// </summary>
public sealed class TutorialSystem : Component
{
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

    public void RaiseStartPortalStep() => StartPortalStep?.Invoke();

    public void RaiseStartChestStep() => StartChestStep?.Invoke();

    public void RaiseStartKillEnemy() => StartKillEnemy?.Invoke();

    public void RaiseStartRoomOpen(RoomType room) => StartRoomOpen?.Invoke(room);

    public void RaiseStartFirstInteract(RoomType room) => StartFirstInteract?.Invoke(room);

    public void RaiseStartSecondInteract(RoomType room) => StartSecondInteract?.Invoke(room);

    public void RaiseFinishTutorialStep(TutorialType type) => FinishTutorialStepAction?.Invoke(type);

    public void RaiseFinishTutorialRoomStep(TutorialType type, RoomType room) => FinishTutorialRoomStepAction?.Invoke(type, room);
}
