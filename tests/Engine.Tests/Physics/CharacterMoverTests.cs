/*
 * Drives a CharacterMover through small physics scenes and checks where it ends up and what it
 * reports: standing, sliding along walls, steps, slopes, triggers, other movers and floor seams.
 * Most tests lay a floor and a mover with Hero, add boxes, advance with Walk or a single Move, and
 * compare the final position with one worked out from the box faces and the capsule radius. Each
 * test makes its own PhysicsFixture, so no scene is shared. The world is stepped at least once
 * before the first Move.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// Distance covered in one frame at 5 units per second, not a speed per second.
    /// </summary>
    private const float Speed = 5f * PhysicsFixture.Frame;

    /// <summary>A mover standing on a floor whose top is at y = 0; its pivot is at its feet.</summary>
    private static CharacterMover Hero(PhysicsFixture f, Vector3 feet)
    {
        f.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        var mover = f.Scene.CreateObject("hero").AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        mover.Transform.Position = feet;
        return mover;
    }

    /// <summary>Walks for a number of frames the way the hero does: direction plus gravity, scaled.</summary>
    private static void Walk(PhysicsFixture f, CharacterMover mover, Vector3 direction, int frames, float speed = Speed)
    {
        for (var i = 0; i < frames; i++)
        {
            f.Step();
            // Gravity is scaled by the frame time before the speed is applied to the sum, so the
            // downward part also grows with the speed argument. It keeps the mover pressed to the
            // floor, which the IsGrounded checks rely on.
            mover.Move((direction + f.Physics.Gravity * PhysicsFixture.Frame) * speed);
        }
    }

    [Fact]
    public void StandsOnTheFloorUnderGravityWithoutSinking()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, new Vector3(0f, 3f, 0f));
        var lowest = float.MaxValue;

        for (var i = 0; i < 240; i++)
        {
            f.Step();
            mover.Move(new Vector3(0f, -9.81f * 0.5f * PhysicsFixture.Frame, 0f));
            // The fall from y = 3 runs at a steady 4.9 units per second, about 0.6 seconds, so the
            // early frames are left out and only the settled ones can set the lowest point.
            if (i > 120)
            {
                lowest = MathF.Min(lowest, mover.Transform.Position.Y);
            }
        }

        Assert.True(mover.IsGrounded);
        Assert.True(lowest > -1e-3f, $"sank to {lowest}");
        Assert.True(mover.Transform.Position.Y < 1e-2f, $"floats at {mover.Transform.Position.Y}");
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
    }

    [Fact]
    public void WalkingStraightIntoAWallStopsAtIt()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        f.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));

        Walk(f, mover, Vector3.UnitX, 120);

        // The wall's face is at x = 2.5; the capsule's radius keeps the pivot 0.5 short of it.
        Assert.Equal(2f, mover.Transform.Position.X, 2);
        // The comparison to two decimals would accept nearly 0.005 of penetration; this narrows it
        // to 0.001 on the wall's side.
        Assert.True(mover.Transform.Position.X <= 2f + 1e-3f);
        Assert.True(mover.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void WalkingDiagonallyIntoAWallKeepsTheMotionAlongIt()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        // Reaches to z = 20, long enough that the slide does not run off its end.
        f.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 40f));
        var diagonal = Vector3.Normalize(new Vector3(1f, 0f, 1f));

        Walk(f, mover, diagonal, 120);

        var position = mover.Transform.Position;
        Assert.Equal(2f, position.X, 2);
        // All of the z part of the walk survives the slide: 120 frames of 5 u/s times sin 45.
        Assert.Equal(120 * Speed * diagonal.Z, position.Z, 1);
        // Velocity is per second, unlike Speed: 0.9 of 5 times 0.707 is about 3.18.
        Assert.True(mover.Velocity.Z > 0.9f * 5f * diagonal.Z, $"slides at {mover.Velocity}");
        Assert.True(MathF.Abs(mover.Velocity.X) < 0.05f);
    }

    [Fact]
    public void HitCallbackNamesTheWallItsNormalAndTheMoveDirection()
    {
        var f = new PhysicsFixture();
        // Leaves a gap of 0.1: the wall's face is at 2.5 and the capsule reaches 2.4.
        var mover = Hero(f, new Vector3(1.9f, 0f, 0f));
        var wall = f.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var recorder = mover.GameObject.AddComponent<HitRecorder>();
        f.Step();

        mover.Move(new Vector3(0.3f, 0f, 0f));

        // The move is purely horizontal, with no gravity part, so the wall is the only hit
        // expected.
        var hit = Assert.Single(recorder.Hits);
        Assert.Same(wall, hit.Collider);
        Assert.Same(mover, hit.Mover);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(Vector3.UnitX, hit.MoveDirection);
        Assert.Equal(2.5f, hit.Point.X, 3);
        // The length is the whole 0.3 asked for, not the 0.1 travelled before contact.
        Assert.Equal(0.3f, hit.MoveLength, 4);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void StepsOntoLedgesNoHigherThanTheStepOffset(float ledge, bool climbs)
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        // Starts at x = 2 with its underside on the floor and its top at the ledge height.
        f.Box("ledge", new Vector3(12f, ledge * 0.5f, 0f), new Vector3(20f, ledge, 10f));

        Walk(f, mover, Vector3.UnitX, 90);

        var position = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(position.X > 3f, $"stopped at {position}");
            Assert.Equal(ledge, position.Y, 2);
        }
        else
        {
            // Stopped by the ledge's face at x = 2, less the radius of 0.5.
            Assert.Equal(1.5f, position.X, 2);
            Assert.Equal(0f, position.Y, 2);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpGentleSlopesButNotSteepOnes(float slope, bool climbs)
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        // A long board tilted about z, its lower end buried under the floor just ahead of the mover.
        var ramp = f.Box("ramp", Vector3.Zero, new Vector3(20f, 0.5f, 10f));
        ramp.Transform.Rotation = MathUtil.Euler(0f, 0f, slope);
        var rise = MathF.Sin(slope * MathUtil.Deg2Rad);
        var run = MathF.Cos(slope * MathUtil.Deg2Rad);
        // Places the board so that the line of its top meets the floor at x = 2. The centre is
        // half the length, 10, up the slope, then lowered by half the thickness measured
        // vertically, 0.25 / cos. At 30 degrees that gives (10.66, 4.71).
        ramp.Transform.Position = new Vector3(2f + 10f * run, 10f * rise - 0.25f / run, 0f);

        Walk(f, mover, Vector3.UnitX, 180);

        var height = mover.Transform.Position.Y;
        Assert.True(climbs ? height > 1.5f : height < 0.5f, $"ended at {mover.Transform.Position}");
    }

    [Fact]
    public void DisabledMoverNeitherMovesNorBlocks()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        var other = f.Scene.CreateObject("other").AddComponent<CharacterMover>();
        other.Center = new Vector3(0f, 1f, 0f);
        other.Transform.Position = new Vector3(2f, 0f, 0f);
        f.Step();

        mover.Enabled = false;
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        // Moves right onto the disabled mover's spot. An enabled one would stop it at x = 1, two
        // radii away.
        other.Move(new Vector3(-2f, 0f, 0f));
        Assert.Equal(0f, other.Transform.Position.X, 3);
    }

    [Fact]
    public void MoversBlockEachOther()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        var other = f.Scene.CreateObject("other").AddComponent<CharacterMover>();
        other.Center = new Vector3(0f, 1f, 0f);
        other.Transform.Position = new Vector3(3f, 0f, 0f);

        Walk(f, mover, Vector3.UnitX, 60);

        // The other mover's pivot at x = 3, less both radii of 0.5.
        Assert.Equal(2f, mover.Transform.Position.X, 2);
    }

    [Fact]
    public void WalkingMoverEntersTriggerZones()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        var zone = f.Box("zone", new Vector3(3f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
        f.Listen(zone.GameObject);

        Walk(f, mover, Vector3.UnitX, 60);

        // The zone also touches the floor it lies on; only the hero's lines matter here.
        var heroLines = f.Take().Where(l => l.EndsWith(":hero")).ToArray();
        Assert.Equal("zone:enter:hero", heroLines[0]);
        Assert.Equal("zone:exit:hero", heroLines[^1]);
        // Something must be reported between enter and exit, while the mover is inside.
        Assert.True(heroLines.Length > 2);
        // The zone ends at x = 3.5, so with a radius of 0.5 the mover is wholly out only beyond 4,
        // which the exit line needs too.
        Assert.True(mover.Transform.Position.X > 4f, "zones must not block");
    }

    [Fact]
    public void HugeMoveInOneFrameDoesNotTunnelThroughAWall()
    {
        var f = new PhysicsFixture();
        var mover = Hero(f, Vector3.Zero);
        f.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(0.1f, 2f, 10f));
        f.Step();

        // The target lies far beyond the 0.1 thick wall, so testing for overlap only at the end of
        // the move would miss it. The expected stop is the face at 2.95 less the radius.
        mover.Move(new Vector3(20f, 0f, 0f));

        Assert.Equal(2.45f, mover.Transform.Position.X, 2);
    }
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(-0.6f, 0.8f)]
    public void WalksAcrossTheSeamsOfATiledFloorWithoutCatching(float x, float z)
    {
        var f = new PhysicsFixture();
        for (var tx = -5; tx <= 5; tx++)
        {
            for (var tz = -5; tz <= 5; tz++)
            {
                // Tops are level at y = 0 and neighbours touch at odd coordinates, so the walk
                // crosses a seam every 2 units along an axis. Hero is not used, as its single slab
                // would cover the seams.
                f.Box($"tile {tx} {tz}", new Vector3(tx * 2f, -0.5f, tz * 2f), new Vector3(2f, 1f, 2f));
            }
        }
        var mover = f.Scene.CreateObject("hero").AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        mover.Radius = 0.4f;
        mover.Transform.Position = new Vector3(0.3f, 0.5f, 0.3f);
        var direction = Vector3.Normalize(new Vector3(x, 0f, z));

        // Walkers add the whole of gravity to their unit direction each frame, so they press hard into the floor.
        for (var i = 0; i < 120; i++)
        {
            f.Step();
            mover.Move((direction + f.Physics.Gravity) * Speed);
        }

        // Progress along the walking direction only. That direction has no y part, so the drop
        // from the starting height of 0.5 does not count.
        var travelled = Vector3.Dot(mover.Transform.Position - new Vector3(0.3f, 0f, 0.3f), direction);
        Assert.True(travelled > 9.5f, $"caught after {travelled} units at {mover.Transform.Position}");
        Assert.True(MathF.Abs(mover.Transform.Position.Y) < 0.02f, $"left the floor: {mover.Transform.Position}");
    }
}
