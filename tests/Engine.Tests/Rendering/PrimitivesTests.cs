/*
 * Checks the geometry of the built-in shapes: triangles face outwards, closed shapes have no gaps,
 * sizes are as stated, and coarser versions stay close to the true surface. The shape lists feed
 * the theories, each list naming the shapes for which a property can hold. Most checks walk
 * Indices three at a time and use Mesh.FaceNormal, whose length is twice the triangle's area.
 * UpwardArea and DistanceToSurface supply the exact measures for the later tests.
 */
using System.Numerics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Read from the enum, so a new shape is picked up here by itself; the lists below are written
    /// by hand and have to be extended.
    /// </summary>
    public static TheoryData<PrimitiveShape> AllShapes() => new(Enum.GetValues<PrimitiveShape>());

    /// <summary>
    /// Plane is left out because its border edges belong to one triangle.
    /// </summary>
    public static TheoryData<PrimitiveShape> ClosedShapes() => new(
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Torus);

    /// <summary>
    /// Torus is left out because the inner side of its tube faces the centre, which the outward
    /// test would take for inwards.
    /// </summary>
    public static TheoryData<PrimitiveShape> ConvexShapes() => new(
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone);

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void EveryTriangleFacesTheWayItsVertexNormalsPoint(PrimitiveShape shape)
    {
        var mesh = Primitives.Create(shape);

        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Mesh.FaceNormal(mesh.Positions[a], mesh.Positions[b], mesh.Positions[c]);
            // Checked first, since a triangle without area has no direction to compare with the
            // normals.
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: triangle {t / 3} is degenerate");
            foreach (var v in new[] { a, b, c })
            {
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0f, $"{shape}: triangle {t / 3} faces away from vertex {v}'s normal");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void ConvexShapesFaceOutwards(PrimitiveShape shape)
    {
        var mesh = Primitives.Create(shape);

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // Works because these shapes are convex and centred on the origin, so the direction to
            // a triangle's middle points out of the shape.
            Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), (a + b + c) / 3f) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesHaveNoHoles(PrimitiveShape shape)
    {
        // Weld vertices by position, then every edge must be shared by exactly two triangles, once each way.
        var mesh = Primitives.Create(shape);
        var ids = new Dictionary<(int, int, int), int>();
        // Gives vertices at the same place one id, whatever their normals, by rounding positions
        // to a thousandth of a unit. Without this the split vertices along hard edges and seams
        // would look like holes.
        int Id(int index)
        {
            var p = mesh.Positions[index] * 1000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids.Add(key, id);
            }
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The edge keeps its direction, and % 3 closes the triangle from the third corner
                // back to the first.
                var edge = (Id(mesh.Indices[t + k]), Id(mesh.Indices[t + (k + 1) % 3]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean two triangles run along the edge the same way, so one of
            // them is flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from}->{to} has no neighbour");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveShape.Torus, 1f, 0.2f, 1f)]
    public void DefaultShapesAreCentredWithTheirDocumentedSize(PrimitiveShape shape, float x, float y, float z)
    {
        var bounds = Primitives.Create(shape).Bounds;

        Assert.Equal(0f, bounds.Center.Length(), 3);
        Assert.Equal(x, bounds.Size.X, 2);
        Assert.Equal(y, bounds.Size.Y, 2);
        Assert.Equal(z, bounds.Size.Z, 2);
    }

    /// <summary>
    /// The two round ends alone need 2 x 0.5 = 1 of height, so the smaller 0.2 is raised to that.
    /// </summary>
    [Fact]
    public void ACapsuleShorterThanItsWidthBecomesASphere()
    {
        var bounds = Primitives.Capsule(radius: 0.5f, height: 0.2f).Bounds;

        Assert.Equal(1f, bounds.Size.Y, 3);
    }

    /// <summary>
    /// Get hands out one shared mesh, so editing it in place would change it for all its users;
    /// Create gives a mesh of one's own.
    /// </summary>
    [Fact]
    public void SharedMeshesAreBuiltOnce()
    {
        Assert.Same(Primitives.Get(PrimitiveShape.Sphere), Primitives.Get(PrimitiveShape.Sphere));
        Assert.NotSame(Primitives.Create(PrimitiveShape.Sphere), Primitives.Create(PrimitiveShape.Sphere));
    }
    public static TheoryData<PrimitiveShape> RoundShapes() => new(
        PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Torus);

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void SharedRoundShapesHaveCoarserVersionsThatStrayNoFurtherThanTheySay(PrimitiveShape shape)
    {
        var finest = Primitives.Get(shape);
        var levels = 0;
        var stated = 0f;
        // Follows the chain from finest to coarsest. The deviation is stored on the finer mesh of
        // a pair but describes the coarser one.
        for (var mesh = finest; mesh.Coarser != null; mesh = mesh.Coarser)
        {
            var coarser = mesh.Coarser;
            levels++;
            Assert.True(coarser.TriangleCount < mesh.TriangleCount, $"{shape} level {levels}: {coarser.TriangleCount} triangles, not fewer than {mesh.TriangleCount}");
            // stated starts at 0, so the first level must also admit to some deviation.
            Assert.True(mesh.CoarserDeviation > stated, $"{shape} level {levels}: a coarser level should stray further");
            stated = mesh.CoarserDeviation;
            // The outline's worst points are the middles of edges and faces; they must lie within the
            // stated distance of the true shape, and the corners within the finest mesh's box, which
            // the renderer culls by.
            var worst = 0f;
            for (var t = 0; t < coarser.Indices.Length; t += 3)
            {
                var a = coarser.Positions[coarser.Indices[t]];
                var b = coarser.Positions[coarser.Indices[t + 1]];
                var c = coarser.Positions[coarser.Indices[t + 2]];
                foreach (var point in new[] { (a + b) / 2f, (b + c) / 2f, (c + a) / 2f, (a + b + c) / 3f })
                {
                    // The distance is negative inside the surface, where flat facets cut below the
                    // curve, so its size is what counts.
                    worst = MathF.Max(worst, MathF.Abs(DistanceToSurface(shape, point)));
                }
            }
            Assert.True(worst <= stated + 1e-4f, $"{shape} level {levels}: facets stray {worst}, more than the {stated} stated");
            // A point that Clamp leaves unchanged is inside the box; the distance test allows for
            // rounding at its faces.
            Assert.All(coarser.Positions, p => Assert.True(Vector3.Clamp(p, finest.Bounds.Min, finest.Bounds.Max) == p || Vector3.Distance(Vector3.Clamp(p, finest.Bounds.Min, finest.Bounds.Max), p) < 1e-4f, $"{shape} level {levels}: corner {p} outside {finest.Bounds}"));
        }
        Assert.Equal(2, levels);
    }

    /// <summary>
    /// Builds a chain of three meshes, then tries to break it. Linking the coarsest back to the
    /// finest would close a loop, and code that follows Coarser until null would not end.
    /// </summary>
    [Fact]
    public void AMeshCannotBeItsOwnCoarserVersionNorStrayByANegativeAmount()
    {
        var fine = Primitives.Sphere();
        var coarse = Primitives.Sphere(segments: 6, rings: 3);
        coarse.SetCoarser(Primitives.Sphere(segments: 4, rings: 2), 0.1f);
        fine.SetCoarser(coarse, 0.05f);

        Assert.Throws<ArgumentException>(() => coarse.Coarser!.SetCoarser(fine, 0.2f));
        Assert.Throws<ArgumentException>(() => fine.SetCoarser(fine, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.SetCoarser(coarse, -1f));
        // NaN is tested apart from -1 because a plain "less than zero" check lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.SetCoarser(coarse, float.NaN));
        // The refused calls must leave the existing link in place.
        Assert.Same(coarse, fine.Coarser);
    }

    [Fact]
    public void FlatMarksFaceUpAndCoverTheirAreaAndABoxsSidesLeaveOutItsTopAndBottom()
    {
        var disc = Primitives.Disc(0.5f, 12);
        var ring = Primitives.FlatRing(1f, 0.1f, 72);
        var sides = Primitives.BoxSides(Vector3.One);

        // A regular 12-gon of radius 0.5, and a band 0.1 wide round a circle of 1 (72 sides: within half a per cent).
        Assert.Equal(3f * 0.25f, UpwardArea(disc), 4);
        // The band runs from 0.95 to 1.05, giving pi x 0.2, about 0.628.
        Assert.Equal(MathF.PI * (1.05f * 1.05f - 0.95f * 0.95f), UpwardArea(ring), 0.003f);
        Assert.All(ring.Positions, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.95f - 1e-4f, 1.05f + 1e-4f));
        // Four sides of two triangles; a top or bottom would add more.
        Assert.Equal(8, sides.TriangleCount);
        for (var t = 0; t < sides.Indices.Length; t += 3)
        {
            var face = Mesh.FaceNormal(sides.Positions[sides.Indices[t]], sides.Positions[sides.Indices[t + 1]], sides.Positions[sides.Indices[t + 2]]);
            Assert.Equal(0f, face.Y, 5);
            var centre = (sides.Positions[sides.Indices[t]] + sides.Positions[sides.Indices[t + 1]] + sides.Positions[sides.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"side triangle {t / 3} faces into the box");
        }
    }

    /// <summary>The area of the mesh's triangles, each of which must face straight up.</summary>
    private static float UpwardArea(Mesh mesh)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var face = Mesh.FaceNormal(mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var length = face.Length();
            // Compared with the face's own length, so the test is equally strict for large and
            // small triangles. A triangle without area fails too, as 0 is not greater than 0.
            Assert.True(face.Y > 0.9999f * length, $"triangle {t / 3} of {mesh.Name} does not face up");
            area += length * 0.5f;
        }
        return area;
    }

    /// <summary>How far a point lies from the surface of the shape's default size, along the surface's normal (about, for the cone).</summary>
    private static float DistanceToSurface(PrimitiveShape shape, Vector3 p)
    {
        var radial = new Vector2(p.X, p.Z).Length();
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                // Negative inside, zero on the surface and positive outside, as in the cases
                // below.
                return p.Length() - 0.5f;
            case PrimitiveShape.Capsule:
                // Clamping finds the nearest point of the core line from y = -0.5 to 0.5. The tip
                // (0, 1, 0) is 0.5 from its end, which gives 0.
                return new Vector3(p.X, p.Y - Math.Clamp(p.Y, -0.5f, 0.5f), p.Z).Length() - 0.5f;
            case PrimitiveShape.Torus:
                // The tube, 0.1 in radius, runs round a circle of 0.4. The outermost point (0.5,
                // 0, 0) is 0.1 from that circle, which gives 0.
                return new Vector2(radial - 0.4f, p.Y).Length() - 0.1f;
            case PrimitiveShape.Cylinder:
                // On a flat cap nothing strays but its rim.
                return MathF.Abs(MathF.Abs(p.Y) - 0.5f) < 1e-5f ? MathF.Max(0f, radial - 0.5f) : radial - 0.5f;
            // Takes whatever shape has no case above, so a new round shape needs a case of its
            // own. Away from the base the distance is measured sideways: at y = 0 the cone's
            // radius is 0.25. That is a little more than the distance along the slope's normal, so
            // the check errs on the strict side.
            default:
                // The cone narrows from 0.5 at its base (y = -0.5) to nothing at its tip.
                return MathF.Abs(p.Y + 0.5f) < 1e-5f ? MathF.Max(0f, radial - 0.5f) : radial - 0.5f * (0.5f - p.Y);
        }
    }
}
