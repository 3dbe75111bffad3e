/*
 * Renders a small scene through a real desktop host and checks single pixels of the saved picture,
 * to see when a renderer's silhouette colour replaces its own. Both tests go through Shoot, which
 * builds the world, runs the host to its end, and hands back the picture with the camera. The
 * camera is needed afterwards: the tests project world points with it to find which pixels to
 * read.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

[Collection(WindowCollection.Name)]
public sealed class SilhouetteTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-silhouette-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own empty directory,
    /// removed again by Dispose.
    /// </summary>
    public SilhouetteTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void AFigureShowsItsSilhouetteColourOnlyWhereSomethingSolidStandsInFrontOfIt()
    {
        var (image, camera) = Shoot(withBlock: true);

        // Seen from z = -10, this point on the figure's left half passes z = 0 at x = -0.5 * 10 /
        // 15 = -0.33, within the block's -1.1 to -0.1, so the block hides it.
        Assert.Equal((0, 255, 255), Pixel(image, camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, 5f))));
        // The mirrored point passes z = 0 at x = 0.33, clear of the block.
        Assert.Equal((255, 0, 0), Pixel(image, camera.WorldToScreenPoint(new Vector3(0.5f, 0f, 5f))));
        // A point of the block with no figure behind it: the line of sight is already left of x =
        // -1.3 at the figure's depth, and the figure ends at -0.75.
        Assert.Equal((0, 0, 255), Pixel(image, camera.WorldToScreenPoint(new Vector3(-0.95f, 0.3f, 0f))));
        Assert.Equal((0, 0, 0), Pixel(image, camera.WorldToScreenPoint(new Vector3(2f, 0f, 5f))));
    }

    [WindowFact]
    public void AFigureWithNothingElseSolidInViewIsDrawnInItsOwnColour()
    {
        var (image, camera) = Shoot(withBlock: false);

        Assert.Equal((255, 0, 0), Pixel(image, camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, 5f))));
        Assert.Equal((255, 0, 0), Pixel(image, camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 5f))));
    }

    /// <summary>A red figure with a cyan silhouette, and a blue block in front of its left half if asked for.</summary>
    private (PngImage Image, Camera Camera) Shoot(bool withBlock)
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("silhouette test");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        // Unlit materials put their plain colour in the picture, which lets the tests compare
        // channels exactly, without a tolerance.
        var figure = Cube(scene, new Vector3(0f, 0f, 5f), 1.5f, new Material("red", Color.Red, lit: false));
        figure.Silhouette = new Color(0f, 1f, 1f, 1f);
        if (withBlock)
        {
            Cube(scene, new Vector3(-0.6f, 0f, 0f), 1f, new Material("blue", Color.Blue, lit: false));
        }
        var shot = Path.Combine(directory, withBlock ? "silhouette.png" : "alone.png");

        new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 3, FinalScreenshotPath = shot }).Run();

        return (PngImage.Load(shot), camera);
    }

    private static (int, int, int) Pixel(PngImage image, Vector3 screen)
    {
        var (r, g, b) = image[(int)screen.X, (int)screen.Y];
        return (r, g, b);
    }

    private static MeshRenderer Cube(Scene scene, Vector3 at, float size, Material material)
    {
        var cube = scene.CreateObject(material.Name);
        cube.Transform.Position = at;
        cube.Transform.LocalScale = new Vector3(size);
        return cube.AddComponent<MeshRenderer>().Set(Primitives.Box(), material);
    }
}
