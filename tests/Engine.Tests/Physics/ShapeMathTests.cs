/*
 * Tests the geometry routines on bare WorldShape values, with no world or colliders.
 * Segment-to-box distance is compared with brute-force sampling over random boxes, while overlap
 * and contact use hand-placed shapes with known answers. RandomVector supplies the random input
 * from a seeded generator, so each run repeats the same trials.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

public sealed class ShapeMathTests
{
    [Fact]
    public void SegmentToBoxDistanceMatchesADenseSampling()
    {
        var random = new Random(11);
        for (var trial = 0; trial < 200; trial++)
        {
            // Adding 0.2 keeps each half extent above zero, so no box is flat.
            var box = WorldShape.Box(RandomVector(random, 2f), MathUtil.Euler(RandomVector(random, 180f)),
                new Vector3(0.2f) + Vector3.Abs(RandomVector(random, 1.5f)));
            var a = RandomVector(random, 4f);
            var b = RandomVector(random, 4f);

            // SegmentBox returns the squared distance, hence the root.
            var exact = MathF.Sqrt(ShapeMath.SegmentBox(a, b, box, out var onSegment, out var onBox));

            var sampled = float.MaxValue;
            // A segment is at most about 13.9 long, so samples lie within 0.007 of each other and
            // the nearest is within 0.0035 of the true closest point. That is why 5e-3 is enough
            // below.
            for (var i = 0; i <= 2000; i++)
            {
                var p = Vector3.Lerp(a, b, i / 2000f);
                // Undoing the rotation makes the box axis-aligned around the origin, where
                // clamping gives the nearest point. A point inside clamps to itself and gives 0.
                var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
                var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
                sampled = MathF.Min(sampled, Vector3.Distance(local, clamped));
            }
            // Sampling can only overestimate the minimum, so the exact value may exceed it by
            // rounding alone.
            Assert.True(exact <= sampled + 1e-4f, $"trial {trial}: exact {exact} above sampled {sampled}");
            Assert.True(sampled - exact < 5e-3f, $"trial {trial}: exact {exact} far below sampled {sampled}");
            Assert.Equal(exact, Vector3.Distance(onSegment, onBox), 3);
        }
    }

    [Theory]
    // Two unit boxes 1.3 apart on x: apart when square, touching when one is turned 45 degrees (its corner reaches 0.707).
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    public void TurnedBoxesOverlapOnlyWhenTheirCornersReach(float turn, bool overlap)
    {
        var a = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        // The centres are 1.1 apart. Square boxes reach 0.5 + 0.5 = 1, a turned one 0.5 + 0.707 =
        // 1.207.
        var b = WorldShape.Box(new Vector3(1.1f, 0f, 0f), MathUtil.Euler(0f, turn, 0f), new Vector3(0.5f));

        Assert.Equal(overlap, ShapeMath.Overlap(a, b));
        // The answer must not depend on argument order.
        Assert.Equal(overlap, ShapeMath.Overlap(b, a));
    }

    [Fact]
    public void DiagonalBoxesWithOverlappingBoundsStayApart()
    {
        // Two thin boards turned 45 degrees side by side: their world bounds overlap, the boards do not.
        var turn = MathUtil.Euler(0f, 45f, 0f);
        var a = WorldShape.Box(Vector3.Zero, turn, new Vector3(2f, 0.5f, 0.1f));
        // The offset is 0.707 long and runs along the thin axis, where the boards together reach
        // only 0.2.
        var b = WorldShape.Box(new Vector3(0.5f, 0f, 0.5f), turn, new Vector3(2f, 0.5f, 0.1f));

        Assert.True(a.BoundsOverlap(b.Min, b.Max));
        Assert.False(ShapeMath.Overlap(a, b));
    }

    [Fact]
    public void ContactPushesASphereOutOfABoxAlongTheNearestFace()
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(2f, 0.5f, 2f));
        // Equal end points make the round shape a sphere.
        var sunk = WorldShape.Round(new Vector3(1f, 0.3f, 0f), new Vector3(1f, 0.3f, 0f), 0.5f);
        var grazing = WorldShape.Round(new Vector3(2.3f, 0f, 0f), new Vector3(2.3f, 0f, 0f), 0.5f);

        Assert.True(ShapeMath.Contact(sunk, box, out var normal, out var depth, out _));
        Assert.Equal(Vector3.UnitY, normal);
        // The centre is 0.2 below the top face, so clearing it takes 0.2 + 0.5. The nearest side
        // face is 1 away.
        Assert.Equal(0.7f, depth, 4);
        Assert.True(ShapeMath.Contact(grazing, box, out normal, out depth, out var point));
        Assert.True(Vector3.Distance(Vector3.UnitX, normal) < 1e-4f);
        // The centre is 0.3 outside the face at x = 2, so a radius of 0.5 reaches 0.2 into it.
        Assert.Equal(0.2f, depth, 4);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), point) < 1e-4f);
    }

    /// <summary>
    /// NextDouble lies in 0 to 1, so each component falls between -range and range.
    /// </summary>
    private static Vector3 RandomVector(Random random, float range) =>
        new((float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range);
}
