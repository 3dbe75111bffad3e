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
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("fog");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -2f);
        eye.AddComponent<Camera>();
        Quad(scene, "wall", 0.5f, new Material("wall", Color.Red, lit: false));
        var mask = Mask();
        var fog = new Material("fog", new Color(0.1f, 0.2f, 0.9f, 0.85f), lit: false) { RevealMask = true, MainTexture = mask, RenderQueue = Material.TransparentQueue };
        Quad(scene, "fog", 0f, fog);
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
        var b = PngImage.Load(whole);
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
        Assert.True(worst <= 2, $"the tiled fog differs from the whole fog by up to {worst} in a channel");
        // The clear middle shows the wall, the fogged band the fog over it, so the test sees both kinds of tile.
        var centre = a[a.Width / 2, a.Height / 2];
        Assert.True(centre.R > 240 && centre.B < 10, $"the cleared middle should show the red wall, found {centre}");
        var edge = a[a.Width / 2, a.Height / 2 - a.Height * 2 / 5];
        Assert.True(edge.B > 150 && edge.R < 80, $"the fogged band should show the fog, found {edge}");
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
