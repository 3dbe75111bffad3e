/*
 * Checks an animator controller and throws on the first problem found, so a normal return means
 * that every check passed. Validate walks the parameters first, then the states, the default state
 * and the transitions. The order matters, because the parameter pass fills a name-to-type table
 * and the state pass fills a set of names, which later checks use to resolve references.
 * CompiledController.Compile runs this before building its index tables, whose dictionary lookups
 * and array indexing rely on these rules.
 */
namespace Delvehold.Engine.Animation;

/// <summary>The checks an animator controller must pass before an animator runs it.</summary>
internal static class AnimatorControllerValidator
{
    /// <summary>
    /// Source only labels the error messages; Compile passes the controller's own name.
    /// </summary>
    public static void Validate(AnimatorController controller, string source)
    {
        var parameterTypes = new Dictionary<string, AnimatorParameterType>();
        for (var i = 0; i < controller.Parameters.Count; i++)
        {
            var parameter = controller.Parameters[i];
            var field = $"parameters[{i}]";
            if (string.IsNullOrWhiteSpace(parameter.Name))
            {
                Fail(source, $"{field}.name", "must not be empty");
            }
            // Names must be unique because compiled tables map each name to a single index. The
            // comparison is ordinal, so "Speed" and "speed" count as two parameters.
            if (!parameterTypes.TryAdd(parameter.Name, parameter.Type))
            {
                Fail(source, $"{field}.name", $"'{parameter.Name}' is declared twice");
            }
            if (!float.IsFinite(parameter.DefaultValue))
            {
                Fail(source, $"{field}.default", "must be a finite number");
            }
        }
        // A controller without a default state starts at index 0 once compiled, so at least one
        // state has to exist.
        if (controller.States.Count == 0)
        {
            Fail(source, "states", "must hold at least one state");
        }
        var stateNames = new HashSet<string>();
        // ValidateState adds each name to stateNames, so the set is complete only after this loop;
        // the default state and transitions may therefore refer to states in any position.
        for (var i = 0; i < controller.States.Count; i++)
        {
            ValidateState(controller.States[i], $"states[{i}]", source, stateNames, parameterTypes);
        }
        if (controller.DefaultState != null && !stateNames.Contains(controller.DefaultState))
        {
            Fail(source, "defaultState", $"names no state: '{controller.DefaultState}'");
        }
        for (var i = 0; i < controller.Transitions.Count; i++)
        {
            ValidateTransition(controller.Transitions[i], $"transitions[{i}]", source, stateNames, parameterTypes);
        }
    }

    private static void ValidateState(AnimatorState state, string field, string source, HashSet<string> stateNames,
        Dictionary<string, AnimatorParameterType> parameterTypes)
    {
        if (string.IsNullOrWhiteSpace(state.Name))
        {
            Fail(source, $"{field}.name", "must not be empty");
        }
        // Add returns false when an earlier state already took the name, so the error points at
        // the later duplicate.
        if (!stateNames.Add(state.Name))
        {
            Fail(source, $"{field}.name", $"'{state.Name}' is declared twice");
        }
        if (!float.IsFinite(state.Speed))
        {
            Fail(source, $"{field}.speed", "must be a finite number");
        }
        // An unknown name and a parameter of another type both end here with the same message;
        // null means no multiplier and passes.
        if (state.SpeedParameter != null &&
            (!parameterTypes.TryGetValue(state.SpeedParameter, out var type) || type != AnimatorParameterType.Float))
        {
            Fail(source, $"{field}.speedParameter", $"'{state.SpeedParameter}' is not a float parameter");
        }
        var clip = state.Clip;
        if (clip == null)
        {
            Fail(source, $"{field}.clip", "is missing");
            // Fail throws, so this is not reached at run time; it shows the compiler's null
            // analysis that clip is set below.
            return;
        }
        // AnimatorStateInfo divides by the length to get normalized time, so zero is refused. The
        // finite test is needed as well, because NaN <= 0 is false and would slip through.
        if (!float.IsFinite(clip.Length) || clip.Length <= 0f)
        {
            Fail(source, $"{field}.clip.length", $"must be greater than 0 seconds, not {clip.Length}");
        }
        // Both ends are allowed: with a length of 1.2, a strike at 0 or 1.2 passes and one at 1.3
        // fails. A clip without a strike time skips the check.
        if (clip.StrikeTime is { } strike && (!float.IsFinite(strike) || strike < 0f || strike > clip.Length))
        {
            Fail(source, $"{field}.clip.strikeTime", $"must lie between 0 and the clip length {clip.Length}, not {strike}");
        }
        for (var e = 0; e < clip.Events.Count; e++)
        {
            var animationEvent = clip.Events[e];
            var eventField = $"{field}.clip.events[{e}]";
            // Uses the same inclusive range as the strike time. Events may be listed in any order,
            // since CompiledController sorts them.
            if (!float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f || animationEvent.Time > clip.Length)
            {
                Fail(source, $"{eventField}.time", $"must lie between 0 and the clip length {clip.Length}, not {animationEvent.Time}");
            }
            if (string.IsNullOrWhiteSpace(animationEvent.Function))
            {
                Fail(source, $"{eventField}.function", "must name a method");
            }
        }
    }

    private static void ValidateTransition(AnimatorTransition transition, string field, string source, HashSet<string> stateNames,
        Dictionary<string, AnimatorParameterType> parameterTypes)
    {
        // A null source means any state and passes; a non-null one is later used as a key into
        // StateByName.
        if (transition.From != null && !stateNames.Contains(transition.From))
        {
            Fail(source, $"{field}.from", $"names no state: '{transition.From}'");
        }
        if (!stateNames.Contains(transition.To))
        {
            Fail(source, $"{field}.to", $"names no state: '{transition.To}'");
        }
        // Negative exit times are refused because CompiledTransition stores -1 for "none". Values
        // above 1 are valid and count in clip lengths, so 2.5 means two and a half.
        if (transition.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
        {
            Fail(source, $"{field}.exitTime", $"must be 0 or more, not {exit}");
        }
        if (!float.IsFinite(transition.Duration) || transition.Duration < 0f)
        {
            Fail(source, $"{field}.duration", $"must be 0 or more seconds, not {transition.Duration}");
        }
        if (transition.Conditions.Count == 0 && transition.ExitTime == null)
        {
            Fail(source, field, "needs a condition or an exit time, or it would be taken every frame");
        }
        for (var c = 0; c < transition.Conditions.Count; c++)
        {
            var condition = transition.Conditions[c];
            var conditionField = $"{field}.conditions[{c}]";
            // Past this check, type holds the declared parameter type, because Fail throws when
            // the name is unknown.
            if (!parameterTypes.TryGetValue(condition.Parameter, out var type))
            {
                Fail(source, $"{conditionField}.parameter", $"names no parameter: '{condition.Parameter}'");
            }
            if (!Fits(type, condition.Mode))
            {
                Fail(source, $"{conditionField}.mode", $"'{condition.Mode}' does not apply to the {type} parameter '{condition.Parameter}'");
            }
            // The threshold must be finite for every mode, including the bool and trigger modes.
            if (!float.IsFinite(condition.Threshold))
            {
                Fail(source, $"{conditionField}.threshold", "must be a finite number");
            }
        }
    }

    /// <summary>
    /// Pairs each parameter type with the modes that may test it. Float leaves out Equals and
    /// NotEqual, which Int allows; Bool takes If and IfNot. The last arm covers Trigger, which can
    /// only be tested for being set, so IfNot on a trigger is rejected.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        _ => mode is AnimatorConditionMode.If,
    };

    /// <summary>
    /// Always throws, which is why callers carry on without a return. A message reads like "hero:
    /// states[2].speed must be a finite number".
    /// </summary>
    private static void Fail(string source, string field, string problem) =>
        throw new InvalidDataException($"{source}: {field} {problem}");
}
