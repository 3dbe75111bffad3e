/*
 * Turns a controller into arrays and lookup tables addressed by index. Compile is the only way in:
 * it validates first, then runs the private constructor, which can index by name without checks of
 * its own. The constructor fills the parameter and state tables before it builds the transitions,
 * since each CompiledTransition reads them back from this half-built object.
 */
namespace Delvehold.Engine.Animation;

/// <summary>A checked controller turned into index tables, so a running animator never looks names up.</summary>
internal sealed class CompiledController
{
    private CompiledController(AnimatorController source)
    {
        Source = source;
        // The arrays fix the order and count that all indices refer to, but their elements are
        // still the source's own objects.
        Parameters = source.Parameters.ToArray();
        States = source.States.ToArray();
        for (var i = 0; i < Parameters.Length; i++)
        {
            ParameterByName[Parameters[i].Name] = i;
            ParameterByHash[Animator.StringToHash(Parameters[i].Name)] = i;
        }
        for (var i = 0; i < States.Length; i++)
        {
            StateByName[States[i].Name] = i;
        }
        // Without a named default the first state is used.
        DefaultState = source.DefaultState == null ? 0 : StateByName[source.DefaultState];
        EventsByState = new AnimationEvent[States.Length][];
        SpeedParameterByState = new int[States.Length];
        TransitionsByState = new CompiledTransition[States.Length][];
        for (var i = 0; i < States.Length; i++)
        {
            // A stable sort keeps events that share a time in the order they were written.
            var events = States[i].Clip.Events.ToArray();
            var order = new int[events.Length];
            for (var e = 0; e < order.Length; e++)
            {
                order[e] = e;
            }
            // Array.Sort is not stable by itself, so equal times fall back to the original index.
            // Times 0.5, 0.2, 0.5 give the order 1, 0, 2.
            Array.Sort(order, (a, b) => events[a].Time != events[b].Time ? events[a].Time.CompareTo(events[b].Time) : a.CompareTo(b));
            EventsByState[i] = Array.ConvertAll(order, e => events[e]);
            SpeedParameterByState[i] = States[i].SpeedParameter == null ? -1 : ParameterByName[States[i].SpeedParameter!];
        }
        var any = new List<CompiledTransition>();
        var perState = new List<CompiledTransition>[States.Length];
        for (var i = 0; i < perState.Length; i++)
        {
            perState[i] = new List<CompiledTransition>();
        }
        foreach (var transition in source.Transitions)
        {
            // Transitions are added in source order, so each state's list and the any-state list
            // keep the order in which they were written.
            var compiled = new CompiledTransition(transition, this);
            if (transition.From == null)
            {
                any.Add(compiled);
            }
            else
            {
                perState[StateByName[transition.From]].Add(compiled);
            }
        }
        AnyTransitions = any.ToArray();
        for (var i = 0; i < perState.Length; i++)
        {
            TransitionsByState[i] = perState[i].ToArray();
        }
    }

    public AnimatorController Source { get; }

    public AnimatorParameter[] Parameters { get; }

    public Dictionary<string, int> ParameterByName { get; } = new();

    public Dictionary<int, int> ParameterByHash { get; } = new();

    public AnimatorState[] States { get; }

    public Dictionary<string, int> StateByName { get; } = new();

    public int DefaultState { get; }

    /// <summary>Each state's clip events sorted by time.</summary>
    public AnimationEvent[][] EventsByState { get; }

    /// <summary>Index of each state's speed-multiplier parameter, or -1.</summary>
    public int[] SpeedParameterByState { get; }

    public CompiledTransition[][] TransitionsByState { get; }

    public CompiledTransition[] AnyTransitions { get; }

    /// <summary>
    /// Throws InvalidDataException when the controller breaks a rule, before any table is built.
    /// </summary>
    public static CompiledController Compile(AnimatorController source)
    {
        AnimatorControllerValidator.Validate(source, source.Name);
        return new CompiledController(source);
    }
}
