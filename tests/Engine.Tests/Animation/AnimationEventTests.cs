/*
 * Checks when animation clip events fire and which component methods receive them. Each test
 * builds an AnimatorController in code, gives it to an AnimatorFixture together with receiver
 * components, steps the world and compares the calls the receivers noted. The receivers at the end
 * are plain components whose methods the animator finds by the name written in the event. Timing
 * is tested with frames both shorter and longer than a clip, since one long frame may pass several
 * events or whole loops.
 */
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// A one-second loop with a step at its start and one halfway, so left and right must take
    /// turns for as long as it plays.
    /// </summary>
    private static AnimatorController WalkController()
    {
        var controller = new AnimatorController { Name = "walker" };
        var walk = new AnimationClip("walk", 1f, loop: true).AddEvent(0f, "FootL").AddEvent(0.5f, "FootR");
        controller.AddState("Walk", walk, MotionStyle.Walk);
        return controller;
    }

    [Theory]
    [InlineData(1f / 60f, 631)]
    [InlineData(0.37f, 29)]
    [InlineData(1.3f, 8)]
    [InlineData(2.5f, 5)]
    public void LoopingClipEventsFireOncePerLoopInOrderWhateverTheFrameLength(float dt, int frames)
    {
        var f = new AnimatorFixture(WalkController(), typeof(Recorder));
        var recorder = f.Object.GetComponent<Recorder>()!;
        // A double, so that adding up hundreds of short frames doesn't drift enough to change the
        // counts below.
        var elapsed = 0.0;
        for (var i = 0; i < frames; i++)
        {
            f.World.Step(dt);
            elapsed += dt;
        }
        // Left at 0, 1, 2 … and right at 0.5, 1.5 … up to but not including the time reached.
        var lefts = (int)Math.Ceiling(elapsed);
        // Five frames of 2.5 make 12.5 seconds: 13 lefts at 0 to 12, and 12 rights at 0.5 to 11.5.
        // The right at exactly 12.5 isn't due yet, and rounding up leaves it out.
        var rights = (int)Math.Ceiling(elapsed - 0.5);
        Assert.Equal(lefts + rights, recorder.Calls.Count);
        for (var i = 0; i < recorder.Calls.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "FootL" : "FootR", recorder.Calls[i]);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void OneShotClipFiresEachEventOnceIncludingOneAtItsVeryEnd(float dt)
    {
        var controller = new AnimatorController();
        controller.AddParameter("Attack", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // Finish sits at 0.5, the very end of the clip, which is also the moment the transition
        // back to Idle becomes due. The event must still fire before the state is left.
        controller.AddState("Attack", new AnimationClip("attack", 0.5f, loop: false).AddEvent(0.2f, "Raise").AddEvent(0.5f, "Finish"));
        controller.AddTransition("Idle", "Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If));
        controller.AddTransition("Attack", "Idle").ExitTime = 1f;
        var f = new AnimatorFixture(controller, typeof(Recorder));
        f.Animator.SetTrigger("Attack");
        // With a frame of 3 seconds the whole attack fits inside one step, and both events must
        // still come once and in order.
        f.Run(6f, dt);
        Assert.Equal(["Raise", "Finish"], f.Object.GetComponent<Recorder>()!.Calls);
        Assert.Equal("Idle", f.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void EventsPassTheirValuesToFloatIntAndStringMethodsAndReachPrivateAndInheritedOnes()
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip("c", 1f, loop: false);
        // The parameter kind decides what is passed and so which overload is called: the Int event
        // reaches Overloaded(int), while the later event with no kind set reaches Overloaded().
        clip.Events.Add(new AnimationEvent(0.1f, "Hit") { ParameterKind = AnimationEventParameterKind.Float, FloatParameter = 2.5f });
        clip.Events.Add(new AnimationEvent(0.2f, "Count") { ParameterKind = AnimationEventParameterKind.Int, IntParameter = 3 });
        clip.Events.Add(new AnimationEvent(0.3f, "Say") { ParameterKind = AnimationEventParameterKind.String, StringParameter = "hey" });
        clip.Events.Add(new AnimationEvent(0.4f, "Secret"));
        clip.Events.Add(new AnimationEvent(0.5f, "Overloaded") { ParameterKind = AnimationEventParameterKind.Int, IntParameter = 9 });
        clip.Events.Add(new AnimationEvent(0.6f, "Overloaded"));
        clip.Events.Add(new AnimationEvent(0.7f, "Inherited"));
        controller.AddState("S", clip);
        var f = new AnimatorFixture(controller, typeof(DerivedRecorder));
        // One second covers the last event at 0.7, and the clip doesn't loop, so nothing fires a
        // second time.
        f.Run(1f);
        Assert.Equal(["Hit 2.5", "Count 3", "Say hey", "Secret", "Overloaded 9", "Overloaded", "Inherited (derived)"],
            f.Object.GetComponent<DerivedRecorder>()!.Calls);
    }

    [Fact]
    public void EveryEnabledComponentWithTheMethodReceivesTheEvent()
    {
        var f = new AnimatorFixture(WalkController(), typeof(Recorder), typeof(OtherRecorder), typeof(Recorder));
        var recorders = new List<Recorder>();
        f.Object.GetComponents(recorders);
        // The second Recorder is switched off, while the first and the OtherRecorder stay on and
        // must both hear the same event.
        recorders[1].Enabled = false;
        f.Step();
        Assert.Equal(["FootL"], recorders[0].Calls);
        Assert.Empty(recorders[1].Calls);
        Assert.Equal(1, f.Object.GetComponent<OtherRecorder>()!.Lefts);
    }

    [Fact]
    public void EventWithoutReceiverWarnsOnce()
    {
        var f = new AnimatorFixture(WalkController());
        using var log = f.World.Log.Capture(LogLevel.Warning);
        f.Run(3f);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        // In three seconds the clip loops several times, yet each of its two events warns only the
        // first time.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'FootL'") && w.Contains("'walk'"));
    }

    [Fact]
    public void AStateFadingOutFallsSilentWhileTheStateFadingInSpeaks()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Stop", AnimatorParameterType.Trigger);
        var shoot = new AnimationClip("shoot", 0.1f, loop: true).AddEvent(0.05f, "Fire");
        controller.AddState("Shoot", shoot);
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true).AddEvent(0f, "Secret"));
        // The fade lasts half a second, long enough for the 0.1-second Shoot loop to pass its Fire
        // event several more times.
        controller.AddTransition("Shoot", "Idle", new AnimatorCondition("Stop", AnimatorConditionMode.If)).Duration = 0.5f;
        var f = new AnimatorFixture(controller, typeof(DerivedRecorder));
        var recorder = f.Object.GetComponent<DerivedRecorder>()!;
        f.Run(0.3f, 0.01f);
        // Shots fall at 0.05, 0.15 and 0.25 within the first 0.3 seconds.
        Assert.Equal(3, recorder.Fires);
        f.Animator.SetTrigger("Stop");
        f.Run(0.6f, 0.01f);
        // The count hasn't moved although Shoot was still fading out, while Idle fired its event
        // at 0 as soon as it was entered. 0.6 seconds is less than Idle's one-second loop, so that
        // event comes once.
        Assert.Equal(3, recorder.Fires);
        Assert.Equal(["Secret"], recorder.Calls);
    }

    [Fact]
    public void ReceiverThatSwitchesStateStopsTheRestOfTheOldStateEvents()
    {
        var controller = new AnimatorController();
        controller.AddState("A", new AnimationClip("a", 1f, loop: true).AddEvent(0.1f, "Jump").AddEvent(0.2f, "FootL"));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        var f = new AnimatorFixture(controller, typeof(Jumper), typeof(Recorder));
        // One frame of 0.5 passes both events of A. Jump at 0.1 switches to B, so FootL at 0.2
        // belongs to a state already left and must be dropped.
        f.Step(1, 0.5f);
        Assert.Equal("B", f.Animator.CurrentStateInfo.Name);
        Assert.Empty(f.Object.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void ThrowingReceiverIsLoggedAndTheOthersStillHearTheEvent()
    {
        var f = new AnimatorFixture(WalkController(), typeof(Thrower), typeof(Recorder));
        // With rethrowing on, the first exception would leave the step and the other receiver
        // would never be reached.
        f.World.RethrowComponentExceptions = false;
        using var log = f.World.Log.Capture(LogLevel.Error);
        // One frame of 0.6 passes the events at 0 and 0.5; Thrower fails on both, which makes the
        // two logged errors.
        f.Step(1, 0.6f);
        Assert.Equal(["FootL", "FootR"], f.Object.GetComponent<Recorder>()!.Calls);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// Nothing in C# calls these methods; the event names in the clips do. Renaming one means
    /// changing the matching strings too. Most are private on purpose, to prove that the lookup
    /// isn't limited to public methods.
    /// </summary>
    private class Recorder : Component
    {
        public List<string> Calls { get; } = new();

        private void FootL() => Calls.Add("FootL");

        private void FootR() => Calls.Add("FootR");

        private void Raise() => Calls.Add("Raise");

        private void Finish() => Calls.Add("Finish");

        /// <summary>
        /// Virtual, so the test can tell from the text whether the override ran or this one.
        /// </summary>
        protected virtual void Inherited() => Calls.Add("Inherited (base)");

        private void Secret() => Calls.Add("Secret");
    }

    private sealed class DerivedRecorder : Recorder
    {
        public int Fires { get; private set; }

        public void Hit(float power) => Calls.Add($"Hit {power}");

        public void Count(int n) => Calls.Add($"Count {n}");

        internal void Say(string text) => Calls.Add($"Say {text}");

        public void Overloaded() => Calls.Add("Overloaded");

        public void Overloaded(int n) => Calls.Add($"Overloaded {n}");

        protected override void Inherited() => Calls.Add("Inherited (derived)");

        /// <summary>
        /// Counted apart from Calls, so the fading test can check shots and the Secret event
        /// separately.
        /// </summary>
        private void Fire() => Fires++;
    }

    private sealed class OtherRecorder : Component
    {
        public int Lefts { get; private set; }

        public void FootL() => Lefts++;
    }

    private sealed class Jumper : Component
    {
        /// <summary>
        /// Switches state from inside event delivery, and needs an Animator on the same object.
        /// </summary>
        public void Jump() => GetComponent<Animator>()!.Play("B");
    }

    private sealed class Thrower : Component
    {
        public void FootL() => throw new InvalidOperationException("boom");

        public void FootR() => throw new InvalidOperationException("boom");
    }
}
