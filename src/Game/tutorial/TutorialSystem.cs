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

    /// <summary>The world reports that a step's goal was reached.</summary>
    public event Action<TutorialType>? FinishTutorialStepAction;

    public void RaiseStartPortalStep() => StartPortalStep?.Invoke();

    public void RaiseStartChestStep() => StartChestStep?.Invoke();

    public void RaiseStartKillEnemy() => StartKillEnemy?.Invoke();

    public void RaiseFinishTutorialStep(TutorialType type) => FinishTutorialStepAction?.Invoke(type);
}
