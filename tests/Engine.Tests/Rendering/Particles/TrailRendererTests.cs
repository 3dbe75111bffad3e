/*
 * Checks which points a trail records behind a moving object, when they expire, and how width and
 * colour run along it. The constructor sets up one bullet with a 0.5 second trail and a 0.1
 * minimum spacing, and Fly moves it and steps the world. At 12 units a second the bullet covers
 * 0.2 a frame, so each frame leaves a point, and a point lasts about 30 frames. Index 0 is the
 * oldest point and the last index the newest.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;

namespace Delvehold.Engine.Tests.Rendering.Particles;

public class TrailRendererTests
{
    private const float Frame = 1f / 60f;

    private readonly EngineWorld world;
    private readonly TrailRenderer trail;

    public TrailRendererTests()
    {
        world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        world.Log.WriteToConsole = false;
        var bullet = world.CreateScene("test").CreateObject("bullet");
        trail = bullet.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
    }

    /// <summary>Moves the bullet along +x at a speed for some frames.</summary>
    private void Fly(int frames, float speed)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the step, so the point recorded in that step is the bullet's
            // present position.
            trail.Transform.Position += new Vector3(speed * Frame, 0f, 0f);
            world.Step(Frame);
        }
    }

    [Fact]
    public void PointsFollowThePathInOrderAndExpireAfterTheTrailTime()
    {
        Fly(20, 12f);
        // 20 frames are 0.33 seconds, so nothing has expired yet.
        Assert.Equal(20, trail.PointCount);
        for (var i = 1; i < trail.PointCount; i++)
        {
            Assert.True(trail.GetPoint(i).Position.X > trail.GetPoint(i - 1).Position.X);
        }
        Assert.Equal(trail.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);

        // Standing still records nothing new, so the old points run out one by one within the trail time.
        Fly(15, 0f);
        Assert.InRange(trail.PointCount, 1, 19);
        // The newest point is now 31 frames old, 0.52 seconds, so the trail is empty.
        Fly(16, 0f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void PointsCloserThanTheMinimumDistanceAreNotRecorded()
    {
        // Long enough that no point expires, which leaves spacing as the one thing that limits the
        // count.
        trail.Lifetime = 10f;
        Fly(30, 3f);
        // 0.05 a frame against a 0.1 minimum: about every other frame, never two points too close.
        Assert.InRange(trail.PointCount, 10, 16);
        for (var i = 1; i < trail.PointCount; i++)
        {
            Assert.True(Vector3.Distance(trail.GetPoint(i).Position, trail.GetPoint(i - 1).Position) >= 0.1f - 1e-4f);
        }
    }

    [Fact]
    public void ClearEmptiesTheTrailAndSwitchingItOffForgetsItToo()
    {
        Fly(10, 12f);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Fly(3, 12f);
        Assert.Equal(3, trail.PointCount);

        trail.GameObject.SetActive(false);
        Assert.Equal(0, trail.PointCount);
        // Moved while switched off: after reactivation the trail must start here, with no streak
        // from the old place.
        trail.Transform.Position = new Vector3(100f, 0f, 0f);
        trail.GameObject.SetActive(true);
        Fly(1, 12f);
        Assert.Equal(1, trail.PointCount);
        Assert.True(trail.GetPoint(0).Position.X > 100f);
    }

    [Fact]
    public void FullRingGivesUpItsOldestPointsFirst()
    {
        trail.MaxPoints = 8;
        trail.Lifetime = 10f;
        Fly(20, 12f);
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(7).Position);
        // Eight points have seven gaps of 0.2, so the oldest one left is 1.4 behind the bullet.
        Assert.Equal(trail.Transform.Position.X - 7 * 12f * Frame, trail.GetPoint(0).Position.X, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(8));
    }

    [Fact]
    public void NotEmittingRecordsNothingWhileOldPointsStillFade()
    {
        Fly(5, 12f);
        trail.Emitting = false;
        Fly(5, 12f);
        // The points are at most 10 frames old here, so a count of 5 means none were added and
        // none have expired. After 30 more frames they are past their lifetime.
        Assert.Equal(5, trail.PointCount);
        Fly(30, 12f);
        Assert.Equal(0, trail.PointCount);
    }

    /// <summary>
    /// 0 is the head and 1 the tail, with straight blending between. The alpha of 0.5 halfway comes
    /// from the default colours, which the test leaves alone.
    /// </summary>
    [Fact]
    public void WidthAndColourRunFromHeadToTail()
    {
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0f;
        Assert.Equal(0.2f, trail.WidthAt(0f));
        Assert.Equal(0.1f, trail.WidthAt(0.5f), 5);
        Assert.Equal(0f, trail.WidthAt(1f));
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 5);
    }
}
