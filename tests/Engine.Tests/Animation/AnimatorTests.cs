/*
 * Pins down how an Animator runs its states: when transitions fire, how triggers are used up, how
 * cross-fades and exit times spend a frame's time, and how speed and time scale act on the clip
 * clock. A test typically builds a controller, puts it in an AnimatorFixture, sets parameters,
 * steps the world and reads CurrentStateInfo. Parameters lead to a change of state only at the
 * next step, while Play acts at once. AttackController builds a new controller on each call, so a
 * test may alter the one it gets.
 */
using Delvehold.Engine.Animation;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first and no default state is named, so the animator starts there. Tests reach
    /// into the result by index: States[1] is Run and Transitions[2] is Idle to Attack, so
    /// reordering these calls changes what those tests alter.
    /// </summary>
    private static AnimatorController AttackController()
    {
        var controller = new AnimatorController { Name = "hero" };
        controller.AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Finish", AnimatorParameterType.Trigger)
            .AddParameter("Die", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true), MotionStyle.Idle);
        controller.AddState("Run", new AnimationClip("run", 0.8f, loop: true), MotionStyle.Run);
        // The attack loops, so reaching the clip's end does not move the figure on; only Finish or
        // Die leads out of this state.
        controller.AddState("Attack", new AnimationClip("attack", 0.5f, loop: true), MotionStyle.Shoot);
        controller.AddState("Death", new AnimationClip("death", 1f, loop: false), MotionStyle.Death);
        controller.AddTransition("Idle", "Run", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.1f));
        // Both speed tests are strict, so at exactly 0.1 neither fires and the figure stays in
        // whichever of the two states it is in.
        controller.AddTransition("Run", "Idle", new AnimatorCondition("Speed", AnimatorConditionMode.Less, 0.1f));
        controller.AddTransition("Idle", "Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If));
        controller.AddTransition("Attack", "Idle", new AnimatorCondition("Finish", AnimatorConditionMode.If));
        controller.AddTransition(null, "Death", new AnimatorCondition("Die", AnimatorConditionMode.If));
        return controller;
    }

    [Fact]
    public void TriggerTakesItsTransitionOnceAndIsUsedUp()
    {
        var f = new AnimatorFixture(AttackController());
        f.Step();
        f.Animator.SetTrigger("Attack");
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        // Taking the transition clears the trigger; if it stayed set, the return to Idle below
        // would lead straight back to Attack.
        Assert.False(f.Animator.IsTriggerSet("Attack"));

        f.Animator.SetTrigger("Finish");
        f.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        // Nothing left over to send the figure back into the attack.
        f.Step(30);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void TriggerNoTransitionTestsStaysSetUntilOneDoes()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.SetTrigger("Finish");
        f.Step(10);
        Assert.True(f.Animator.IsTriggerSet("Finish"));

        // A stale finish ends the next attack at once: that is why callers reset it before attacking.
        f.Animator.SetTrigger("Attack");
        // One switch is made per frame: the first step goes from Idle to Attack, the second goes
        // back on the old Finish.
        f.Step();
        f.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void ResetTriggerCancelsAPendingTrigger()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.SetTrigger("Finish");
        f.Animator.ResetTrigger("Finish");
        f.Animator.SetTrigger("Attack");
        // A Finish still pending would end the attack on the second frame, so five frames are
        // enough to show that it is gone.
        f.Step(5);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void AnyStateTransitionLeavesEveryStateButDoesNotRestartItsTarget()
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
        // The twenty frames above brought the one-second clip to about 0.33. A restart would drop
        // that to about 0.02, a single frame's worth.
        Assert.True(f.Animator.CurrentStateInfo.NormalizedTime > time);
    }

    /// <summary>
    /// Each row gives a type, a mode, a threshold, the call that sets P, and whether the transition
    /// should fire. Rows where the value equals the threshold expect false for Greater and Less,
    /// which fixes both as strict comparisons. Int parameters are tested against the same float
    /// threshold.
    /// </summary>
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
    public void ConditionDecidesWhetherTheTransitionIsTaken(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool taken)
    {
        var controller = new AnimatorController();
        // Start the bool at the opposite of what IfNot wants, so "not taken" is a real outcome.
        controller.AddParameter("P", type, type == AnimatorParameterType.Bool && mode == AnimatorConditionMode.IfNot ? 1f : 0f);
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        controller.AddTransition("A", "B", new AnimatorCondition("P", mode, threshold));
        var f = new AnimatorFixture(controller);
        set(f.Animator);
        // This is the fixture's first step, so the condition sees the value just set and not the
        // parameter's default.
        f.Step();
        Assert.Equal(taken ? "B" : "A", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void AllConditionsOfATransitionMustHold()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorParameterType.Trigger).AddParameter("Armed", AnimatorParameterType.Bool);
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        // Go comes first and holds while Armed does not, so a trigger cleared as soon as it was
        // tested would be lost before the transition could fire.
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
    public void StatesThatSendEachOtherBackSwitchOnceAFrame()
    {
        var controller = new AnimatorController();
        // The default of 1 makes the bool true, so both transitions are always ready to fire.
        // Without a limit of one switch a frame, A and B would send each other back endlessly
        // within a step.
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
        // A switch starts the new state from 0 and then gives it the frame's time, so the clip
        // stands at 1/60 s and not at 0.
        Assert.Equal(AnimatorFixture.Frame, f.Animator.CurrentStateInfo.ClipTime, 5);
    }

    [Fact]
    public void ExitTimeHoldsAOneShotClipUntilItsEndThenLeavesWithTheLeftoverTime()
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
        // The two steps make 0.6 s. The clip ends at 0.5 s, and the remaining 0.1 s is spent in
        // Opened instead of being dropped.
        Assert.Equal(0.1f, f.Animator.CurrentStateInfo.ClipTime, 4);
    }

    [Fact]
    public void ExitTimeBelowOneOnALoopWaitsForThatPointOfTheLoop()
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
        // The last step runs from 1.0 to 1.5 loops and crosses 1.25; the 0.25 s beyond that point
        // goes to Rest.
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.ClipTime, 4);
    }

    [Fact]
    public void CrossFadeLastsItsDurationAndPlaysBothStatesMeanwhile()
    {
        var controller = AttackController();
        controller.Transitions[2].Duration = 0.2f;
        var f = new AnimatorFixture(controller);
        f.Animator.SetTrigger("Attack");
        f.Step(1, 0.1f);
        Assert.True(f.Animator.IsInTransition);
        // Until the fade ends, the source stays the current state and the target is the next one.
        // Here 0.1 s of the 0.2 s have passed, hence a progress of 0.5.
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        Assert.Equal("Attack", f.Animator.NextStateInfo.Name);
        Assert.Equal(0.5f, f.Animator.TransitionProgress, 3);
        f.Step(1, 0.15f);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        // Attack has been playing since the fade began: 0.1 + 0.15 gives 0.25 s, with no restart
        // when the fade ends at 0.2 s.
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.ClipTime, 3);
    }

    [Fact]
    public void DampedFloatApproachesItsTargetOverFramesWithoutOvershoot()
    {
        var f = new AnimatorFixture(AttackController());
        var values = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // This overload moves Speed part of the way to 4 on each call, with 0.1 s as the
            // damping time and the last argument as the time passed, so it has to be called frame
            // after frame to arrive.
            f.Animator.SetFloat("Speed", 4f, 0.1f, AnimatorFixture.Frame);
            values.Add(f.Animator.GetFloat("Speed"));
            f.Step();
        }
        // The first call must move the value without jumping to the target. By values[29], checked
        // further down, thirty calls have covered 0.5 s, which is five damping times.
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
    public void UnknownNamesWarnOnceEachAndChangeNothing()
    {
        var f = new AnimatorFixture(AttackController());
        using var log = f.World.Log.Capture(LogLevel.Warning);
        // Fifteen faulty calls are made, five different ones three times over, and each kind may
        // warn just once. SetBool on Speed is a type mismatch rather than an unknown name.
        for (var i = 0; i < 3; i++)
        {
            f.Animator.SetFloat("Sped", 1f);
            f.Animator.SetTrigger("Atack");
            f.Animator.SetBool("Speed", true);
            f.Animator.SetFloat(Animator.StringToHash("Nope"), 1f);
            f.Animator.Play("Dance");
        }
        // An unknown name reads as 0. This read comes before the warnings are counted, and Sped
        // has already warned, so it must not add a sixth message.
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
    public void HashedNamesReachTheSameParameters()
    {
        var f = new AnimatorFixture(AttackController());
        var speed = Animator.StringToHash("Speed");
        f.Animator.SetFloat(speed, 2.5f);
        Assert.Equal(2.5f, f.Animator.GetFloat("Speed"));
        Assert.Equal(Animator.StringToHash("Speed"), speed);
        Assert.NotEqual(Animator.StringToHash("Die"), Animator.StringToHash("Dig"));
    }

    [Fact]
    public void ZeroTimeScaleFreezesStatesTransitionsAndClipTime()
    {
        var f = new AnimatorFixture(AttackController());
        f.Step(10);
        var before = f.Animator.CurrentStateInfo.NormalizedTime;
        f.World.Time.TimeScale = 0f;
        f.Animator.SetTrigger("Attack");
        // No game time passes in these thirty steps: the trigger is neither acted on nor lost, and
        // it fires on the first step after the scale returns to 1.
        f.Step(30);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
        Assert.Equal(before, f.Animator.CurrentStateInfo.NormalizedTime);

        f.World.Time.TimeScale = 1f;
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void UnscaledAnimatorKeepsPlayingWhileTheGameIsPaused()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.UseUnscaledTime = true;
        f.World.Time.TimeScale = 0f;
        f.Run(0.5f);
        // Half a second over the two-second idle clip is 0.25; the world's scale of 0 does not
        // enter.
        Assert.Equal(0.25f, f.Animator.CurrentStateInfo.NormalizedTime, 2);
    }

    [Fact]
    public void PlayJumpsIntoAStateAndStateInfoCountsLoops()
    {
        var f = new AnimatorFixture(AttackController());
        // The second argument is normalized: 0.5 of the 0.5 s clip starts it at 0.25 s.
        f.Animator.Play("Attack", 0.5f);
        Assert.Equal("Attack", f.Animator.CurrentStateInfo.Name);
        f.Step(1, 0.1f);
        f.Step(1, 0.1f);
        f.Step(1, 0.1f);
        var info = f.Animator.CurrentStateInfo;
        // 0.25 s plus three steps of 0.1 s is 0.55 s. Over 0.5 s that is 1.1: one whole loop and
        // 0.05 s of the next.
        Assert.Equal(1.1f, info.NormalizedTime, 3);
        Assert.Equal(1, info.LoopCount);
        Assert.Equal(0.05f, info.ClipTime, 3);
    }

    [Fact]
    public void SpeedParameterAndAnimatorSpeedScaleClipTime()
    {
        var controller = AttackController();
        controller.States[1].SpeedParameter = "Speed";
        var f = new AnimatorFixture(controller);
        f.Animator.Play("Run");
        // Speed does two jobs here: it scales the Run clip, and being above 0.1 it keeps Run from
        // going back to Idle.
        f.Animator.SetFloat("Speed", 2f);
        f.Animator.Speed = 0.5f;
        f.Step(1, 0.1f);
        // 0.1 s times the parameter's 2 times the animator's 0.5 gives 0.1 s. The state's reported
        // Speed leaves out the animator's own factor and so is 2.
        Assert.Equal(0.1f, f.Animator.CurrentStateInfo.ClipTime, 4);
        Assert.Equal(2f, f.Animator.CurrentStateInfo.Speed);
    }

    [Fact]
    public void DisabledAnimatorDoesNotAdvance()
    {
        var f = new AnimatorFixture(AttackController());
        f.Animator.Enabled = false;
        f.Step(10);
        Assert.Equal(0f, f.Animator.CurrentStateInfo.NormalizedTime);
        f.Animator.Enabled = true;
        f.Step(1, 0.1f);
        // Only the 0.1 s after enabling counts, 0.1 / 2 = 0.05; the ten disabled frames are not
        // made up.
        Assert.Equal(0.05f, f.Animator.CurrentStateInfo.NormalizedTime, 4);
    }
}
