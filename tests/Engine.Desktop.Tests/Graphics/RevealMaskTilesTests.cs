using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// A reveal mask over a red wall, drawn tile by tile (clamped mask) and whole (a repeating mask, which
/// the tiles leave alone): the mask's outer band is fog on every side, so clamping and repeating sample
/// alike and the two pictures must match.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RevealMaskTilesTests : IDisposable
{
    private const int MaskSize = 96;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-reveal-" + Guid.NewGuid().ToString("N"));

    public RevealMaskTilesTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void AMaskDrawnByTilesShowsTheSamePictureAsDrawnWhole()
    {
        var (a, worst) = DrawTiledAndWhole(Mask());

        Assert.True(worst <= 2, $"the tiled fog differs from the whole fog by up to {worst} in a channel");
        // The clear middle shows the wall, the fogged band the fog over it, so the test sees both kinds of tile.
        var centre = a[a.Width / 2, a.Height / 2];
        Assert.True(centre.R > 240 && centre.B < 10, $"the cleared middle should show the red wall, found {centre}");
        var edge = a[a.Width / 2, a.Height / 2 - a.Height * 2 / 5];
        Assert.True(edge.B > 150 && edge.R < 80, $"the fogged band should show the fog, found {edge}");
    }

    [WindowFact]
    public void AMaskWhoseBytesWereMadeAheadDrawsAsTheMaskConvertedAtUpload()
    {
        var converted = Draw(Mask(), "converted.png");
        var ahead = Mask();
        ahead.PrepareBytes(softened: true);

        var prepared = Draw(ahead, "prepared.png");

        // The same softened bytes and the same tiles, whoever made them.
        Assert.Equal(0, WorstDifference(converted, prepared));
    }

    [WindowFact]
    public void TilesOfOneInBetweenMaskValueMatchTheSampledPicture()
    {
        // A thin haze all over, with a cleared hole and a fogged rim: most tiles are plain quads at the
        // haze's opacity, next to the sampled ones around the hole, which the reads of the tiles left of
        // and above it reach only from their far side.
        var mask = new Texture(MaskSize, MaskSize, TextureFormat.R, "mask");
        for (var y = 0; y < MaskSize; y++)
        {
            for (var x = 0; x < MaskSize; x++)
            {
                var rim = x < 8 || y < 8 || x >= MaskSize - 8 || y >= MaskSize - 8;
                var hole = x >= 36 && x < 52 && y >= 36 && y < 52;
                mask.Data[mask.IndexOf(x, y)] = rim ? 0f : hole ? 1f : 0.4f;
            }
        }
        mask.MarkChanged();

        var (picture, worst) = DrawTiledAndWhole(mask);

        Assert.True(worst <= 2, $"the tiled haze differs from the whole haze by up to {worst} in a channel");
        var (left, top, texel) = PlaneOnScreen(picture);
        var haze = picture[(int)(left + 20 * texel), (int)(top + 20 * texel)];
        Assert.True(haze.R > 60 && haze.B > 60, $"the haze should show the wall and the fog mixed, found {haze}");
    }

    /// <summary>
    /// Draws the mask over a red wall in tiles (clamped) and then whole (repeating, which the tiles leave
    /// alone); the tiled picture and the largest difference of a channel between the two.
    /// </summary>
    private (PngImage Tiled, int Worst) DrawTiledAndWhole(Texture mask)
    {
        var world = FogInFrontOfAWall(mask, 0.85f);
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();
        var tiled = Path.Combine(directory, "tiled.png");
        var whole = Path.Combine(directory, "whole.png");

        host.RequestScreenshot(tiled);
        host.RunFrame();
        mask.Repeat = true;
        host.RequestScreenshot(whole);
        host.RunFrame();

        var a = PngImage.Load(tiled);
        return (a, WorstDifference(a, PngImage.Load(whole)));
    }

    /// <summary>The largest difference of a channel between two pictures of one size.</summary>
    private static int WorstDifference(PngImage a, PngImage b)
    {
        var worst = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                worst = Math.Max(worst, Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))));
            }
        }
        return worst;
    }

    [WindowFact]
    public void WhatLiesWhollyUnderOpaqueFogIsNotDrawnAndWhatTheFogLeavesClearIs()
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("fog");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -2f);
        eye.AddComponent<Camera>();
        var fog = new Material("fog", new Color(0.1f, 0.2f, 0.9f, 1f), lit: false) { RevealMask = true, MainTexture = Mask(), RenderQueue = Material.TransparentQueue };
        Quad(scene, "fog", 0f, fog);
        // Behind the cleared middle, and behind the corner that is fog on both sides of it.
        Cube(scene, new Vector3(0f, 0f, 0.5f));
        Cube(scene, new Vector3(1.15f, 1.15f, 0.5f));
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();

        host.RunFrame();
        var opaqueFog = host.DrawnRenderers;
        fog.Color = new Color(0.1f, 0.2f, 0.9f, 0.9f);
        host.RunFrame();
        var seeThroughFog = host.DrawnRenderers;

        Assert.Equal(2, opaqueFog);
        Assert.Equal(3, seeThroughFog);
    }

    [WindowFact]
    public void AHardEdgeInTheMaskIsDrawnAsAGradualRampOfSeveralTexels()
    {
        // Fog everywhere but a cleared band with sharp sides, opaque fog in front of a red wall.
        var mask = new Texture(MaskSize, MaskSize, TextureFormat.R, "mask");
        for (var y = 0; y < MaskSize; y++)
        {
            for (var x = 0; x < MaskSize; x++)
            {
                mask.Data[mask.IndexOf(x, y)] = x >= 40 && x < 72 && y >= 16 && y < 80 ? 1f : 0f;
            }
        }
        mask.MarkChanged();
        var picture = Draw(mask, "edge.png");

        var row = picture.Height / 2;
        var (plane, _, texel) = PlaneOnScreen(picture);
        var left = (int)plane;
        Assert.True(texel > 3f, $"a mask texel should cover a few pixels, not {texel}");
        var fog = picture[left + (int)(20 * texel), row].R;
        var wall = picture[left + (int)(56 * texel), row].R;
        Assert.True(wall - fog > 150, $"the cleared band ({wall}) should show the wall through the fog ({fog})");

        // Across the band's left side the red climbs from the fog to the wall steadily, through many values.
        var from = left + (int)(30 * texel);
        var to = left + (int)(50 * texel);
        var ramp = new List<int>();
        var previous = 0;
        for (var x = from; x <= to; x++)
        {
            var red = picture[x, row].R;
            Assert.True(red >= previous - 2, $"the ramp falls back from {previous} to {red} at pixel {x}");
            previous = Math.Max(previous, red);
            if (red > fog + (wall - fog) * 0.15f && red < fog + (wall - fog) * 0.85f)
            {
                ramp.Add(red);
            }
        }
        var width = ramp.Count / texel;
        Assert.True(width >= 4f && width <= 16f, $"the edge's ramp should be several texels wide, it is {width:0.0}");
        Assert.True(ramp.Distinct().Count() >= 8, $"the ramp should pass through many values, not {string.Join(' ', ramp.Distinct())}");
    }

    [WindowFact]
    public void AnEdgeStairSteppedByTheMaskShowsAsOneSmoothLine()
    {
        // A steep edge on a grid of sight four texels a cell, enlarged bilinearly as the fog does it: it
        // moves one cell sideways every four cells, so it comes out as a staircase of soft steps.
        const int Cell = 4;
        const int Cells = MaskSize / Cell;
        var sight = new float[Cells, Cells];
        for (var cy = 0; cy < Cells; cy++)
        {
            for (var cx = 0; cx < Cells; cx++)
            {
                var inside = cx >= 4 && cx < Cells - 4 && cy >= 4 && cy < Cells - 4;
                sight[cx, cy] = inside && cx - Cells / 2f > (cy - Cells / 2f) / 4f + 0.37f ? 1f : 0f;
            }
        }
        var mask = new Texture(MaskSize, MaskSize, TextureFormat.R, "mask");
        for (var y = 0; y < MaskSize; y++)
        {
            for (var x = 0; x < MaskSize; x++)
            {
                var fx = (x + 0.5f) / Cell - 0.5f;
                var fy = (y + 0.5f) / Cell - 0.5f;
                int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
                float tx = fx - x0, ty = fy - y0;
                float At(int cx, int cy) => sight[Math.Clamp(cx, 0, Cells - 1), Math.Clamp(cy, 0, Cells - 1)];
                var below = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
                var above = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
                mask.Data[mask.IndexOf(x, y)] = below + (above - below) * ty;
            }
        }
        mask.MarkChanged();
        var picture = Draw(mask, "stairs.png");

        var (planeLeft, planeTop, texel) = PlaneOnScreen(picture);
        var left = (int)planeLeft;
        var top = (int)planeTop;
        // Row by row, where the shade crosses halfway between fog and wall; the steps would make it jump
        // by a stair's width every few rows, a smooth edge moves it along a straight line.
        var rows = new List<(float Row, float Edge)>();
        for (var y = top + (int)(34 * texel); y <= top + (int)(62 * texel); y++)
        {
            var from = left + (int)(26 * texel);
            var to = left + (int)(70 * texel);
            var fog = Enumerable.Range(from, to - from).Min(x => picture[x, y].R);
            var wall = Enumerable.Range(from, to - from).Max(x => picture[x, y].R);
            var half = (fog + wall) / 2f;
            var crossings = Enumerable.Range(from, to - from).Where(x => picture[x, y].R < half != picture[x + 1, y].R < half).ToList();
            Assert.True(crossings.Count == 1, $"row {y} should cross the edge once, not at {string.Join(' ', crossings)}");
            var at = crossings[0];
            float a = picture[at, y].R, b = picture[at + 1, y].R;
            rows.Add((y, at + (half - a) / (b - a)));
        }
        var meanRow = rows.Average(p => p.Row);
        var meanEdge = rows.Average(p => p.Edge);
        var slope = rows.Sum(p => (p.Row - meanRow) * (p.Edge - meanEdge)) / rows.Sum(p => (p.Row - meanRow) * (p.Row - meanRow));
        var worst = rows.Max(p => MathF.Abs(p.Edge - (meanEdge + slope * (p.Row - meanRow)))) / texel / MathF.Sqrt(1f + slope * slope);
        Assert.True(MathF.Abs(MathF.Abs(slope) - 0.25f) < 0.05f, $"the edge should move a quarter texel a texel, its slope is {slope:0.00}");
        Assert.True(worst < 0.5f, $"the edge strays {worst:0.00} texels from a straight line");
    }

    /// <summary>Where the plane's top left corner is in the picture, and how many pixels a mask texel covers, from the fog's blue.</summary>
    private static (float Left, float Top, float Texel) PlaneOnScreen(PngImage picture)
    {
        var row = picture.Height / 2;
        var left = Enumerable.Range(0, picture.Width).First(x => picture[x, row].B > 100);
        var right = Enumerable.Range(0, picture.Width).Last(x => picture[x, row].B > 100);
        var top = Enumerable.Range(0, picture.Height).First(y => picture[picture.Width / 2, y].B > 100);
        return (left, top, (right - left + 1) / (float)MaskSize);
    }

    /// <summary>A red wall behind a blue fog plane of <paramref name="alpha"/>, masked by <paramref name="mask"/>, seen straight on.</summary>
    private static EngineWorld FogInFrontOfAWall(Texture mask, float alpha)
    {
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("fog");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -2f);
        eye.AddComponent<Camera>();
        Quad(scene, "wall", 0.5f, new Material("wall", Color.Red, lit: false));
        var fog = new Material("fog", new Color(0.1f, 0.2f, 0.9f, alpha), lit: false) { RevealMask = true, MainTexture = mask, RenderQueue = Material.TransparentQueue };
        Quad(scene, "fog", 0f, fog);
        return world;
    }

    /// <summary>Opaque fog masked by <paramref name="mask"/> in front of a red wall, drawn in tiles, as a picture.</summary>
    private PngImage Draw(Texture mask, string name)
    {
        var world = FogInFrontOfAWall(mask, 1f);
        using var host = new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 10 });
        host.Open();
        var path = Path.Combine(directory, name);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }

    private static void Cube(Scene scene, Vector3 position)
    {
        var cube = scene.CreateObject("cube");
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(0.1f);
        cube.AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Box), new Material("cube", Color.Green, lit: false));
    }

    /// <summary>Fog all round, a cleared square in the middle, and a soft ramp between them on one side.</summary>
    private static Texture Mask()
    {
        var mask = new Texture(MaskSize, MaskSize, TextureFormat.R, "mask");
        for (var y = 0; y < MaskSize; y++)
        {
            for (var x = 0; x < MaskSize; x++)
            {
                var inside = x >= 24 && x < 72 && y >= 24 && y < 72;
                var ramp = x >= 72 && x < 88 && y >= 24 && y < 72 ? 1f - (x - 72) / 16f : 0f;
                mask.Data[mask.IndexOf(x, y)] = inside ? 1f : ramp;
            }
        }
        mask.MarkChanged();
        return mask;
    }

    private static void Quad(Scene scene, string name, float depth, Material material)
    {
        var quad = scene.CreateObject(name);
        quad.Transform.Position = new Vector3(0f, 0f, depth);
        quad.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        quad.Transform.LocalScale = new Vector3(2.4f);
        quad.AddComponent<MeshRenderer>().Set(Primitives.Plane(), material);
    }
}
