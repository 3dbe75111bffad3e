using Delvehold.Engine.Animation;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Tests.Animation;

public class AnimatorTests
{
    private static AnimatorController AttackController()
    {
        var controller = new AnimatorController { Name = "hero" };
        controller.AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Finish", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true), MotionStyle.Idle);
        controller.AddState("Run", new AnimationClip("run", 0.8f, loop: true), MotionStyle.Run);
        controller.AddState("Attack", new AnimationClip("attack", 0.5f, loop: true), MotionStyle.Shoot);
        controller.AddState("Death", new AnimationClip("death", 1f, loop: false), MotionStyle.Death);
        controller.AddTransition("Idle", "Run", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.1f));
        controller.AddTransition("Run", "Idle", new AnimatorCondition("Speed", AnimatorConditionMode.Less, 0.1f));
        controller.AddTransition("Idle", "Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If));
        controller.AddTransition("Attack", "Idle", new AnimatorCondition("Finish", AnimatorConditionMode.If));
        controller.AddTransition(null, "Death", new AnimatorCondition("Die", AnimatorConditionMode.If));
        return controller;
    }

    [Fact]
    public void Trigger_takes_its_transition_once_and_is_used_up()
    {
        var f = new AnimatorFixture(AttackController());
        f.Step();
        f.Animator.SetTrigger("Attack");
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        Assert.False(f.Animator.IsTriggerSet("Attack"));

        f.Animator.SetTrigger("Finish");
        f.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        // Nothing left over to send the figure back into the attack.
        f.Step(30);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Trigger_no_transition_tests_stays_set_until_one_does()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.SetTrigger("Finish");
        f.Step(10);
        Assert.True(f.Animator.IsTriggerSet("Finish"));

        // A stale finish ends the next attack at once: that is why callers reset it before attacking.
        f.Animator.SetTrigger("Attack");
        f.Step();
        f.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void ResetTrigger_cancels_a_pending_trigger()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.SetTrigger("Finish");
        f.Animator.ResetTrigger("Finish");
        f.Animator.SetTrigger("Attack");
        f.Step(5);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_but_does_not_restart_its_target()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.SetFloat("Speed", 2f);
        f.Step();
        Assert.Equal("Run", f.Animator.CurrentStateInfo.Name);
        f.Animator.SetTrigger("Die");
        f.Step(20);
        Assert.Equal("Death", f.Animator.CurrentStateInfo.Name);
        var time = f.Animator.CurrentStateInfo.NormalizedTime;

        f.Animator.SetTrigger("Die");
        f.Step();
        Assert.True(f.Animator.CurrentStateInfo.NormalizedTime > time);
    }

    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("P", 0.51f), true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("P", 0.5f), false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, a => a.SetFloat("P", 0.49f), true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, a => a.SetFloat("P", 0.5f), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, a => a.SetInteger("P", 2), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, a => a.SetInteger("P", 3), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, a => a.SetInteger("P", 3), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, a => a.SetInteger("P", 2), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, a => a.SetInteger("P", 3), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, a => a.SetInteger("P", 2), false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, a => a.SetInteger("P", 1), true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, a => a.SetInteger("P", 2), false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, a => a.SetBool("P", true), true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, a => a.SetBool("P", false), false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, a => a.SetBool("P", false), true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, a => a.SetBool("P", true), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Condition_decides_whether_the_transition_is_taken(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool taken)
    {
        var controller = new AnimatorController();
        // Start the bool at the opposite of what IfNot wants, so "not taken" is a real outcome.
        controller.AddParameter("P", type, type == AnimatorParameterType.Bool && mode == AnimatorConditionMode.IfNot ? 1f : 0f);
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        controller.AddTransition("A", "B", new AnimatorCondition("P", mode, threshold));
        var f = new AnimatorFixture(controller);
        set(f.Animator);
        f.Step();
        Assert.Equal(taken ? "B" : "A", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void All_conditions_of_a_transition_must_hold()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorParameterType.Trigger).AddParameter("Armed", AnimatorParameterType.Bool);
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        controller.AddTransition("A", "B", new AnimatorCondition("Go", AnimatorConditionMode.If), new AnimatorCondition("Armed", AnimatorConditionMode.If));
        var f = new AnimatorFixture(controller);
        f.Animator.SetTrigger("Go");
        f.Step(3);
        Assert.Equal("A", f.Animator.CurrentStateInfo.Name);
        // The trigger was not used, so it still counts once the other condition holds.
        Assert.True(f.Animator.IsTriggerSet("Go"));
        f.Animator.SetBool("Armed", true);
        f.Step();
        Assert.Equal("B", f.Animator.CurrentStateInfo.Name);
        Assert.False(f.Animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void States_that_send_each_other_back_switch_once_a_frame()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Restless", AnimatorParameterType.Bool, 1f);
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        controller.AddTransition("A", "B", new AnimatorCondition("Restless", AnimatorConditionMode.If));
        controller.AddTransition("B", "A", new AnimatorCondition("Restless", AnimatorConditionMode.If));
        var f = new AnimatorFixture(controller);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            f.Step();
            seen.Add(f.Animator.CurrentStateInfo.Name);
        }
        Assert.Equal(["B", "A", "B", "A"], seen);
        Assert.Equal(AnimatorFixture.Frame, f.Animator.CurrentStateInfo.ClipTime, 5);
    }

    [Fact]
    public void Exit_time_holds_a_one_shot_clip_until_its_end_then_leaves_with_the_leftover_time()
    {
        var controller = new AnimatorController();
        controller.AddState("Open", new AnimationClip("open", 0.5f, loop: false));
        controller.AddState("Opened", new AnimationClip("opened", 1f, loop: true));
        controller.AddTransition("Open", "Opened").ExitTime = 1f;
        var f = new AnimatorFixture(controller);
        f.Step(1, 0.3f);
        Assert.Equal("Open", f.Animator.CurrentStateInfo.Name);
        f.Step(1, 0.3f);
        Assert.Equal("Opened", f.Animator.CurrentStateInfo.Name);
        Assert.Equal(0.1f, f.Animator.CurrentStateInfo.ClipTime, 4);
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_waits_for_that_point_of_the_loop()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Stop", AnimatorParameterType.Bool);
        controller.AddState("Swing", new AnimationClip("swing", 1f, loop: true));
        controller.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
        var transition = controller.AddTransition("Swing", "Rest", new AnimatorCondition("Stop", AnimatorConditionMode.If));
        transition.ExitTime = 0.25f;
        var f = new AnimatorFixture(controller);
        f.Step(1, 0.5f);
        f.Animator.SetBool("Stop", true);
        // Past 0.25 in this loop: it must wait for 1.25.
        f.Step(1, 0.5f);
        Assert.Equal("Swing", f.Animator.CurrentStateInfo.Name);
        f.Step(1, 0.5f);
        Assert.Equal("Rest", f.Animator.CurrentStateInfo.Name);
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.ClipTime, 4);
    }

    [Fact]
    public void Cross_fade_lasts_its_duration_and_plays_both_states_meanwhile()
    {
        var controller = AttackController();
        controller.Transitions[2].Duration = 0.2f;
        var f = new AnimatorFixture(controller);
        f.Animator.SetTrigger("Attack");
        f.Step(1, 0.1f);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        Assert.Equal("Attack", f.Animator.NextStateInfo.Name);
        Assert.Equal(0.5f, f.Animator.TransitionProgress, 3);
        f.Step(1, 0.15f);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.ClipTime, 3);
    }

    [Fact]
    public void Damped_float_approaches_its_target_over_frames_without_overshoot()
    {
        var f = new AnimatorFixture(AttackController());
        var values = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Animator.SetFloat("Speed", 4f, 0.1f, AnimatorFixture.Frame);
            values.Add(f.Animator.GetFloat("Speed"));
            f.Step();
        }
        Assert.InRange(values[0], 0.01f, 1f);
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] >= values[i - 1], $"frame {i} went back");
            Assert.True(values[i] <= 4f);
        }
        // Critically damped: within a few damping times it is all but there.
        Assert.InRange(values[29], 3.9f, 4f);

        f.Animator.SetFloat("Speed", 0f);
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Unknown_names_warn_once_each_and_change_nothing()
    {
        var f = new AnimatorFixture(AttackController());
        using var log = f.World.Log.Capture(LogLevel.Warning);
        for (var i = 0; i < 3; i++)
        {
            f.Animator.SetFloat("Sped", 1f);
            f.Animator.SetTrigger("Atack");
            f.Animator.SetBool("Speed", true);
            f.Animator.SetFloat(Animator.StringToHash("Nope"), 1f);
            f.Animator.Play("Dance");
        }
        Assert.Equal(0f, f.Animator.GetFloat("Sped"));
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Sped'"));
        Assert.Contains(warnings, w => w.Contains("'Atack'"));
        Assert.Contains(warnings, w => w.Contains("'Speed' is a Float"));
        Assert.Contains(warnings, w => w.Contains("'Dance'"));
    }

    [Fact]
    public void Hashed_names_reach_the_same_parameters()
    {
        var f = new AnimatorFixture(AttackController());
        var speed = Animator.StringToHash("Speed");
        f.Animator.SetFloat(speed, 2.5f);
        Assert.Equal(2.5f, f.Animator.GetFloat("Speed"));
        Assert.Equal(Animator.StringToHash("Speed"), speed);
        Assert.NotEqual(Animator.StringToHash("Die"), Animator.StringToHash("Dig"));
    }

    [Fact]
    public void Zero_time_scale_freezes_states_transitions_and_clip_time()
    {
        var f = new AnimatorFixture(AttackController());
        f.Step(10);
        var before = f.Animator.CurrentStateInfo.NormalizedTime;
        f.World.Time.TimeScale = 0f;
        f.Animator.SetTrigger("Attack");
        f.Step(30);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        Assert.Equal(before, f.Animator.CurrentStateInfo.NormalizedTime);

        f.World.Time.TimeScale = 1f;
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Unscaled_animator_keeps_playing_while_the_game_is_paused()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.UseUnscaledTime = true;
        f.World.Time.TimeScale = 0f;
        f.Run(0.5f);
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.NormalizedTime, 2);
    }

    [Fact]
    public void Play_jumps_into_a_state_and_state_info_counts_loops()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.Play("Attack", 0.5f);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        f.Step(1, 0.1f);
        f.Step(1, 0.1f);
        f.Step(1, 0.1f);
        var info = f.Animator.CurrentStateInfo;
        Assert.Equal(1.1f, info.NormalizedTime, 3);
        Assert.Equal(1, info.LoopCount);
        Assert.Equal(0.05f, info.ClipTime, 3);
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_clip_time()
    {
        var controller = AttackController();
        controller.States[1].SpeedParameter = "Speed";
        var f = new AnimatorFixture(controller);
        f.Animator.Play("Run");
        f.Animator.SetFloat("Speed", 2f);
        f.Animator.Speed = 0.5f;
        f.Step(1, 0.1f);
        Assert.Equal(0.1f, f.Animator.CurrentStateInfo.ClipTime, 4);
        Assert.Equal(2f, f.Animator.CurrentStateInfo.Speed);
    }

    [Fact]
    public void Disabled_animator_does_not_advance()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.Enabled = false;
        f.Step(10);
        Assert.Equal(0f, f.Animator.CurrentStateInfo.NormalizedTime);
        f.Animator.Enabled = true;
        f.Step(1, 0.1f);
        Assert.Equal(0.05f, f.Animator.CurrentStateInfo.NormalizedTime, 4);
    }
}
