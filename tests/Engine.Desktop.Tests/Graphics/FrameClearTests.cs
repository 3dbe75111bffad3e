/*
 * Draws two frames in one open host and reads single pixels from their screenshots, to show that
 * nothing of the first frame survives into the second. Between the frames only the quad's position
 * and colour change: it starts red and near, then turns green and moves back. The background is
 * blue, so leftover red, new green and cleared background can be told apart.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

[Collection(WindowCollection.Name)]
public sealed class FrameClearTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-clear-" + Guid.NewGuid().ToString("N"));

    public FrameClearTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void EachFrameStartsFromTheBackgroundAndAnEmptyDepthBuffer()
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("clear test");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Blue;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -5f);
        eye.AddComponent<Camera>();
        var quad = scene.CreateObject("quad");
        // Stands the plane up to face the camera at z = -5.
        quad.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        quad.Transform.LocalScale = new Vector3(3f);
        // Unlit paint reaches the screen as the plain material colour, which the exact comparisons
        // below depend on.
        var material = new Material("paint", Color.Red, lit: false);
        quad.AddComponent<MeshRenderer>().Set(Primitives.Plane(), material);
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();
        var near = Path.Combine(directory, "near.png");
        var far = Path.Combine(directory, "far.png");

        host.RequestScreenshot(near);
        host.RunFrame();
        // Farther back and smaller on screen: only a cleared depth buffer lets it draw, only a cleared
        // colour leaves no red around it.
        quad.Transform.Position = new Vector3(0f, 0f, 5f);
        material.Color = Color.Green;
        host.RequestScreenshot(far);
        host.RunFrame();

        var first = PngImage.Load(near);
        var second = PngImage.Load(far);
        Assert.Equal((255, 0, 0), Pixel(first, 0.5f, 0.5f));
        // This point is a fifth of the picture's height from the centre. The quad covers it at
        // distance 5, but at distance 10 it is drawn half as large and no longer reaches it, so
        // the second picture must show blue there.
        Assert.Equal((255, 0, 0), Pixel(first, 0.5f, 0.3f));
        Assert.Equal((0, 255, 0), Pixel(second, 0.5f, 0.5f));
        Assert.Equal((0, 0, 255), Pixel(second, 0.5f, 0.3f));
    }

    /// <summary>
    /// Takes the position as fractions of the picture's size, so the test does not depend on the
    /// resolution. Both must stay below 1, since 1 would index one past the last column or row.
    /// </summary>
    private static (int, int, int) Pixel(PngImage image, float x, float y)
    {
        var (r, g, b) = image[(int)(image.Width * x), (int)(image.Height * y)];
        return (r, g, b);
    }
}
