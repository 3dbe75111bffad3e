/*
 * Runs DesktopHost inside the test process with small worlds and checks what reaches the screen
 * and how a run begins and ends. A test builds a world, wraps it with the Host helper and either
 * calls Run for the whole life of the window, or calls Open and then RunFrame when it has to act
 * between frames. Pictures go through screenshot files in a temporary directory and are read back
 * with PngImage. StepProbe and QuitRecorder are components that report from inside the world what
 * the host did to it.
 */
using System.Numerics;
using CodeBase.Content.Scenes.Sandbox;
using Delvehold.Engine.Core;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-host-" + Guid.NewGuid().ToString("N"));

    public DesktopHostTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// Rethrowing lets an exception from a component leave the step and fail the test, where it
    /// would otherwise only be logged. The fixed seed keeps runs alike.
    /// </summary>
    private static EngineWorld NewWorld() => new(seed: 1) { RethrowComponentExceptions = true };

    /// <summary>
    /// The frame limit is what ends Run in these tests, and with vertical sync off they don't wait
    /// for the monitor. A null shot means no final screenshot.
    /// </summary>
    private DesktopHost Host(EngineWorld world, int frames, string? shot) =>
        new(world, new DesktopOptions { VSync = false, MaxFrames = frames, FinalScreenshotPath = shot });

    [WindowFact]
    public void ACameraBehindTheOriginShowsPlusXOnTheRight()
    {
        var world = NewWorld();
        var scene = world.CreateScene("mirror test");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        // From behind and above the origin the camera looks towards +z, so +x should appear on the
        // right and the green cube, farther away, higher up.
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        // Unlit, so the colours on screen are exactly the materials'.
        Cube(scene, new Vector3(3f, 0f, 0f), new Material("red", Color.Red, lit: false));
        Cube(scene, new Vector3(-3f, 0f, 0f), new Material("blue", Color.Blue, lit: false));
        Cube(scene, new Vector3(0f, 0f, 4f), new Material("green", Color.Green, lit: false));
        var shot = Path.Combine(directory, "mirror.png");

        Host(world, 3, shot).Run();

        var image = PngImage.Load(shot);
        var right = image[Width(image, 0.75f), Height(image, 0.5f)];
        var left = image[Width(image, 0.25f), Height(image, 0.5f)];
        // Projecting the cubes' centres with the world's camera gives the pixels where the drawing
        // should have put them.
        var red = camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        var blue = camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        var green = camera.WorldToScreenPoint(new Vector3(0f, 0f, 4f));
        // Checked before the pixels, so a failure here points at the camera and one below points
        // at the drawing. 640 and 360 serve as the middle of the screen, with y growing downwards.
        Assert.True(red.X > 640f && blue.X < 640f && green.Y < 360f, "the camera's own projection is off");
        Assert.Equal((255, 0, 0), Pixel(image, red));
        Assert.Equal((0, 0, 255), Pixel(image, blue));
        Assert.Equal((0, 255, 0), Pixel(image, green));
        // The points a quarter in from each side miss the cubes and must keep the black
        // background, so colour spread over the whole picture would fail.
        Assert.Equal((0, 0, 0), right);
        Assert.Equal((0, 0, 0), left);
    }

    [WindowFact]
    public void TheSandboxDrawsALitYardTheRightWayRound()
    {
        var world = NewWorld();
        var scenes = world.GetSystem<SceneManager>();
        scenes.Register(SandboxScene.Name, SandboxScene.Build);
        // The load is only asked for here; the scene comes up while the host runs its frames.
        scenes.LoadSceneAsync(SandboxScene.Name);
        var shot = Path.Combine(directory, "sandbox.png");
        var host = Host(world, 20, shot);

        host.Run();

        var image = PngImage.Load(shot);
        Assert.True(image.DistinctColours() > 200, "the frame is nearly flat: lighting or drawing failed");
        Assert.Equal(20, host.Statistics.Frames);
        var (red, blue) = PostPixels(image);
        // The posts are lit, so their exact colours depend on the shading. A margin between the
        // channels is enough to tell red from blue.
        Assert.True(red.R > red.B + 60, $"the red post at +x should show on the right, found {red}");
        Assert.True(blue.B > blue.R + 40, $"the blue post at -x should show on the left, found {blue}");
    }

    [WindowFact]
    public void AScriptedClickOnTheSandboxButtonIsCountedOnce()
    {
        var world = NewWorld();
        var scenes = world.GetSystem<SceneManager>();
        scenes.Register(SandboxScene.Name, SandboxScene.Build);
        scenes.LoadSceneAsync(SandboxScene.Name);
        using var host = Host(world, 40, null);
        // Opened and stepped by hand, because the click can be written only once the button has
        // its place on screen.
        host.Open();
        // Let the scene load and lay out, then aim at where the button ended up.
        while (world.GetScene(SandboxScene.Name) == null || host.FrameCount < 15)
        {
            // RunFrame returns false once the run is over, and without this check the loop would
            // then spin for ever.
            Assert.True(host.RunFrame());
        }
        var button = FindButton(world);
        // Scripts give the pointer as a fraction of the screen, so the centre in pixels is divided
        // by the screen size: (640, 180) on a 1280 by 720 screen would become (0.5, 0.25).
        var centre = button.GetComponent<UiRect>()!.ScreenRect.Center / new Vector2(world.Screen.Width, world.Screen.Height);
        // Both lines are due at once, but the player puts press and release in separate frames, so
        // the button sees a full click.
        host.Script = new InputScriptPlayer(InputScript.Parse(
            $"0 pointer press {centre.X:F4} {centre.Y:F4}\n0 pointer release", "click"));

        // Running on to the 40-frame limit leaves time for a click counted twice to show up.
        while (host.RunFrame())
        {
        }

        var counter = world.GetScene(SandboxScene.Name)!.FindComponent<ClickCounter>()!;
        Assert.Equal(1, counter.Clicks);
        Assert.Equal("Clicked once", counter.Label!.Value);
    }

    [WindowFact]
    public void ScreenshotsDueInTheSameFrameEachWriteTheirFileAndTheFinalOneToo()
    {
        var world = NewWorld();
        world.CreateScene("empty");
        var first = Path.Combine(directory, "first.png");
        var second = Path.Combine(directory, "second.png");
        var final = Path.Combine(directory, "final.png");
        using var host = Host(world, 12, final);
        host.Script = new InputScriptPlayer(InputScript.Parse($"0 screenshot {first}\n0 screenshot {second}", "shots"));
        host.Open();
        // Stops one frame short of the limit of 12, so that the next frame is certain to be the
        // last.
        while (host.FrameCount < 11)
        {
            Assert.True(host.RunFrame());
        }
        // Asked for in the last frame, which also takes the final screenshot.
        host.RequestScreenshot(Path.Combine(directory, "late.png"));

        // Run picks up the host that is already open and plays the one frame left.
        host.Run();

        foreach (var path in new[] { first, second, final, Path.Combine(directory, "late.png") })
        {
            Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was not written");
            // Loading the file shows that it is a readable picture and not just an empty file.
            Assert.True(PngImage.Load(path).Width > 0);
        }
    }

    [WindowFact]
    public void EveryFrameStepsTheWorldOnceAndWhatAStepThrowsEndsTheRun()
    {
        var world = NewWorld();
        var probe = world.CreateScene("s").CreateObject("probe").AddComponent<StepProbe>();
        Host(world, 6, null).Run();
        Assert.Equal(6, probe.Updates);
        // The first frame steps before drawing, on the frame's thread; the others beside presenting.
        Assert.Equal(2, probe.Threads.Count);

        var broken = NewWorld();
        var failing = broken.CreateScene("s").CreateObject("probe").AddComponent<StepProbe>();
        // The third update falls well within the limit of 10 frames, so the throw and not the
        // limit must end the run.
        failing.ThrowOnUpdate = 3;
        var recorder = failing.GameObject.AddComponent<QuitRecorder>();
        var host = Host(broken, 10, null);

        var thrown = Assert.Throws<InvalidDataException>(host.Run);

        Assert.Equal("update 3 broke", thrown.Message);
        // The count stays at 3, so no further step ran after the one that threw.
        Assert.Equal(3, failing.Updates);
        Assert.False(host.IsOpen);
        // Even a run that ends in an exception has to tell the components that the application
        // quits.
        Assert.Equal(1, recorder.Quits);
    }

    [WindowFact]
    public void ClosingTellsTheWorldItQuitsExactlyOnceAndShutsItDown()
    {
        var world = NewWorld();
        var recorder = world.CreateScene("s").CreateObject("recorder").AddComponent<QuitRecorder>();
        var host = Host(world, 5, null);

        host.Run();
        // Run has already ended the game by now. Close and Dispose follow to show that closing
        // again neither repeats the quit call nor fails.
        host.Close();
        host.Dispose();

        Assert.Equal(1, recorder.Quits);
        Assert.True(world.IsShutDown);
        Assert.Equal(5, host.FrameCount);
        // Closing must not be reported to components as a pause.
        Assert.Empty(recorder.Pauses);
    }

    [WindowFact]
    public void TexturesChangedByTheGameAreUploadedAgain()
    {
        var world = NewWorld();
        var scene = world.CreateScene("texture");
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -2f);
        eye.AddComponent<Camera>();
        // Point filtering and a single fill colour keep the sampled pixel exact, with no blending
        // between texels.
        var texture = new Texture(4, 4, name: "paint") { Filter = TextureFilter.Point };
        texture.Fill(Color.Red);
        var quad = scene.CreateObject("quad");
        // Turns the flat plane upright so that it faces the camera at z -2.
        quad.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        quad.Transform.LocalScale = new Vector3(4f);
        quad.AddComponent<MeshRenderer>().Set(Primitives.Plane(), new Material("painted", Color.White, lit: false) { MainTexture = texture });
        using var host = Host(world, 10, null);
        host.Open();
        var first = Path.Combine(directory, "before.png");
        var second = Path.Combine(directory, "after.png");

        // A request is served by the next frame, so each one is followed by exactly one RunFrame
        // before the paint changes.
        host.RequestScreenshot(first);
        host.RunFrame();
        // Only the pixels change; the texture and material objects stay the same. A host that kept
        // its first upload would show red again.
        texture.Fill(Color.Green);
        host.RequestScreenshot(second);
        host.RunFrame();

        Assert.Equal((255, 0, 0), Centre(PngImage.Load(first)));
        Assert.Equal((0, 255, 0), Centre(PngImage.Load(second)));
    }

    private static (byte R, byte G, byte B) Centre(PngImage image) => image[image.Width / 2, image.Height / 2];

    /// <summary>
    /// Uses the screen position directly as column and row, so the picture must have the size of
    /// the world's screen. The bytes are widened to int to match the expected tuples.
    /// </summary>
    private static (int, int, int) Pixel(PngImage image, Vector3 screen)
    {
        var (r, g, b) = image[(int)screen.X, (int)screen.Y];
        return (r, g, b);
    }

    /// <summary>
    /// Cuts down to a whole column: 0.75 of a width of 1280 is 960. The fraction must stay below 1,
    /// since 1 would give a column just past the edge.
    /// </summary>
    private static int Width(PngImage image, float fraction) => (int)(image.Width * fraction);

    private static int Height(PngImage image, float fraction) => (int)(image.Height * fraction);

    private static void Cube(Scene scene, Vector3 at, Material material)
    {
        var cube = scene.CreateObject(material.Name);
        cube.Transform.Position = at;
        cube.Transform.LocalScale = new Vector3(1.5f);
        cube.AddComponent<MeshRenderer>().Set(Primitives.Box(), material);
    }

    /// <summary>
    /// Call it only once the sandbox scene is loaded; before that the lookup gives null and this
    /// throws.
    /// </summary>
    private static Button FindButton(EngineWorld world) => world.GetScene(SandboxScene.Name)!.FindComponent<Button>()!;

    /// <summary>The colours where the sandbox camera sees the middle of each post.</summary>
    private static ((byte R, byte G, byte B), (byte R, byte G, byte B)) PostPixels(PngImage image)
    {
        // Builds the same scene again in a world of its own, with no window, just to ask its
        // camera where the posts are.
        var world = new EngineWorld();
        // Set before projecting, because the positions must come out in the pixels of this
        // picture.
        world.Screen.SetSize(image.Width, image.Height);
        var scene = world.CreateScene("replica");
        SandboxScene.Build(scene);
        var camera = world.GetSystem<RenderSettings>().MainCamera!;
        var red = camera.WorldToScreenPoint(SandboxScene.RedPost + new Vector3(0f, 1f, 0f));
        var blue = camera.WorldToScreenPoint(SandboxScene.BluePost + new Vector3(0f, 1f, 0f));
        // Makes sure that the replica itself has red on the right, so a wrong colour afterwards is
        // down to the drawn frame.
        Assert.True(red.X > image.Width / 2f && blue.X < image.Width / 2f);
        return (image[(int)red.X, (int)red.Y], image[(int)blue.X, (int)blue.Y]);
    }
}
