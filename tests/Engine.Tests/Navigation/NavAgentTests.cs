/*
 * Checks how NavAgent walks, turns, brakes, avoids others and reacts to changes on small
 * navigation meshes. NavLevel lays floors and boxes and creates agents, while TestWorld moves time
 * on frame by frame. A test first prepares the level, then creates agents, calls SetDestination
 * and steps, reading position and velocity between or after the steps. Levels made from Floor and
 * Box need Bake before agents use them; RoomWithWall is used without a separate call. Loops have a
 * frame limit, so an agent that never arrives fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

public class NavAgentTests
{
    private readonly TestWorld test = new();
    private readonly NavLevel level;

    public NavAgentTests()
    {
        // The level is built on the same test world, so stepping the test moves the agents the
        // level creates.
        level = new NavLevel(test);
    }

    /// <summary>
    /// The straight line from (-5, 0) to (5, 0) runs through the wall, which spans x -0.5 to 0.5
    /// and z -4 to 4, so the agent has to go round an end. With a stopping distance of 1.5 it must
    /// halt that far from the goal.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksRoundTheWallAndStopsAtItsStoppingDistance(float stoppingDistance)
    {
        level.RoomWithWall();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(5f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        var topSpeed = 0f;
        var closestToWall = float.MaxValue;
        // 600 frames at 1/60 s are ten seconds; the peak speed and smallest wall gap are gathered
        // on the way because the end state no longer shows them.
        for (var frame = 0; frame < 600 && !agent.HasArrived; frame++)
        {
            test.Step();
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            closestToWall = MathF.Min(closestToWall, NavLevel.DistanceToRect(agent.Transform.Position, -0.5f, -4f, 0.5f, 4f));
        }
        Assert.True(agent.HasArrived);
        Assert.Equal(stoppingDistance, Vector3.Distance(agent.Transform.Position, goal), 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The peak has to reach the set speed and not pass it: at 3.5 that means 3.465 to 3.5035.
        Assert.InRange(topSpeed, agent.Speed * 0.99f, agent.Speed * 1.001f);
        // The limit works out at 0.5 - 0.1775 = 0.3225 units from the wall's face.
        Assert.True(closestToWall >= 0.5f - 0.25f * 0.71f, $"came within {closestToWall} of the wall");
        // It went right: a frame later it stands still, facing roughly along its last leg (down towards the goal).
        var standing = agent.Transform.Position;
        test.Step(30);
        Assert.Equal(standing, agent.Transform.Position);
        // A dot product above 0.8 allows about 37 degrees either side of the diagonal.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(new Vector3(1f, 0f, -1f))) > 0.8f);
    }

    [Fact]
    public void AgentSpeedsUpAndBrakesAtItsAcceleration()
    {
        // A long open floor leaves 30 units of straight path, enough for separate phases of
        // speeding up, cruising and braking.
        level.Floor(0f, 0f, 40f, 10f);
        level.Bake();
        var agent = level.Agent(new Vector3(-15f, 0f, 0f));
        agent.Acceleration = 4f;
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        var previous = 0f;
        var speeds = new List<float>();
        while (!agent.HasArrived && speeds.Count < 1000)
        {
            test.Step();
            var speed = agent.Velocity.Length();
            speeds.Add(speed);
            // Limits only gains in speed, here 4 / 60 ≈ 0.067 per frame. While braking the
            // difference is negative and passes, so braking is checked separately below.
            Assert.True(speed - previous <= agent.Acceleration * TestWorld.FrameTime + 1e-3f, $"sped up by {speed - previous} in a frame");
            previous = speed;
        }
        // Top speed 3.5 is reached after 3.5 / 4 s; braking starts about 3.5² / (2 · 4) ≈ 1.5 units short of the goal.
        Assert.Equal(agent.Speed, speeds[60], 2);
        // Takes the 49 samples before the final one, which belongs to the frame of arrival.
        // Braking from 3.5 at 4 lasts about 52 frames, so all of them fall within it and must not
        // rise.
        var lastSecond = speeds.GetRange(speeds.Count - 50, 49);
        for (var i = 1; i < lastSecond.Count; i++)
        {
            Assert.True(lastSecond[i] <= lastSecond[i - 1] + 1e-4f);
        }
        // One frame before arrival the agent has to be slow already, not cut from full speed to
        // zero.
        Assert.True(lastSecond[^1] < 0.5f);
    }

    [Fact]
    public void AgentTurnsTowardsItsMotionNoFasterThanItsAngularSpeed()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(-8f, 0f, 0f));
        test.Step();
        // 90 degrees per second over one frame of 1/60 s is 1.5 degrees.
        Assert.Equal(1.5f, MathUtil.Angle(Quaternion.Identity, agent.Transform.Rotation), 0.05f);
        // With the first step this makes about 61 frames, enough for a quarter turn at 90 degrees
        // per second. A dot product above 0.999 means within about 2.6 degrees of the walking
        // direction.
        test.StepSeconds(1f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitX) > 0.999f);

        var fixedAgent = level.Agent(new Vector3(0f, 0f, 5f));
        // Walking must then leave the rotation untouched, so it is compared exactly with the
        // starting one.
        fixedAgent.UpdateRotation = false;
        fixedAgent.SetDestination(new Vector3(-8f, 0f, 5f));
        test.StepSeconds(1f);
        Assert.Equal(Quaternion.Identity, fixedAgent.Transform.Rotation);
    }

    [Fact]
    public void WalledInDestinationGivesNoPathAndTheAgentStays()
    {
        level.Floor(0f, 0f, 20f, 20f);
        // The four boxes close a ring around a pocket of floor from 3 to 7 on both axes. The goal
        // (5, 5) lies on floor inside it, so it is unreachable rather than off the level.
        level.Box(5f, 7.5f, 6f, 1f);
        level.Box(5f, 2.5f, 6f, 1f);
        level.Box(2.5f, 5f, 1f, 6f);
        level.Box(7.5f, 5f, 1f, 6f);
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, -5f));
        // A valid trip comes first, so the refused one has a path and a velocity to clear. If the
        // old path survived, the agent would keep walking during the two seconds below.
        Assert.True(agent.SetDestination(new Vector3(-5f, 0f, 5f)));
        test.Step(20);
        var position = agent.Transform.Position;

        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.False(agent.HasPath);
        test.StepSeconds(2f);
        Assert.Equal(position, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>
    /// Five agents cannot all touch the goal while keeping their distance from each other, so the
    /// larger group is allowed a wider circle.
    /// </summary>
    [Theory]
    [InlineData(2, 1.05f)]
    [InlineData(5, 1.6f)]
    public void AgentsSentToOnePointGatherRoundItAndStandStill(int count, float gatherRadius)
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var agent = level.Agent(new Vector3(-6f + i * 1.5f, 0f, -6f), $"agent{i}");
            agents.Add(agent);
        }
        var goal = new Vector3(3f, 0f, 4f);
        test.StepSeconds(0.5f);
        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(goal));
        }
        // The longest trip, from (-6, -6) to (3, 4), is about 13.5 units or 4 seconds at 3.5 units
        // per second. The rest of the time is for settling, since the agents must end with exactly
        // zero velocity.
        test.StepSeconds(8f);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            // Gathered round the goal rather than queued behind the first to arrive.
            Assert.True(Vector3.Distance(agents[i].Transform.Position, goal) < gatherRadius);
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (var j = i + 1; j < count; j++)
            {
                var apart = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(apart >= 0.95f, $"agents {i} and {j} are {apart} apart");
            }
        }
    }

    [Fact]
    public void ChasersFromOneSideRingAStandingTargetInsteadOfQueueing()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        // The target's own agent has no path: something else moves it, as a character mover moves the hero.
        var target = level.Agent(Vector3.Zero, "target");
        var chasers = new List<NavAgent>();
        for (var i = 0; i < 4; i++)
        {
            // Starts them in two rows at z -0.5 and 0.5. Those in a row are only 0.2 apart, for
            // example chasers 0 and 2 at x -8 and -7.8, so they also have to spread out on the
            // way.
            chasers.Add(level.Agent(new Vector3(-8f + i * 0.1f, 0f, -0.5f + (i % 2)), $"chaser{i}"));
        }
        for (var frame = 0; frame < 600; frame++)
        {
            foreach (var chaser in chasers)
            {
                // The destination is set again each frame, as a game's chase code would do; the
                // repeated calls must not keep the chasers from coming to rest.
                chaser.SetDestination(target.Transform.Position);
            }
            test.Step();
        }
        // The crowd may not push the target off its place.
        Assert.Equal(Vector3.Zero, target.Transform.Position);
        // Queued, they would stand 1, 2, 3 and 4 units off; gathered, they touch the target or a chaser that does.
        var touching = 0;
        foreach (var chaser in chasers)
        {
            Assert.Equal(Vector3.Zero, chaser.Velocity);
            var distance = Vector3.Distance(chaser.Transform.Position, Vector3.Zero);
            Assert.InRange(distance, 0.95f, 2.05f);
            // Counts chasers closer than 1.1 as touching the target. At least two must, which a
            // queue, with only its first member near, could not reach.
            touching += distance < 1.1f ? 1 : 0;
        }
        Assert.True(touching >= 2, $"only {touching} chasers reached the target");
    }

    [Fact]
    public void MarkerCarriedByAMovingParentTrailsItsSpotButNeverLeavesTheMesh()
    {
        level.RoomWithWall();
        // A spot beside a unit that walks straight through the wall, and a marker under the spot that walks to it.
        var unit = test.Create("unit");
        // The spot hangs 1.5 units to the side, so it travels along z = -0.5 and passes through
        // the wall.
        unit.Transform.Position = new Vector3(-5f, 0f, 1f);
        var spot = test.Create("spot", unit.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        var marker = test.Create("marker", spot.Transform).AddComponent<NavAgent>();
        marker.Avoidance = false;
        var mesh = level.Navigation.GetMesh(test.Scene)!;
        for (var frame = 0; frame < 300; frame++)
        {
            // Adds up to 10 units over 300 frames, from x -5 to 5. Moving the unit drags the
            // marker along as its child, even towards the wall, so the agent has to bring itself
            // back onto the mesh within the same step.
            unit.Transform.Position += new Vector3(10f / 300f, 0f, 0f);
            // The result is ignored because the spot is inside the wall for part of the way; only
            // staying on the mesh is required until the wall is passed.
            marker.SetDestination(spot.Transform.Position);
            test.Step();
            Assert.True(mesh.IsOnMesh(marker.Transform.Position), $"frame {frame}: marker at {marker.Transform.Position}");
        }
        // The unit now stands still, which gives the marker time to close the remaining gap to its
        // spot.
        test.StepSeconds(1f);
        Assert.Equal(0f, Vector3.Distance(marker.Transform.Position, spot.Transform.Position), 0.05f);
    }

    [Fact]
    public void AgentSlipsPastOneStandingInItsWay()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        // Stands in the middle of the walker's straight line and has no destination of its own, so
        // the walker has to do the avoiding.
        var blocker = level.Agent(Vector3.Zero, "blocker");
        var walker = level.Agent(new Vector3(-5f, 0f, 0f), "walker");
        var goal = new Vector3(5f, 0f, 0f);
        walker.SetDestination(goal);
        var closest = float.MaxValue;
        for (var frame = 0; frame < 600 && !walker.HasArrived; frame++)
        {
            test.Step();
            closest = MathF.Min(closest, Vector3.Distance(walker.Transform.Position, blocker.Transform.Position));
        }
        Assert.True(walker.HasArrived);
        // The walker must go round without shoving the blocker aside, hence the exact comparison.
        Assert.Equal(Vector3.Zero, blocker.Transform.Position);
        Assert.True(closest >= 0.99f, $"walked {closest} from the blocker");
    }

    [Fact]
    public void FrozenTimeFreezesAgents()
    {
        level.RoomWithWall();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        test.Step(10);
        var position = agent.Transform.Position;
        var rotation = agent.Transform.Rotation;
        test.World.Time.TimeScale = 0f;
        test.StepSeconds(2f);
        Assert.Equal(position, agent.Transform.Position);
        Assert.Equal(rotation, agent.Transform.Rotation);
        test.World.Time.TimeScale = 1f;
        // Motion resumes on the first frame after time runs again, without a new SetDestination:
        // the path has survived the pause.
        test.Step();
        Assert.NotEqual(position, agent.Transform.Position);
    }

    [Fact]
    public void AgentPushedAcrossTheWallFindsANewWay()
    {
        level.RoomWithWall();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        // The goal lies on the agent's own side, so the first path never rounds the wall. After
        // the shove that path is useless, and the agent has to find another without being told.
        agent.SetDestination(new Vector3(-5f, 0f, -8f));
        test.Step(10);
        // Something else (a shove, a tween) puts it on the far side of the wall.
        agent.Transform.Position = new Vector3(3f, 0f, 0f);
        test.StepSeconds(8f);
        Assert.True(agent.HasArrived);
        Assert.Equal(0f, Vector3.Distance(agent.Transform.Position, new Vector3(-5f, 0f, -8f)), 0.05f);
    }

    [Fact]
    public void AgentChasingAMovingTargetEveryFrameCatchesUp()
    {
        level.RoomWithWall();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = 1f;
        var target = new Vector3(5f, 0f, 3f);
        for (var frame = 0; frame < 600; frame++)
        {
            // The target drifts 0.01 per frame, 0.6 units per second, from z 3 to -2.99. That is
            // far slower than the agent, so it can be caught if setting the destination each frame
            // does not hold the agent back.
            target.Z = 3f - frame * 0.01f;
            agent.SetDestination(target);
            test.Step();
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) <= 1.05f);
        // Confirms that the agent follows the latest target, so the distance checked above is not
        // measured to an outdated one.
        Assert.Equal(target.Z, agent.Destination.Z, 3);
    }

    [Fact]
    public void AgentSentToItsOwnSpotStopsAtOnce()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        var agent = level.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        test.Step(30);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        // The new goal is the agent's own position while it is at speed. It has to stop within one
        // frame rather than brake past the spot and walk back.
        agent.SetDestination(agent.Transform.Position);
        test.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void StoppedOrDisabledAgentsDoNotWalk()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        var stopped = level.Agent(Vector3.Zero);
        stopped.SetDestination(new Vector3(8f, 0f, 0f));
        // Set after the destination: stopping only holds the agent, and its path stays for later.
        // A disabled agent, by contrast, refuses the destination altogether.
        stopped.IsStopped = true;
        var disabled = level.Agent(new Vector3(0f, 0f, 5f));
        disabled.Enabled = false;
        Assert.False(disabled.SetDestination(new Vector3(8f, 0f, 5f)));
        test.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, stopped.Transform.Position);
        Assert.True(stopped.HasPath);
        Assert.Equal(new Vector3(0f, 0f, 5f), disabled.Transform.Position);
        // Clearing the flag is enough to continue on the kept path; 8 units at 3.5 per second fit
        // well into four seconds.
        stopped.IsStopped = false;
        test.StepSeconds(4f);
        Assert.True(stopped.HasArrived);
    }

    [Fact]
    public void RebakingRoutesAgentsRoundANewObstacle()
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        test.Step();
        // The box lands across the path the agent is already following. No new destination is
        // given, so the second Bake alone has to make it look for a way round.
        level.Box(0f, 0f, 1f, 8f);
        level.Bake();
        var closestToWall = float.MaxValue;
        for (var frame = 0; frame < 600 && !agent.HasArrived; frame++)
        {
            test.Step();
            closestToWall = MathF.Min(closestToWall, NavLevel.DistanceToRect(agent.Transform.Position, -0.5f, -4f, 0.5f, 4f));
        }
        Assert.True(agent.HasArrived);
        Assert.True(closestToWall > 0.3f);
    }

    [Theory]
    // On the mesh, just inside a wall's clearance (moved onto the mesh), and far off the floor (refused).
    [InlineData(-5f, 3f, true, -5f, 3f)]
    [InlineData(-0.7f, 0f, true, -1f, 0f)]
    [InlineData(40f, 0f, false, -5f, -5f)]
    public void WarpPutsTheAgentOnTheMesh(float x, float z, bool warped, float expectedX, float expectedZ)
    {
        level.RoomWithWall();
        var agent = level.Agent(new Vector3(-5f, 0f, -5f));
        // The offset shows in the height after a warp: floor height 0 plus 1 gives Y = 1, whatever
        // height was asked for.
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        Assert.Equal(warped, agent.Warp(new Vector3(x, 3f, z)));
        // A successful warp drops the path, while a refused one leaves the agent on its way.
        Assert.Equal(warped, !agent.HasPath);
        // For x = -0.7 the point is 0.2 from the wall's face at -0.5, and the agent ends at -1,
        // which is 0.5 from it. The refused case expects the starting position.
        Assert.Equal(expectedX, agent.Transform.Position.X, 0.01f);
        Assert.Equal(expectedZ, agent.Transform.Position.Z, 0.01f);
        // After a refusal Y is still 0, because no step has run since BaseOffset was set.
        Assert.Equal(warped ? 1f : 0f, agent.Transform.Position.Y, 3);
    }
}
