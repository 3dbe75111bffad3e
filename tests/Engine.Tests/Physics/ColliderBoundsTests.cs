/*
 * Checks the world-space bounds that colliders report under scale and rotation, and that overlap
 * queries follow a collider that has moved. Each test builds its own PhysicsFixture, so no state
 * passes between them. The bounds tests read Bounds straight after setting the transform, without
 * stepping the world, while the last test steps once before and once after the move and then
 * queries both places.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

public sealed class ColliderBoundsTests
{
    [Fact]
    public void BoxBoundsFollowRotationScaleAndCenter()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 2f));
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        box.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);

        var bounds = box.Bounds;

        // Centre offset scales with the object; a square turned 45 degrees reaches sqrt(2) along x and z.
        AssertClose(new Vector3(1f, 4f, 3f), bounds.Center);
        AssertClose(new Vector3(MathF.Sqrt(2f), 2f, MathF.Sqrt(2f)), bounds.Extents);
    }

    [Fact]
    public void SphereStaysRoundUnderUnevenScale()
    {
        var f = new PhysicsFixture();
        var sphere = f.Sphere("sphere", Vector3.Zero, 0.5f);
        sphere.Transform.LocalScale = new Vector3(1f, 3f, -2f);

        // The largest absolute scale wins: 0.5 x max(1, 3, 2) = 1.5 on all three axes.
        AssertClose(new Vector3(1.5f), sphere.Bounds.Extents);
    }

    [Fact]
    public void CapsuleLengthScalesAlongItsAxisAndRadiusWithTheOthers()
    {
        var f = new PhysicsFixture();
        var capsule = f.Capsule("capsule", Vector3.Zero, 0.5f, 3f);
        capsule.Direction = CapsuleDirection.X;
        capsule.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);

        // Length 3 x 2 = 6 along x; radius 0.5 x max(1, 1.5) = 0.75.
        AssertClose(new Vector3(3f, 0.75f, 0.75f), capsule.Bounds.Extents);

        capsule.Height = 0.5f;
        // The scaled length, 0.5 x 2 = 1, is now below the diameter of 1.5, so the shape shrinks
        // no further than a sphere of radius 0.75.
        AssertClose(new Vector3(0.75f), capsule.Bounds.Extents);
    }

    [Fact]
    public void MovedColliderIsFoundWhereItStandsAfterTheStep()
    {
        var f = new PhysicsFixture();
        var sphere = f.Sphere("sphere", Vector3.Zero, 0.5f);
        var results = new Collider[2];
        f.Step();

        sphere.Transform.Position = new Vector3(0f, 0f, 30f);
        f.Step();

        // The old place must come up empty too, or a stale entry would go unnoticed.
        Assert.Equal(0, f.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(0f, 0f, 30f), 1f, results));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
