/*
 * Keeps one host open and changes the scene between calls to RunFrame, first by adding a cube and
 * then by turning the camera. After each change it runs a single frame, saves it, and looks for
 * the cube's colour at the point where the camera projects its centre. Cube builds the coloured
 * boxes and Pixel reads the pictures.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// What the camera sees is found beside presenting, after the world steps; a frame must still draw
/// what changed after that, from outside the step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PreparedDrawTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-prepared-" + Guid.NewGuid().ToString("N"));

    public PreparedDrawTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void ARendererAddedOrACameraTurnedBetweenFramesShowsInTheNextFrame()
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("prepared test");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        Cube(scene, new Vector3(-2f, 0f, 0f), Color.Red);
        // Far off to the side, out of view until the camera turns to it.
        Cube(scene, new Vector3(40f, 0f, -10f), Color.Green);
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 20 });
        host.Open();
        // Lets a few frames pass first, so the changes below meet a renderer already at work and
        // not one drawing its first frame.
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        Cube(scene, new Vector3(2f, 0f, 0f), Color.Blue);
        var added = Path.Combine(directory, "added.png");
        host.RequestScreenshot(added);
        // One frame only: a second would give a late change time to show and hide the failure this
        // test looks for.
        host.RunFrame();
        var addedImage = PngImage.Load(added);
        Assert.Equal((255, 0, 0), Pixel(addedImage, camera.WorldToScreenPoint(new Vector3(-2f, 0f, 0f))));
        Assert.Equal((0, 0, 255), Pixel(addedImage, camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f))));

        // A quarter turn from +z to +x. The green cube then lies 40 units straight ahead, and the
        // red and blue ones are off to the side.
        eye.Transform.LookAt(new Vector3(40f, 0f, -10f));
        var turned = Path.Combine(directory, "turned.png");
        host.RequestScreenshot(turned);
        host.RunFrame();
        // The point is projected after the turn, so it matches the view in the picture; one worked
        // out earlier would belong to the old view.
        Assert.Equal((0, 255, 0), Pixel(PngImage.Load(turned), camera.WorldToScreenPoint(new Vector3(40f, 0f, -10f))));
    }

    /// <summary>
    /// Cuts the projected point down to a whole pixel. The point must lie inside the picture, and
    /// the screenshot must have the size the camera projects to.
    /// </summary>
    private static (int, int, int) Pixel(PngImage image, Vector3 screen)
    {
        var (r, g, b) = image[(int)screen.X, (int)screen.Y];
        return (r, g, b);
    }

    /// <summary>
    /// The paint is unlit, so shading cannot shift the colours that the test compares exactly.
    /// </summary>
    private static void Cube(Scene scene, Vector3 at, Color color)
    {
        var cube = scene.CreateObject("cube");
        cube.Transform.Position = at;
        cube.Transform.LocalScale = new Vector3(1.5f);
        cube.AddComponent<MeshRenderer>().Set(Primitives.Box(), new Material("paint", color, lit: false));
    }
}
