/*
 * Checks that merging meshes keeps what the separate parts looked like: place, colour and facing.
 * The first tests feed a MeshCombiner with Add and read the result of Build, while the last runs
 * CombineChildren on a small scene and looks at which renderers are still drawn. Colours end up on
 * the vertices, since one merged mesh has one material.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    [Fact]
    public void PartsKeepTheirPlaceAndColour()
    {
        var combiner = new MeshCombiner();
        combiner.Add(Primitives.Box(1f), Matrix4x4.CreateTranslation(-2f, 0f, 0f), Color.Red);
        // System.Numerics applies the left matrix first: the box is stretched to 3 high, then
        // moved, so it spans -1.5 to 1.5 in Y and 1.5 to 2.5 in X.
        combiner.Add(Primitives.Box(1f), Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(2f, 0f, 0f), Color.Blue);

        var mesh = combiner.Build();

        // 24 vertices from each box; the combiner welds none together.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Vector3(-2.5f, -1.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), mesh.Bounds.Max);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(mesh.Positions[i].X < 0f ? Color.Red : Color.Blue, mesh.Colors![i]);
        }
    }

    /// <summary>
    /// An odd number of negative scales mirrors the part and reverses its winding, so the last two
    /// rows need their triangles turned round again.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, -0.5f, 3f)]
    public void ScaledAndMirroredPartsStillFaceOutwards(float sx, float sy, float sz)
    {
        var combiner = new MeshCombiner();
        combiner.Add(Primitives.Sphere(), Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f));

        var mesh = combiner.Build();

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            // The sphere is centred on the origin, so the sum of the corners points outwards.
            Assert.True(Vector3.Dot(face, a + b + c) > 0f, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0f, $"triangle {t / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void CombiningChildrenMergesOpaquePlainPartsAndLeavesTheRest()
    {
        var world = new EngineWorld { RethrowComponentExceptions = true };
        var scene = world.CreateScene("level");
        var root = scene.CreateObject("walls");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var wall = root.CreateChild("wall");
        wall.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var wallRenderer = wall.AddComponent<MeshRenderer>().Set(Primitives.Box(1f), new Material("stone", Color.Gray));
        var glass = root.CreateChild("glass");
        var glassRenderer = glass.AddComponent<MeshRenderer>().Set(Primitives.Box(1f), new Material("glass", Color.White) { Transparent = true });

        var merged = MeshCombiner.CombineChildren(root, new Material("level"));

        Assert.NotNull(merged);
        Assert.False(wallRenderer.Enabled);
        Assert.True(glassRenderer.Enabled);
        // Root at 10 plus child at 1. Losing the child's offset would give 10, and applying the
        // root's twice would give 21.
        Assert.Equal(new Vector3(11f, 0f, 0f), merged.WorldBounds.Center);
        Assert.All(merged.Mesh!.Colors!, c => Assert.Equal(Color.Gray, c));
        var drawn = world.GetSystem<RenderSettings>().Renderers;
        Assert.Contains(merged, drawn);
        // The source renderer has to leave the draw list, or the wall would be drawn twice.
        Assert.DoesNotContain(wallRenderer, drawn);
    }
}
