/*
 * Draws one still scene of thirty shapes twice in the same host, first with the renderer's culling
 * as it starts out and then with BatchesCullTurnedAway off. Nothing in the scene is changed
 * between the two frames, so a differing pixel points to the culling. The triangle counts show
 * that culling took place, and the two screenshots, compared pixel by pixel, show that it left no
 * trace. The pictures live in a temporary folder that the constructor makes and Dispose deletes.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// Batches leave out the triangles that face away from the eye before the rasteriser sees them. Close
/// to a wide-angle camera, turned every way and some of them mirrored, every kind of shape must look
/// exactly as it does with all its triangles sent, and its silhouette where it is covered too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BatchCullingTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-culling-" + Guid.NewGuid().ToString("N"));

    public BatchCullingTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void ShapesLookTheSameWithTheTrianglesThatFaceAwayLeftOut()
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("shapes");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0.3f, 1.2f, -2.2f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 1f));
        eye.AddComponent<Camera>().FieldOfView = 90f;
        var shapes = Enum.GetValues<PrimitiveShape>().Where(shape => shape != PrimitiveShape.Plane).ToArray();
        // The fixed seed repeats the same turns and colours on each run; another draw from it
        // inside the loop would shift all that follow.
        var random = new Random(5);
        for (var i = 0; i < 30; i++)
        {
            var shape = scene.CreateObject("shape");
            // Six columns by five rows, with the depth cycling through four steps. The integer
            // division comes first: shape 29 is in column 5 and row 4, so it stands at x 2.5, y
            // 1.6 and z 1.7.
            shape.Transform.Position = new Vector3(i % 6 - 2.5f, i / 6 * 0.8f - 1.6f, 1f + i % 4 * 0.7f);
            shape.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, random.NextSingle() * 6.3f);
            // Every third one mirrored, and squashed, so its normals and corner order both turn.
            shape.Transform.LocalScale = i % 3 == 0 ? new Vector3(-0.9f, 0.6f, 0.8f) : new Vector3(0.8f);
            // No channel falls below 0.3, which keeps the base colours away from the black that
            // counts as background below.
            var colour = new Color(0.3f + 0.7f * random.NextSingle(), 0.3f + 0.7f * random.NextSingle(), 0.3f + 0.7f * random.NextSingle(), 1f);
            var renderer = shape.AddComponent<MeshRenderer>().Set(Primitives.Get(shapes[i % shapes.Length]), new Material("shape", colour));
            // Shapes 0, 5, 10, 15, 20 and 25 get a silhouette; 0 and 15 are mirrored as well, so
            // both cases meet.
            if (i % 5 == 0)
            {
                renderer.Silhouette = new Color(0f, 1f, 1f, 1f);
            }
        }
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();
        var renderer3d = host.SceneRenderer!;
        var culled = Path.Combine(directory, "culled.png");
        var whole = Path.Combine(directory, "whole.png");

        host.RequestScreenshot(culled);
        host.RunFrame();
        // Read before the second frame runs, so that the count belongs to the culled picture.
        var culledTriangles = renderer3d.BatchedTriangles;
        renderer3d.BatchesCullTurnedAway = false;
        host.RequestScreenshot(whole);
        host.RunFrame();
        var allTriangles = renderer3d.BatchedTriangles;

        // The limit leaves slack above one half: of 10,000 triangles, fewer than 7,000 may be sent
        // with culling on.
        Assert.True(culledTriangles < allTriangles * 0.7, $"about half the triangles face away: {culledTriangles} of {allTriangles} were sent");
        var a = PngImage.Load(culled);
        var b = PngImage.Load(whole);
        var differing = 0;
        var lit = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                differing += a[x, y] != b[x, y] ? 1 : 0;
                lit += a[x, y] != (0, 0, 0) ? 1 : 0;
            }
        }
        Assert.Equal(0, differing);
        // Two empty pictures would also be equal, so a tenth of the pixels at least must show a
        // shape.
        Assert.True(lit > a.Width * a.Height / 10, $"the shapes should fill much of the picture, {lit} pixels do");
    }
}
