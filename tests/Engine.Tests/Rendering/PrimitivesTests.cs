using System.Numerics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<PrimitiveShape> AllShapes() => new(Enum.GetValues<PrimitiveShape>());

    public static TheoryData<PrimitiveShape> ClosedShapes() => new(
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Torus);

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
                var edge = (Id(mesh.Indices[t + k]), Id(mesh.Indices[t + (k + 1) % 3]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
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

    [Fact]
    public void ACapsuleShorterThanItsWidthBecomesASphere()
    {
        var bounds = Primitives.Capsule(radius: 0.5f, height: 0.2f).Bounds;

        Assert.Equal(1f, bounds.Size.Y, 3);
    }

    [Fact]
    public void SharedMeshesAreBuiltOnce()
    {
        Assert.Same(Primitives.Get(PrimitiveShape.Sphere), Primitives.Get(PrimitiveShape.Sphere));
        Assert.NotSame(Primitives.Create(PrimitiveShape.Sphere), Primitives.Create(PrimitiveShape.Sphere));
    }
}
