/*
 * Turns one data file into a linked set of states and graphs that is looked up by name. Load is
 * the way in, since the constructor is private: it creates every state empty, then fills in
 * actions and transitions, then builds the graphs that point at those states. Names are resolved
 * to objects while loading, so a wrong name fails there and not during play. Graphs and
 * transitions hold the same state objects that GetState returns, so a change to one is seen by all
 * of them.
 */
using CodeBase.Behaviour.Actions;
using CodeBase.Behaviour.Decisions;
using CodeBase.CommonCode;

namespace CodeBase.Behaviour;

/// <summary>
/// The behaviour states of every unit kind, read from one data file: the states with their actions and
/// transitions, and per unit kind the state it starts in and its remain sentinel. The actions and
/// decisions are one shared instance of each kind.
/// </summary>
public sealed class BehaviourStorage
{
    public const string FileName = "behaviour.json";

    /// <summary>
    /// The keys are the class names, so renaming an action class also changes the name the data
    /// file must use. A new action can be named in the file only once it has an entry here. States
    /// share these instances, so an action must not keep data about one unit.
    /// </summary>
    private static readonly Dictionary<string, BehaviourAction> ActionKinds = new()
    {
        [nameof(AttackAction)] = new AttackAction(),
        [nameof(MoveAction)] = new MoveAction(),
        [nameof(SelectAttackTarget)] = new SelectAttackTarget(),
        [nameof(StayAction)] = new StayAction(),
    };

    /// <summary>
    /// Keyed and shared in the same way as the actions: a decision must work only from the
    /// controller passed to it.
    /// </summary>
    private static readonly Dictionary<string, BehaviourDecision> DecisionKinds = new()
    {
        [nameof(CanAttackDecision)] = new CanAttackDecision(),
        [nameof(StartMoveDecision)] = new StartMoveDecision(),
    };

    private readonly Dictionary<string, BehaviourState> states;
    private readonly Dictionary<string, BehaviourGraph> graphs;

    private BehaviourStorage(Dictionary<string, BehaviourState> states, Dictionary<string, BehaviourGraph> graphs)
    {
        this.states = states;
        this.graphs = graphs;
    }

    public IReadOnlyCollection<BehaviourGraph> Graphs => graphs.Values;

    /// <summary>
    /// Gives null for an unknown name, unlike GetGraph, which throws.
    /// </summary>
    public BehaviourState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>The graph of a unit kind; asking for one the file lacks is a set-up fault.</summary>
    public BehaviourGraph GetGraph(string name) =>
        graphs.TryGetValue(name, out var graph) ? graph : throw new KeyNotFoundException($"{FileName} has no graph \"{name}\"");

    public bool HasGraph(string name) => graphs.ContainsKey(name);

    /// <summary>Reads and checks the file: every state, action, decision and target named must exist.</summary>
    public static BehaviourStorage Load(DataReader data)
    {
        var stateData = data.Objects("states", minCount: 1);
        var states = new Dictionary<string, BehaviourState>();
        // The first pass only creates the states, so that a transition in the second pass can name
        // a state listed later, or its own. With A leading to B and B back to A, no single pass
        // could resolve both.
        foreach (var entry in stateData)
        {
            var name = entry.String("name");
            if (!states.TryAdd(name, new BehaviourState(name)))
            {
                throw entry.Fail("name", $"\"{name}\" is used by two states");
            }
        }
        foreach (var entry in stateData)
        {
            var state = states[entry.String("name")];
            state.actions = ReadActions(entry);
            // Transitions may be left out; the state then gets an empty array, not null.
            var transitions = entry.Has("transitions") ? entry.Objects("transitions") : new List<DataReader>();
            state.transitions = new BehaviourTransition[transitions.Count];
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                var decisionName = t.String("decision");
                if (!DecisionKinds.TryGetValue(decisionName, out var decision))
                {
                    throw t.Fail("decision", $"\"{decisionName}\" is not one of {string.Join(", ", DecisionKinds.Keys)}");
                }
                // Array order follows the file order. Both targets are required, so a branch that
                // should change nothing names the remain sentinel.
                state.transitions[i] = new BehaviourTransition(decision, StateRef(t, "trueState", states), StateRef(t, "falseState", states));
            }
        }
        var graphs = new Dictionary<string, BehaviourGraph>();
        foreach (var entry in data.Objects("graphs", minCount: 1))
        {
            var name = entry.String("name");
            var graph = new BehaviourGraph(name, StateRef(entry, "startState", states), StateRef(entry, "remainState", states));
            // Both references come from the same dictionary, so one name used in both fields
            // yields the same object.
            if (graph.StartState == graph.RemainState)
            {
                throw entry.Fail("startState", "must not be the remain sentinel: a unit would never act");
            }
            if (!graphs.TryAdd(name, graph))
            {
                throw entry.Fail("name", $"\"{name}\" is used by two graphs");
            }
        }
        return new BehaviourStorage(states, graphs);
    }

    /// <summary>
    /// Actions keep their file order, and a missing list gives an empty array.
    /// </summary>
    private static BehaviourAction[] ReadActions(DataReader entry)
    {
        if (!entry.Has("actions"))
        {
            return [];
        }
        // The items are plain names, not objects, so the raw JSON element is read here.
        var element = entry.Element.GetProperty("actions");
        if (element.ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            throw entry.Fail("actions", "must be an array of action names");
        }
        var actions = new BehaviourAction[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // An item that is not a string keeps its raw text, which matches no key and so appears
            // in the error: ["MoveAction", 5] fails at actions[1] with "5".
            var name = item.ValueKind == System.Text.Json.JsonValueKind.String ? item.GetString()! : item.GetRawText();
            if (!ActionKinds.TryGetValue(name, out var action))
            {
                throw entry.Fail($"actions[{i}]", $"\"{name}\" is not one of {string.Join(", ", ActionKinds.Keys)}");
            }
            actions[i++] = action;
        }
        return actions;
    }

    /// <summary>
    /// Resolves a required field to an already created state, so it may run only after the first
    /// pass of Load.
    /// </summary>
    private static BehaviourState StateRef(DataReader entry, string field, Dictionary<string, BehaviourState> states)
    {
        var name = entry.String(field);
        return states.TryGetValue(name, out var state) ? state : throw entry.Fail(field, $"names no state (\"{name}\")");
    }
}
