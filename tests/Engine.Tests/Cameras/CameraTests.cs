/*
 * Steps a test world and checks the pose that CameraBrain gives the main camera from two virtual
 * cameras: which one is live, how a switch blends, how damping lags and what happens when a target
 * goes away. Rig builds the shared scene, and each test then changes priorities, damping or
 * targets and steps again. The brain's pose is read after a step, because that is when it is
 * worked out.
 */
using System.Numerics;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Cameras;

public class CameraTests
{
    private readonly TestWorld test = new();

    /// <summary>
    /// Damping is zero on both cameras, so a pose equals target plus offset without settling time.
    /// The hero camera starts live with priority 11, and the targets stand 20 units apart to make a
    /// blend measurable.
    /// </summary>
    private (VirtualCamera hero, VirtualCamera other, CameraBrain brain, Transform heroT, Transform otherT) Rig()
    {
        var heroT = test.Create("hero").Transform;
        var otherT = test.Create("chest").Transform;
        otherT.Position = new Vector3(20, 0, 0);
        var hero = test.Create("heroCam").AddComponent<VirtualCamera>();
        hero.PositionDamping = 0f;
        hero.SetTarget(heroT);
        hero.Priority = 11;
        var other = test.Create("otherCam").AddComponent<VirtualCamera>();
        other.PositionDamping = 0f;
        other.SetTarget(otherT);
        var brain = test.Create("main").AddComponent<CameraBrain>();
        brain.BlendTime = 1f;
        return (hero, other, brain, heroT, otherT);
    }

    [Fact]
    public void MainCameraTakesTheHighestPriorityPose()
    {
        var (hero, _, brain, heroT, _) = Rig();
        test.Step();
        Assert.Same(hero, brain.LiveCamera);
        Assert.Equal(heroT.Position + hero.FollowOffset, brain.Transform.Position);
        // Looking down at the hero from above and behind.
        Assert.True(brain.Transform.Forward.Y < 0f && brain.Transform.Forward.Z > 0f);
    }

    [Fact]
    public void SwitchBlendsWithEaseInOutOverTheBlendTime()
    {
        var (hero, other, brain, heroT, otherT) = Rig();
        test.Step();
        var start = brain.Transform.Position;
        other.Priority = hero.Priority + 1;
        // This frame notices the new priority and starts the blend, so the later half second ends
        // slightly past the middle.
        test.Step();
        Assert.True(brain.IsBlending);
        test.StepSeconds(0.5f);
        var end = otherT.Position + other.FollowOffset;
        // The share of the way covered so far. The upper bound of 0.56 corresponds to about 0.54
        // of the blend time, since 3 * 0.54² - 2 * 0.54³ is 0.56.
        var halfway = Vector3.Distance(start, brain.Transform.Position) / Vector3.Distance(start, end);
        // Smoothstep at the middle is exactly half; a little past the middle after the extra frame.
        Assert.InRange(halfway, 0.5f, 0.56f);
        test.StepSeconds(0.6f);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(end, brain.Transform.Position) < 1e-3f);

        // Back to the hero: priorities only grow.
        hero.Priority = other.Priority + 1;
        test.StepSeconds(1.1f);
        Assert.Same(hero, brain.LiveCamera);
        Assert.True(Vector3.Distance(heroT.Position + hero.FollowOffset, brain.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void DampedFollowLagsThenSettles()
    {
        var (hero, _, brain, heroT, _) = Rig();
        hero.PositionDamping = 0.2f;
        test.Step();
        heroT.Position = new Vector3(0, 0, 10);
        test.Step();
        var lag = Vector3.Distance(heroT.Position + hero.FollowOffset, brain.Transform.Position);
        // The target jumped 10 units, so after one frame more than half the distance must remain.
        // The two seconds that follow are ten times the damping value.
        Assert.True(lag > 5f);
        test.StepSeconds(2f);
        Assert.True(Vector3.Distance(heroT.Position + hero.FollowOffset, brain.Transform.Position) < 0.05f);
    }

    [Fact]
    public void DestroyedTargetLeavesTheCameraWhereItWas()
    {
        var (hero, _, brain, heroT, _) = Rig();
        test.Step();
        var before = brain.Transform.Position;
        // Destroys the target's object, not the camera's. The virtual camera therefore stays live
        // and holds its last pose exactly, without falling back to the other camera.
        test.World.Destroy(heroT.GameObject);
        test.Step(3);
        Assert.Equal(before, brain.Transform.Position);
        Assert.Same(hero, brain.LiveCamera);
    }
}
