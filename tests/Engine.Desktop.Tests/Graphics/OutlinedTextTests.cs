/*
 * Draws a white label with a black outline over a blue background, at several font sizes, and
 * searches the final screenshot for gaps in the outline. White, black and blue are chosen so that
 * the red and blue channels alone tell glyph, outline and background apart. Each size gets its own
 * world, host run and picture.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

[Collection(WindowCollection.Name)]
public sealed class OutlinedTextTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-outline-" + Guid.NewGuid().ToString("N"));

    public OutlinedTextTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void AnOutlinedLabelIsRingedByItsOutlineColourAllRound()
    {
        // Small labels get a one-pixel outline, big ones a thicker one.
        foreach (var fontSize in (ReadOnlySpan<float>)[24f, 48f, 96f])
        {
            CheckRinged(fontSize);
        }
    }

    private void CheckRinged(float fontSize)
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("outline test");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Blue;
        scene.CreateObject("camera").AddComponent<Camera>();
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        var label = canvas.GameObject.CreateChild("label");
        label.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(1600f, 400f));
        var text = label.AddComponent<Text>();
        text.Value = "Hit 1024 xe!";
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Effect = TextEffect.Outline;
        text.EffectColor = Color.Black;
        // The size is part of the name, so the three pictures do not overwrite one another.
        var shot = Path.Combine(directory, $"outline-{fontSize}.png");

        // Run returns once its three frames are done and the final screenshot is written, so the
        // file can be loaded right after it.
        new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 3, FinalScreenshotPath = shot }).Run();

        var image = PngImage.Load(shot);
        var glyphPixels = 0;
        // The outermost pixels are skipped because the check below reads one pixel further on each
        // side.
        for (var y = 1; y < image.Height - 1; y++)
        {
            for (var x = 1; x < image.Width - 1; x++)
            {
                // Outline and background both have red near 0, so high red marks a solid glyph
                // pixel. Softened edges are passed over: half white over black gives about 128.
                if (image[x, y].R < 230)
                {
                    continue;
                }
                glyphPixels++;
                // Right beside a glyph's solid part, every pixel is glyph or outline.
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        // White and black leave red and blue equal; the blue behind shows as more blue than red.
                        var (r, _, b) = image[x + dx, y + dy];
                        // Bare background differs by 255 and fails. A pixel half covered by black
                        // still shows a blue of about 128 and fails too, while one a third blue,
                        // at about 85, passes as a softened outer edge.
                        Assert.True(b - r < 100, $"at {fontSize}, the blue behind shows at ({x + dx}, {y + dy}) beside the glyph pixel ({x}, {y}): red {r}, blue {b}");
                    }
                }
            }
        }
        // A label that drew nothing would never reach the check above, so the test also needs
        // enough white pixels to have been examined.
        Assert.True(glyphPixels > 50, $"at {fontSize}, the label drew only {glyphPixels} white pixels");
    }
}
