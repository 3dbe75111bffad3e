/*
 * Checks the poses a ProceduralRig gives a figure while its Animator plays: the swing of a walk,
 * the lying end of a death, the timing of a blow and the blend in a cross-fade. The nested Figure
 * builds the body parts and a controller around an AnimatorFixture, and its helpers turn rotations
 * into numbers that can be compared. Each test makes its own Figure, chooses a state, steps the
 * world by set amounts of time and then reads the part transforms or the rig's Pose.
 */
using System.Numerics;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Tests.Animation;

public class ProceduralRigTests
{
    private const float StrikeTime = 0.3f;

    private sealed class Figure
    {
        public Figure()
        {
            var controller = new AnimatorController { Name = "figure" };
            controller.AddParameter("Speed", AnimatorParameterType.Float).AddParameter("Hit", AnimatorParameterType.Trigger);
            controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true), MotionStyle.Idle);
            controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true), MotionStyle.Walk);
            controller.AddState("Attack", new AnimationClip("attack", 0.8f, loop: false) { StrikeTime = StrikeTime }, MotionStyle.Attack);
            controller.AddState("Death", new AnimationClip("death", 1f, loop: false), MotionStyle.Death);
            // This is the only transition in the controller, and the cross-fade test runs through
            // its 0.2 s; other states are entered with Play.
            controller.AddTransition("Walk", "Attack", new AnimatorCondition("Hit", AnimatorConditionMode.If)).Duration = 0.2f;
            Fixture = new AnimatorFixture(controller);
            var root = Fixture.Object;
            // Standing away from the origin lets the death test tell staying in place from ending
            // at zero.
            root.Transform.Position = new Vector3(5f, 0f, 3f);
            var body = root.CreateChild("body");
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Rig = root.AddComponent<ProceduralRig>();
            Rig.Body = body.Transform;
            Rig.Head = Part(body, "head", 0f, 0.7f);
            Rig.ArmLeft = Part(body, "armL", -0.4f, 0.5f);
            Rig.ArmRight = Part(body, "armR", 0.4f, 0.5f);
            Rig.LegLeft = Part(body, "legL", -0.15f, 0f);
            Rig.LegRight = Part(body, "legR", 0.15f, 0f);
            // Called last, once every part is assigned and stands where it should rest.
            Rig.CaptureRestPose();
        }

        public AnimatorFixture Fixture { get; }

        public Animator Animator => Fixture.Animator;

        public ProceduralRig Rig { get; }

        /// <summary>How far forward (+z) a hanging limb points: 0 straight down, 1 straight ahead.</summary>
        public static float Forward(Transform limb) => limb.TransformDirection(-Vector3.UnitY).Z;

        /// <summary>The same, measured against the body the limb hangs from.</summary>
        public static float LocalForward(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.LocalRotation).Z;

        /// <summary>How far a part has turned from its rest rotation, in degrees.</summary>
        public static float Turned(Transform part) => MathUtil.Angle(Quaternion.Identity, part.LocalRotation);

        /// <summary>
        /// Only the position is set, so a part rests unrotated in its body. Turned depends on that,
        /// since it measures from the identity rotation.
        /// </summary>
        private static Transform Part(GameObject body, string name, float x, float y)
        {
            var part = body.CreateChild(name);
            part.Transform.LocalPosition = new Vector3(x, y, 0f);
            return part.Transform;
        }
    }

    [Fact]
    public void WalkingSwingsTheLegsOppositeWithTheLeftForwardAtTheLeftFootfall()
    {
        var figure = new Figure();
        figure.Animator.Play("Walk");
        // The walk's swing depends on Speed; at 0 the legs would hang still and the checks below
        // would fail.
        figure.Animator.SetFloat("Speed", figure.Rig.FullSwingSpeed);
        // A thousandth of a second is practically the start of the one-second cycle, where the
        // left foot falls.
        figure.Fixture.Step(1, 0.001f);
        Assert.True(Figure.Forward(figure.Rig.LegLeft!) > 0.3f);
        Assert.True(Figure.Forward(figure.Rig.LegRight!) < -0.3f);
        // The arm on the same side swings against its leg.
        Assert.True(Figure.Forward(figure.Rig.ArmLeft!) < -0.2f);

        // Together with the first step this makes 0.5 s, half the cycle, so the legs have changed
        // places.
        figure.Fixture.Step(1, 0.499f);
        Assert.True(Figure.Forward(figure.Rig.LegRight!) > 0.3f);
        Assert.True(Figure.Forward(figure.Rig.LegLeft!) < -0.3f);

        for (var i = 0; i < 40; i++)
        {
            figure.Fixture.Step(1, 0.025f);
            // The legs are measured against the body, since a lean of the body would tilt both the
            // same way and spoil the mirror image. The 40 steps of 0.025 s cover one whole cycle.
            Assert.Equal(-Figure.LocalForward(figure.Rig.LegLeft!), Figure.LocalForward(figure.Rig.LegRight!), 3);
        }
    }

    [Fact]
    public void WalkSwingGrowsWithTheSpeedParameterAndStopsAtZero()
    {
        float Swing(float speed)
        {
            var figure = new Figure();
            figure.Animator.Play("Walk");
            figure.Animator.SetFloat("Speed", speed);
            figure.Fixture.Step(1, 0.001f);
            return Figure.Forward(figure.Rig.LegLeft!);
        }

        Assert.Equal(0f, Swing(0f), 4);
        Assert.True(Swing(1f) < Swing(3f));
        Assert.True(Swing(3f) < Swing(100f));
        // The swing is capped: even at speed 100 the forward part stays under 0.9, a turn of about
        // 64 degrees.
        Assert.True(Swing(100f) < 0.9f);
    }

    [Fact]
    public void DeadFigureEndsLyingOnTheGroundWhereItStood()
    {
        var figure = new Figure();
        figure.Animator.Play("Death");
        // The clip lasts 1 s, so half a second has passed since its end and the figure must be
        // holding its last pose.
        figure.Fixture.Run(1.5f);
        var body = figure.Rig.Body!;
        Assert.True(MathF.Abs(body.Up.Y) < 0.05f, $"body up is {body.Up}");
        Assert.Equal(figure.Rig.LyingHeight, body.Position.Y, 3);
        Assert.Equal(5f, body.Position.X, 3);

        // Lying still, the corpse stops touching its parts, so nothing downstream redoes work for it.
        var version = figure.Rig.ArmLeft!.Version;
        figure.Fixture.Step(10);
        Assert.Equal(version, figure.Rig.ArmLeft.Version);
    }

    [Fact]
    public void AttackStrikePeaksAtTheClipStrikeTime()
    {
        var figure = new Figure();
        figure.Animator.Play("Attack");
        var arm = figure.Rig.ArmRight!;
        var best = float.MinValue;
        var bestTime = 0f;
        const float dt = 0.01f;
        // Eighty steps of 0.01 s run through the 0.8 s clip, so the arm's angle after the loop is
        // the one at its end.
        for (var i = 1; i <= 80; i++)
        {
            figure.Fixture.Step(1, dt);
            var turned = Figure.Turned(arm);
            if (turned > best)
            {
                best = turned;
                bestTime = i * dt;
            }
        }
        // At two decimals and steps of 0.01 s only the thirtieth sample fits. The strict
        // comparison in the loop keeps the earliest of equal peaks.
        Assert.Equal(StrikeTime, bestTime, 2);
        Assert.True(best > 90f);
        // And it does come back down afterwards.
        Assert.True(Figure.Turned(arm) < 15f);
    }

    [Fact]
    public void CrossFadeBlendsThePosesInsteadOfSnapping()
    {
        var figure = new Figure();
        figure.Animator.Play("Walk");
        figure.Animator.SetFloat("Speed", 3f);
        // At the start of the cycle the walking arm is swung furthest, well away from the attack's first pose.
        figure.Fixture.Step(1, 0.001f);
        figure.Animator.SetTrigger("Hit");
        var previous = Figure.Turned(figure.Rig.ArmRight!);
        var largestJump = 0f;
        // Twenty steps of 0.01 s match the 0.2 s fade; the extra step after the loop carries it
        // past the end even if the sums fall a little short.
        for (var i = 0; i < 20; i++)
        {
            figure.Fixture.Step(1, 0.01f);
            var angle = Figure.Turned(figure.Rig.ArmRight!);
            largestJump = MathF.Max(largestJump, MathF.Abs(angle - previous));
            previous = angle;
        }
        figure.Fixture.Step(1, 0.01f);
        Assert.Equal("Attack", figure.Animator.CurrentStateInfo.Name);
        Assert.True(largestJump < 8f, $"the arm jumped {largestJump} degrees in one frame");
    }

    [Theory]
    [InlineData(MotionStyle.Idle)]
    [InlineData(MotionStyle.Walk)]
    [InlineData(MotionStyle.Run)]
    [InlineData(MotionStyle.Attack)]
    [InlineData(MotionStyle.Shoot)]
    [InlineData(MotionStyle.Hit)]
    [InlineData(MotionStyle.Death)]
    [InlineData(MotionStyle.Cheer)]
    [InlineData(MotionStyle.Dance)]
    [InlineData(MotionStyle.Sit)]
    public void EveryMotionMovesTheFigureAndDiffersFromTheOthers(MotionStyle style)
    {
        // Clip length, strike time, sample time and Speed are the same for each motion, so a
        // difference in pose comes from the motion itself.
        RigPose Sample(MotionStyle motion)
        {
            var controller = new AnimatorController();
            controller.AddParameter("Speed", AnimatorParameterType.Float, 3f);
            controller.AddState("S", new AnimationClip("s", 1f, loop: true) { StrikeTime = 0.3f }, motion);
            var figure = new Figure();
            figure.Animator.Controller = controller;
            figure.Fixture.Step(1, 0.32f);
            return figure.Rig.Pose;
        }

        var pose = Sample(style);
        Assert.NotEqual(default, pose);
        // A style added to the enum is compared with the listed ones without further work, but it
        // gets no run of its own until an InlineData row is added.
        foreach (var other in Enum.GetValues<MotionStyle>())
        {
            if (other != style && other != MotionStyle.None)
            {
                Assert.NotEqual(Sample(other), pose);
            }
        }
    }
}
