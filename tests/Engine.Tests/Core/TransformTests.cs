/*
 * Checks how transforms combine position, rotation and scale through parents, and the MathUtil
 * rotation helpers behind them. The tests set a pose on one side, world or local, and read it back
 * on the other, comparing vectors with Near because rotations bring in rounding errors. Angles are
 * in degrees throughout.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Tests.Core;

public class TransformTests
{
    private readonly TestWorld test = new();

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var parent = test.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local forward (+z) to world right (+x); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting a world position works backwards through the parent: (10, 4, 0) less the
        // parent's (10, 0, 0) is (0, 4, 0), yaw leaves y alone, and dividing by scale 2 gives (0,
        // 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsWorldPoseByDefault()
    {
        var a = test.Create("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = test.Create("b");
        b.Transform.Position = new Vector3(5, 0, 0);
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        // The local pose must be recomputed against b's offset and 45 degree yaw for the world
        // position to stay put.
        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.DoesNotContain(a, test.Scene.RootObjects);
        // A null parent makes the object a scene root again; while it has a parent it is not
        // listed there.
        a.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Contains(a, test.Scene.RootObjects);
        // A transform cannot be its own parent, as that would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void VersionGrowsWhenAParentMoves()
    {
        var parent = test.Create("p");
        var child = parent.CreateChild("c");
        var before = child.Transform.Version;
        parent.Transform.Position = Vector3.One;
        // Only the parent was written to, yet the child's version must differ, so that code
        // holding on to a version notices the inherited move.
        Assert.NotEqual(before, child.Transform.Version);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 180f)]
    [InlineData(89f, 120f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // Compares rotations instead of angles, because several triples describe the same one: 350
        // degrees and -10 degrees, for instance, are equal turns.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEuler(q)} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void EulerAxesFollowTheYUpZForwardConvention()
    {
        // Fixes the sign of each axis: yaw 90 turns forward to the right, pitch 90 turns forward
        // down, and roll 90 turns right to up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 90)));
    }

    [Fact]
    public void LookAtAndRotateTowards()
    {
        var t = test.Create("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        // LookAt takes a point, not a direction: from (1, 0, 1) to (-3, 0, 1) is 4 units along -x.
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.Forward);

        var from = Quaternion.Identity;
        var to = MathUtil.Euler(0, 90, 0);
        var step = MathUtil.RotateTowards(from, to, 30f);
        Assert.Equal(30f, MathUtil.Angle(from, step), 2);
        // The target is 90 degrees away, so a limit of 180 must stop at the target and not turn
        // past it.
        Assert.True(MathUtil.Angle(to, MathUtil.RotateTowards(from, to, 180f)) < 0.01f);
    }

    [Fact]
    public void FindWalksNamedPaths()
    {
        var root = test.Create("root");
        var arm = root.CreateChild("arm");
        var hand = arm.CreateChild("hand");
        // The path starts below the transform it is called on, so "root" is not part of it. A
        // missing name gives null, not an exception.
        Assert.Same(hand.Transform, root.Transform.Find("arm/hand"));
        Assert.Null(root.Transform.Find("arm/foot"));
        Assert.True(hand.Transform.IsChildOf(root.Transform));
    }
}
