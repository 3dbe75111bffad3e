/*
 * Checks that a controller written as JSON text becomes a working AnimatorController, and that bad
 * input fails with a message naming its source and field. One test parses a full document,
 * compares its fields and then runs the result in an AnimatorFixture. The fault tests give Parse
 * broken text, Load an absent path, and an Animator a controller built in code; each expects
 * InvalidDataException. The tests share no changing state, so their order does not matter.
 */
using Delvehold.Engine.Animation;

namespace Delvehold.Engine.Tests.Animation;

public class AnimatorControllerJsonTests
{
    /// <summary>
    /// Walk stands before Idle although Idle is the default, so a parser that simply started in the
    /// first state would fail. The comment inside the text and the two spellings, trigger and
    /// Trigger, are input too: the parser must accept comments and match type names in either case.
    /// </summary>
    private const string Enemy = """
        {
          // The walk's footfalls and the blow's moments sit where the figure's motions put them.
          "name": "Enemy",
          "defaultState": "Idle",
          "parameters": [
            { "name": "Speed", "type": "float" },
            { "name": "Rnd", "type": "int", "default": 1 },
            { "name": "StartAttack", "type": "trigger" },
            { "name": "Die", "type": "Trigger" }
          ],
          "states": [
            { "name": "Walk", "motion": "walk", "speedParameter": "Speed",
              "clip": { "length": 0.8, "loop": true,
                        "events": [ { "time": 0, "function": "FootL" }, { "time": 0.4, "function": "FootR", "string": "right" } ] } },
            { "name": "Idle", "motion": "idle", "clip": { "name": "breathe", "length": 2, "loop": true } },
            { "name": "Attack", "motion": "attack", "speed": 1.5,
              "clip": { "length": 0.6, "strikeTime": 0.3, "events": [ { "time": 0.3, "function": "Raise", "int": 4 } ] } },
            { "name": "Death", "motion": "death", "clip": { "length": 1 } }
          ],
          "transitions": [
            { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 0.1 } ], "duration": 0.1 },
            { "from": "Idle", "to": "Attack", "conditions": [ { "parameter": "StartAttack", "mode": "if" }, { "parameter": "Rnd", "mode": "notEqual", "threshold": 0 } ] },
            { "from": "Attack", "to": "Idle", "exitTime": 1 },
            { "from": "*", "to": "Death", "conditions": [ { "parameter": "Die", "mode": "if" } ], "canTransitionToSelf": false }
          ]
        }
        """;

    [Fact]
    public void ReadsEveryFieldAndRuns()
    {
        var controller = AnimatorControllerJson.Parse(Enemy, "enemy.json");
        Assert.Equal("Enemy", controller.Name);
        Assert.Equal("Idle", controller.DefaultState);
        Assert.Equal(AnimatorParameterType.Trigger, controller.Parameters[3].Type);
        // Defaults are held as float whatever the parameter's type, so the int 1 of Rnd comes back
        // as 1f.
        Assert.Equal(1f, controller.Parameters[1].DefaultValue);
        var walk = controller.States[0];
        Assert.Equal(("Walk", MotionStyle.Walk, "Speed", 1f), (walk.Name, walk.Motion, walk.SpeedParameter, walk.Speed));
        // A clip without a name takes its state's name, here Walk.
        Assert.Equal(("Walk", 0.8f, true), (walk.Clip.Name, walk.Clip.Length, walk.Clip.Loop));
        Assert.Equal((AnimationEventParameterKind.String, "right"), (walk.Clip.Events[1].ParameterKind, walk.Clip.Events[1].StringParameter));
        var attack = controller.States[2];
        Assert.Equal((1.5f, 0.3f, false), (attack.Speed, attack.Clip.ResolvedStrikeTime, attack.Clip.Loop));
        Assert.Equal((AnimationEventParameterKind.Int, 4), (attack.Clip.Events[0].ParameterKind, attack.Clip.Events[0].IntParameter));
        // A from of * is stored as null, the same form AddTransition takes for a transition out of
        // any state.
        Assert.Null(controller.Transitions[3].From);
        Assert.Equal(1f, controller.Transitions[2].ExitTime);
        Assert.Equal(AnimatorConditionMode.NotEqual, controller.Transitions[1].Conditions[1].Mode);

        var f = new AnimatorFixture(controller);
        // Idle to Attack also needs Rnd to differ from 0. Its default of 1 already meets that, so
        // the trigger alone is enough, and with no duration on the transition one step completes
        // it.
        f.Animator.SetTrigger("StartAttack");
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
    }

    /// <summary>
    /// Each row pairs a text with a piece of the message it must cause. Indexes count from 0, so
    /// parameters[1] is the second P. Enum values are reported by their C# names, so greater in the
    /// text appears as Greater. The row with the misspelt lenght also lacks a length, and there the
    /// unknown field must be what is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 0 } } ] }""", "states[0].clip.length must be greater than 0")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "lenght": 1 } } ] }""", "states[0].clip field 'lenght' is not known")]
    [InlineData("""{ "states": [ { "name": "A" } ] }""", "states[0].clip is missing")]
    [InlineData("""{ "states": [] }""", "states must hold at least one state")]
    [InlineData("""{ }""", "states is missing")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": "1" } } ] }""", "states[0].clip.length must be a number, not a text")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 1, "events": [ { "time": 2, "function": "F" } ] } } ] }""", "states[0].clip.events[0].time must lie between 0 and the clip length 1")]
    [InlineData("""{ "states": [ { "name": "A", "motion": "fly", "clip": { "length": 1 } } ] }""", "states[0].motion 'fly' is not one of")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "float" }, { "name": "P", "type": "int" } ], "states": [ { "name": "A", "clip": { "length": 1 } } ] }""", "parameters[1].name 'P' is declared twice")]
    [InlineData("""{ "defaultState": "B", "states": [ { "name": "A", "clip": { "length": 1 } } ] }""", "defaultState names no state: 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 1 } } ], "transitions": [ { "from": "A", "to": "C", "exitTime": 1 } ] }""", "transitions[0].to names no state: 'C'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 1 } } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "transitions[0] needs a condition or an exit time")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "bool" } ], "states": [ { "name": "A", "clip": { "length": 1 } } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "P", "mode": "greater" } ] } ] }""", "transitions[0].conditions[0].mode 'Greater' does not apply to the Bool parameter 'P'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 1 } } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "Q", "mode": "if" } ] } ] }""", "transitions[0].conditions[0].parameter names no parameter: 'Q'")]
    [InlineData("""{ "states": [ { "name": "A", "speedParameter": "S", "clip": { "length": 1 } } ] }""", "states[0].speedParameter 'S' is not a float parameter")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "length": 1, "events": [ { "time": 0, "function": "F", "int": 1, "float": 2 } ] } } ] }""", "states[0].clip.events[0] may carry only one of")]
    [InlineData("""{ "states": [ """, "is not valid JSON")]
    public void FaultsAreReportedWithTheFileAndField(string json, string expected)
    {
        // Assert.Throws accepts only this exact type, so text that is not JSON at all must also
        // surface as InvalidDataException and not as the JSON reader's own exception.
        var error = Assert.Throws<InvalidDataException>(() => AnimatorControllerJson.Parse(json, "data/enemy.json"));
        Assert.StartsWith("data/enemy.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void MissingFileNamesThePath()
    {
        var path = Path.Combine(Path.GetTempPath(), $"no-such-controller-{Guid.NewGuid():N}.json");
        var error = Assert.Throws<InvalidDataException>(() => AnimatorControllerJson.Load(path));
        Assert.StartsWith(path, error.Message);
    }

    [Fact]
    public void ControllerBuiltInCodeIsCheckedWhenAnAnimatorFirstTakesIt()
    {
        var controller = new AnimatorController { Name = "broken" };
        // AddState takes the negative length without complaint; the check comes at the assignment
        // to Controller below.
        controller.AddState("A", new AnimationClip("a", -1f, loop: true));
        // The fixture assigns a controller in its constructor, so it needs a valid one first; the
        // broken one would throw here, outside Assert.Throws.
        var f = new AnimatorFixture(WalkOnly());
        var error = Assert.Throws<InvalidDataException>(() => f.Animator.Controller = controller);
        // With no file to name, the controller's Name stands in front of the field path instead.
        Assert.Equal("broken: states[0].clip.length must be greater than 0 seconds, not -1", error.Message);
    }

    /// <summary>
    /// One looping state, with no default named and no transitions, is enough to pass the check.
    /// </summary>
    private static AnimatorController WalkOnly()
    {
        var controller = new AnimatorController();
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        return controller;
    }
}
