/*
 * Drives behaviour graphs through a scripted unit to pin down how states run their actions and how
 * transitions pick the next state. Each test parses JSON into a BehaviourStorage, places a
 * ScriptedUnit on a state, and calls Frame, which hands the unit to its current state. The state
 * calls back into the unit, which logs the action or answers a decision from its two flags. A
 * transition to the graph's remain state is a sentinel meaning no change, so current and remain
 * must both be set before the first frame. Other tests check that broken JSON is refused and that
 * the shipped file loads.
 */
using CodeBase.Behaviour;
using CodeBase.Behaviour.Actions;
using CodeBase.CommonCode;
using CodeBase.Content;

namespace Delvehold.Game.Tests.Combat;

public class BehaviourTests
{
    /// <summary>A unit whose answers are set by the test and which writes down what its states made it do.</summary>
    private sealed class ScriptedUnit : IHaveBehaviour
    {
        public BehaviourState current = null!;
        public BehaviourState remain = null!;
        public bool canAttack;
        public bool canMove;
        /// <summary>
        /// Calls are kept in order, so a test can tell which state's actions ran in which frame.
        /// </summary>
        public readonly List<string> done = new();

        public void Frame() => current.UpdateState(this);

        public void TransitionToState(BehaviourState _nextState)
        {
            // The sentinel is dropped here, in the unit, so a transition that answers Remain
            // cannot undo a switch made earlier in the same frame.
            if (_nextState != remain)
            {
                current = _nextState;
            }
        }

        public void SelectAttackTarget() => done.Add("select");

        public void Move() => done.Add("move");

        public void Stop() => done.Add("stop");

        public void Attack() => done.Add("attack");

        public bool CanAttack() => canAttack;

        public bool CanMove() => canMove;
    }

    /// <summary>
    /// The file name passed here is the one a DataException must quote, which the broken-graph test
    /// checks.
    /// </summary>
    private static BehaviourStorage Parse(string json) => BehaviourStorage.Load(DataReader.Parse("behaviour.json", json));

    /// <summary>
    /// S has two transitions with the sentinel on opposite sides, so the four answer pairs cover no
    /// switch, either switch alone, and both in one frame.
    /// </summary>
    private const string TwoTransitions = """
        { "states": [
            { "name": "Remain" },
            { "name": "S", "actions": ["StayAction"], "transitions": [
                { "decision": "CanAttackDecision", "trueState": "X", "falseState": "Remain" },
                { "decision": "StartMoveDecision", "trueState": "Remain", "falseState": "Y" } ] },
            { "name": "X", "actions": ["AttackAction"] },
            { "name": "Y", "actions": ["MoveAction"] },
            { "name": "Stuck", "actions": ["SelectAttackTarget"], "transitions": [
                { "decision": "CanAttackDecision", "trueState": "Remain", "falseState": "Remain" } ] } ],
          "graphs": [ { "name": "Test", "startState": "S", "remainState": "Remain" } ] }
        """;

    /// <summary>
    /// With a true and b false, the first transition moves to X and the second then moves to Y, so
    /// Y wins. With both true, the second answers Remain and X stands.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Y")]
    [InlineData(true, true, "X")]
    [InlineData(false, false, "Y")]
    [InlineData(false, true, "S")]
    public void TheLastTransitionThatLeadsSomewhereDecides(bool a, bool b, string expected)
    {
        var storage = Parse(TwoTransitions);
        var graph = storage.GetGraph("Test");
        var unit = new ScriptedUnit { current = graph.StartState, remain = graph.RemainState, canAttack = a, canMove = b };

        unit.Frame();

        Assert.Equal(expected, unit.current.Name);
    }

    [Fact]
    public void ASwitchShowsFromTheNextFrameWhichRunsOnlyTheNewStatesActions()
    {
        var graph = Parse(TwoTransitions).GetGraph("Test");
        var unit = new ScriptedUnit { current = graph.StartState, remain = graph.RemainState, canAttack = true, canMove = true };

        unit.Frame();
        unit.Frame();
        unit.Frame();

        // Frame one runs the stop of S and then switches to X; frames two and three only attack. A
        // switch that ran the new actions at once would log an extra attack.
        Assert.Equal(new[] { "stop", "attack", "attack" }, unit.done);
    }

    /// <summary>
    /// Stuck evaluates a decision but both outcomes are the sentinel, while X has no transitions to
    /// evaluate. Both answers are tried over three frames, so neither route may leave the state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StatesThatOnlyLeadToTheSentinelOrHaveNoTransitionsNeverChange(bool answer)
    {
        var storage = Parse(TwoTransitions);
        var remain = storage.GetState("Remain")!;
        foreach (var name in new[] { "Stuck", "X" })
        {
            var unit = new ScriptedUnit { current = storage.GetState(name)!, remain = remain, canAttack = answer, canMove = answer };
            for (var i = 0; i < 3; i++)
            {
                unit.Frame();
            }
            Assert.Equal(name, unit.current.Name);
        }
    }

    /// <summary>
    /// Each row breaks one rule: a known action, an existing target state, a known decision, unique
    /// state names, a start state that differs from the remain state, and both targets present. The
    /// second value is the JSON path the message must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "actions": ["FlyAction"] } ], "graphs": [] }""", "states[0].actions[0]")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "decision": "CanAttackDecision", "trueState": "B", "falseState": "A" } ] } ], "graphs": [] }""", "states[0].transitions[0].trueState")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "decision": "Maybe", "trueState": "A", "falseState": "A" } ] } ], "graphs": [] }""", "states[0].transitions[0].decision")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ], "graphs": [] }""", "states[1].name")]
    [InlineData("""{ "states": [ { "name": "A" } ], "graphs": [ { "name": "G", "startState": "A", "remainState": "A" } ] }""", "graphs[0].startState")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "decision": "CanAttackDecision", "trueState": "A" } ] } ], "graphs": [] }""", "states[0].transitions[0].falseState")]
    public void ABrokenGraphIsRefusedNamingTheField(string json, string field)
    {
        var error = Assert.Throws<DataException>(() => Parse(json));

        Assert.Contains("behaviour.json", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void TheShippedFileHasAGraphForEveryUnitKindAndSharesOneInstanceOfEachAction()
    {
        var storage = BehaviourStorage.Load(DataReader.Load(GameContent.DefaultDataDirectory, BehaviourStorage.FileName));

        foreach (var name in new[] { "Enemy", "BossGloomcap", "BossLurcher", "BossBrute", "Mercenary" })
        {
            Assert.True(storage.HasGraph(name), name);
        }
        var chase = storage.GetState("EnemyChase")!;
        var bossChase = storage.GetState("BossChase")!;
        // The last action of both chase states must be the same object, so an action must not
        // store anything that belongs to one unit or one state.
        Assert.Same(chase.actions[^1], bossChase.actions[^1]);
        Assert.IsType<MoveAction>(chase.actions[^1]);
    }
}
