using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// Round shapes drawn small are drawn from their coarser versions. Far off, a crowd of them must send
/// far fewer triangles and still look the same but for a thin rim of outline pixels; close up, where
/// facets show, nothing may change at all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoarserMeshTests : IDisposable
{
    private static readonly PrimitiveShape[] Round = [PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Torus];

    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-coarser-" + Guid.NewGuid().ToString("N"));

    public CoarserMeshTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void SmallRoundShapesSendFewerTrianglesAndLookTheSame()
    {
        var (coarse, fine) = DrawBothWays(scale: 0.1f);

        Assert.True(coarse.Triangles < fine.Triangles * 0.7, $"shapes a few pixels across should be drawn coarser: {coarse.Triangles} of {fine.Triangles} triangles were sent");
        var (lit, differing) = Compare(coarse.Picture, fine.Picture);
        var outline = Outline(fine.Picture);
        Assert.True(lit > 2000, $"the shapes should show, {lit} pixels do");
        // Facets within a pixel of the true shape can only flip pixels at the outline, and not all of them.
        Assert.True(differing < outline / 2, $"{differing} pixels differ clearly, against {outline} on the shapes' outlines");
    }

    [WindowFact]
    public void RoundShapesDrawnLargeKeepAllTheirFacets()
    {
        var (coarse, fine) = DrawBothWays(scale: 0.9f);

        Assert.Equal(fine.Triangles, coarse.Triangles);
        Assert.Equal(0, Compare(coarse.Picture, fine.Picture).Differing);
    }

    /// <summary>Rows of round shapes of one size, turned every way, drawn with and without coarser meshes.</summary>
    private ((PngImage Picture, int Triangles) Coarse, (PngImage Picture, int Triangles) Fine) DrawBothWays(float scale)
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("shapes");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.AddComponent<Camera>().FieldOfView = 50f;
        var random = new Random(3);
        for (var i = 0; i < 40; i++)
        {
            var shape = scene.CreateObject("shape");
            var column = i % 8 - 3.5f;
            var row = i / 8 - 2f;
            shape.Transform.Position = new Vector3(column * 1.1f, row * 1.1f, 8f);
            shape.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, random.NextSingle() * 6.3f);
            shape.Transform.LocalScale = new Vector3(scale);
            var colour = new Color(0.3f + 0.7f * random.NextSingle(), 0.3f + 0.7f * random.NextSingle(), 0.3f + 0.7f * random.NextSingle(), 1f);
            shape.AddComponent<MeshRenderer>().Set(Primitives.Get(Round[i % Round.Length]), new Material("shape", colour));
        }
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();
        var renderer = host.SceneRenderer!;

        var coarse = Draw(host, "coarse.png");
        renderer.CoarserWhenSmall = false;
        var fine = Draw(host, "fine.png");
        return (coarse, fine);
    }

    private (PngImage Picture, int Triangles) Draw(DesktopHost host, string name)
    {
        var path = Path.Combine(directory, name);
        host.RequestScreenshot(path);
        host.RunFrame();
        return (PngImage.Load(path), host.SceneRenderer!.BatchedTriangles);
    }

    /// <summary>Pixels of the shapes with background beside them.</summary>
    private static int Outline(PngImage picture)
    {
        var count = 0;
        for (var y = 1; y < picture.Height - 1; y++)
        {
            for (var x = 1; x < picture.Width - 1; x++)
            {
                if (picture[x, y] != (0, 0, 0) && (picture[x - 1, y] == (0, 0, 0) || picture[x + 1, y] == (0, 0, 0) || picture[x, y - 1] == (0, 0, 0) || picture[x, y + 1] == (0, 0, 0)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Pixels the shapes cover, and pixels that differ by more than a shading step between the pictures.</summary>
    private static (int Lit, int Differing) Compare(PngImage a, PngImage b)
    {
        var lit = 0;
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                lit += (r1, g1, b1) != (0, 0, 0) ? 1 : 0;
                differing += Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 24 ? 1 : 0;
            }
        }
        return (lit, differing);
    }
}
