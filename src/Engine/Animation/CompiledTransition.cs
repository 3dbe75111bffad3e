/*
 * Resolves the target state and the condition parameters of a transition to indices through the
 * tables of the controller being compiled. The source state is not stored here, because
 * CompiledController groups transitions by it.
 */
namespace Delvehold.Engine.Animation;

/// <summary>A transition with its states and parameters resolved to indices.</summary>
internal sealed class CompiledTransition
{
    public CompiledTransition(AnimatorTransition source, CompiledController controller)
    {
        Source = source;
        To = controller.StateByName[source.To];
        // Validated exit times are 0 or more, so -1 cannot clash with a real one; an exit time of
        // 0 still counts as set.
        ExitTime = source.ExitTime ?? -1f;
        Duration = source.Duration;
        CanTransitionToSelf = source.CanTransitionToSelf;
        Conditions = new CompiledCondition[source.Conditions.Count];
        for (var i = 0; i < Conditions.Length; i++)
        {
            var condition = source.Conditions[i];
            var parameter = controller.ParameterByName[condition.Parameter];
            // The type is copied in, so testing the condition needs no second lookup.
            Conditions[i] = new CompiledCondition(parameter, controller.Parameters[parameter].Type, condition.Mode, condition.Threshold);
        }
    }

    public AnimatorTransition Source { get; }

    public int To { get; }

    /// <summary>Normalized exit time, or a negative value when the transition has none.</summary>
    public float ExitTime { get; }

    public bool HasExitTime => ExitTime >= 0f;

    public float Duration { get; }

    public bool CanTransitionToSelf { get; }

    public CompiledCondition[] Conditions { get; }
}
