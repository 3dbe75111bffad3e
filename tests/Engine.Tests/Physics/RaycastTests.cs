/*
 * Checks ray and overlap queries against colliders placed at known distances, so that the expected
 * hits can be worked out by hand. Each test builds a fresh PhysicsFixture and mostly queries
 * without running a step, which means new colliders must be visible to queries at once. The cases
 * cover hit distance and normal, filtering by layer, length and trigger flag, result order, and
 * the refresh of moved colliders through SyncTransforms.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the test data names a shape and the test builds
    /// the collider.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>Each shape is placed so its near face is at x = 4 on the ray from the origin along +x.</summary>
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    public void RayStopsAtTheNearSurfaceWithItsNormal(Shape shape)
    {
        var f = new PhysicsFixture();
        // Box and sphere have their near side at 5 - 1 = 4. The capsule is raised by 0.7, so its
        // straight part spans y -0.3 to 1.7 and the ray at y = 0 meets the side, not a cap.
        Collider target = shape switch
        {
            Shape.Box => f.Box("target", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f)),
            Shape.Sphere => f.Sphere("target", new Vector3(5f, 0f, 0f), 1f),
            _ => f.Capsule("target", new Vector3(5f, 0.7f, 0f), 1f, 4f),
        };

        // The direction has length 3 on purpose: the distance must still come out as 4 world
        // units, not as a multiple of the direction.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, 100f, Layers.AllMask, out var hit));

        Assert.Same(target, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        AssertClose(new Vector3(4f, 0f, 0f), hit.Point);
        AssertClose(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void RotatedScaledBoxIsHitOnItsTurnedFace()
    {
        var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var box = parent.CreateChild("box").AddComponent<BoxCollider>();
        // Position and rotation are set in world space after parenting, so the parent's scale
        // enlarges the box but leaves its centre at x = 10.
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, Layers.AllMask, out var hit));

        // A unit box scaled by 2 and turned 45 degrees shows its corner, sqrt(2) from its centre.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        // The ray meets an edge shared by two faces. Both normals have x near -0.707, so the check
        // leaves the sign of z open.
        Assert.True(hit.Normal.X < -0.7f && MathF.Abs(hit.Normal.Y) < 1e-4f);
    }

    [Theory]
    // mask, max distance, include triggers -> expected first hit
    [InlineData(Layers.AllMask, 100f, false, "wall")]
    [InlineData(Layers.AllMask, 100f, true, "sensor")]
    [InlineData(Layers.AllMask, 4.9f, true, null)]
    [InlineData(~(1 << 9), 100f, false, "far")]
    [InlineData(1 << 9, 7.9f, false, null)]
    public void RaycastHonoursMaskLengthAndTriggers(int mask, float maxDistance, bool includeTriggers, string? expected)
    {
        var f = new PhysicsFixture();
        // The near faces lie at z = 5 (sensor), 8 (wall) and 30 (far), so lengths 4.9 and 7.9 stop
        // just short of the first two.
        f.Box("sensor", new Vector3(0f, 0f, 5.5f), Vector3.One, trigger: true);
        f.Box("wall", new Vector3(0f, 0f, 8.5f), Vector3.One).GameObject.Layer = 9;
        f.Box("far", new Vector3(0f, 0f, 30.5f), Vector3.One);

        var found = f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, mask, out var hit, includeTriggers);

        Assert.Equal(expected != null, found);
        // On a miss the collider must be null as well, since the expected name is null then.
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderPassesOutOfIt()
    {
        var f = new PhysicsFixture();
        f.Box("room", Vector3.Zero, new Vector3(4f, 4f, 4f));
        f.Box("beyond", new Vector3(0f, 0f, 6f), Vector3.One);

        // The room spans z -2 to 2. Its far wall must not count as a hit, which leaves the box
        // whose face is at 5.5.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllMask, out var hit));

        Assert.Equal("beyond", hit.Collider!.Name);
    }

    [Fact]
    public void UnboundedRayFindsAColliderFarAcrossTheGrid()
    {
        var f = new PhysicsFixture();
        f.Sphere("near", new Vector3(3f, 3f, 3f), 0.5f);
        var far = f.Sphere("far", new Vector3(300f, 150f, -600f), 2f);
        var direction = Vector3.Normalize(new Vector3(300f, 150f, -600f));

        // The search must end although the length is infinite. The near sphere lies off the ray,
        // which runs towards negative z.
        Assert.True(f.Physics.Raycast(Vector3.Zero, direction, float.PositiveInfinity, Layers.AllMask, out var hit));

        Assert.Same(far, hit.Collider);
        // The centre is about 687.4 away, less the radius of 2.
        Assert.Equal(new Vector3(300f, 150f, -600f).Length() - 2f, hit.Distance, 2);
    }

    [Fact]
    public void RaycastAllListsHitsNearestFirstAndKeepsTheNearestThatFit()
    {
        var f = new PhysicsFixture();
        // Created far to near, so a result in creation order would be wrong.
        for (var z = 9; z >= 1; z -= 2)
        {
            // Near faces lie at z - 0.25, so a ray of length 8 reaches b7 at 6.75 but not b9 at
            // 8.75.
            f.Box($"b{z}", new Vector3(0f, 0f, z), new Vector3(1f, 1f, 0.5f));
        }
        var all = new RaycastHit[8];
        var few = new RaycastHit[2];

        var count = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 8f, Layers.AllMask, all);
        // Five boxes are in reach but only two fit, so nearer hits must displace farther ones
        // already stored.
        var kept = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllMask, few);

        Assert.Equal(new[] { "b1", "b3", "b5", "b7" }, all.Take(count).Select(h => h.Collider!.Name));
        Assert.Equal(new[] { "b1", "b3" }, few.Take(kept).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void ColliderRaycastSeesOnlyThatColliderWhateverItsLayer()
    {
        var f = new PhysicsFixture();
        f.Box("cover", new Vector3(0f, 5f, 0f), new Vector3(10f, 1f, 10f));
        var wall = f.Box("wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // The layer and the cover above would both spoil a world raycast; the collider's own
        // raycast must heed neither.
        wall.GameObject.Layer = Layers.IgnoreRaycast;
        var down = new Ray(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY);

        Assert.True(wall.Raycast(down, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // The ray starts at y = 10 and the wall's top is at y = 2, so 8 is the distance and 7.9
        // falls short.
        Assert.Equal(8f, hit.Distance, 4);
        Assert.False(wall.Raycast(down, out _, 7.9f));
        Assert.False(wall.Raycast(new Ray(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY), out _, 20f));

        wall.Enabled = false;
        // Disabling takes effect at once, with no step in between.
        Assert.False(wall.Raycast(down, out _, 20f));
    }

    [Fact]
    public void OverlapSphereFindsSolidCollidersInRegistrationOrder()
    {
        var f = new PhysicsFixture();
        f.Box("b", new Vector3(1.4f, 0f, 0f), Vector3.One);
        f.Sphere("a", new Vector3(-1.2f, 0f, 0f), 0.5f);
        f.Sphere("trigger", Vector3.Zero, 0.5f, trigger: true);
        f.Sphere("outside", new Vector3(0f, 3f, 0f), 0.5f);
        var results = new Collider[4];

        // The box starts 0.9 from the centre and the sphere 0.7, so sorting by distance would give
        // the opposite order. The trigger sits at the centre yet is left out by default.
        var count = f.Physics.OverlapSphere(Vector3.Zero, 1f, results);

        Assert.Equal(new[] { "b", "a" }, results.Take(count).Select(c => c.Name));
    }

    [Fact]
    public void QueriesFollowAColliderThatWasMovedAndSynced()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0f, 0f, 5f), Vector3.One);
        f.Step();

        box.Transform.Position = new Vector3(40f, 0f, 5f);
        // This brings the query data up to date without running a frame.
        f.Physics.SyncTransforms();

        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllMask, out _));
        Assert.True(f.Physics.Raycast(new Vector3(40f, 0f, 0f), Vector3.UnitZ, 100f, Layers.AllMask, out var hit));
        Assert.Same(box, hit.Collider);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
