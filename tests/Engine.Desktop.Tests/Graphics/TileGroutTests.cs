/*
 * Draws a 2 by 2 texture with grout on a plane facing the camera and reads the screenshot at
 * chosen texture coordinates. Each coordinate is turned into a point on the plane, then into a
 * pixel through the camera, so the test checks the texture's orientation as well as the width of
 * the grout.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

[Collection(WindowCollection.Name)]
public sealed class TileGroutTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-grout-" + Guid.NewGuid().ToString("N"));

    public TileGroutTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void EachTexelIsATileOfItsColourWithGroutAlongEveryBorderAndAtTheSurfacesEdge()
    {
        // Four tiles of four colours, so a texture laid the wrong way round shows the wrong one.
        var tiles = new Texture(2, 2, TextureFormat.RGBA, "tiles") { Filter = TextureFilter.Point };
        Color[] colours = [Color.Red, Color.Green, Color.Blue, Color.White];
        // Index i stands for column i % 2 and row i / 2, so colour 2 goes to texel (0, 1); the
        // checking loop below uses the same order.
        for (var i = 0; i < 4; i++)
        {
            var at = tiles.IndexOf(i % 2, i / 2);
            (tiles.Data[at], tiles.Data[at + 1], tiles.Data[at + 2], tiles.Data[at + 3]) = (colours[i].R, colours[i].G, colours[i].B, 1f);
        }
        tiles.MarkChanged();
        var grout = new Color(1f, 0f, 1f, 1f);
        var material = new Material("tiled", Color.White, lit: false) { MainTexture = tiles, GroutColor = grout, GroutWidth = 0.2f };
        var world = new EngineWorld(seed: 1) { RethrowComponentExceptions = true };
        var scene = world.CreateScene("grout");
        world.GetSystem<RenderSettings>().BackgroundColor = Color.Black;
        var eye = scene.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 0f, -2f);
        var camera = eye.AddComponent<Camera>();
        var plane = scene.CreateObject("plane");
        // The plane lies in its local x and z, so it is tipped upright to face the camera on the z
        // axis.
        plane.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        plane.Transform.LocalScale = new Vector3(2.4f);
        plane.AddComponent<MeshRenderer>().Set(Primitives.Plane(), material);
        var shot = Path.Combine(directory, "grout.png");

        new DesktopHost(world, new DesktopOptions { VSync = false, MaxFrames = 3, FinalScreenshotPath = shot }).Run();

        var image = PngImage.Load(shot);
        // The plane's texture coordinates run from 0 to 1 across its local x and z.
        (int, int, int) At(float u, float v)
        {
            // The plane is centred on its origin, so u = 0 is local x = -0.5 and u = 1 is 0.5; its
            // scale and rotation come in with the matrix.
            var local = new Vector3(u - 0.5f, 0f, v - 0.5f);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, plane.Transform.LocalToWorldMatrix));
            var (r, g, b) = image[(int)screen.X, (int)screen.Y];
            return (r, g, b);
        }
        // The cast truncates, which loses nothing for channels of exactly 0 or 1.
        static (int, int, int) Bytes(Color c) => ((int)(c.R * 255f), (int)(c.G * 255f), (int)(c.B * 255f));
        for (var i = 0; i < 4; i++)
        {
            // The integer division comes before the multiplication: i = 3 gives the corner (0.5,
            // 0.5), i = 1 gives (0.5, 0).
            float u0 = i % 2 * 0.5f, v0 = i / 2 * 0.5f;
            Assert.Equal(Bytes(colours[i]), At(u0 + 0.25f, v0 + 0.25f));
            // Grout reaches a tenth of a tile (a twentieth of the plane) in from each border, no further.
            Assert.Equal(Bytes(colours[i]), At(u0 + 0.07f, v0 + 0.43f));
            // 0.03 lies inside the 0.05 that grout reaches. For even i this is the plane's outer
            // edge, for odd i the border between two tiles; the next check does the same along v,
            // from the tile's far side.
            Assert.Equal(Bytes(grout), At(u0 + 0.03f, v0 + 0.25f));
            Assert.Equal(Bytes(grout), At(u0 + 0.25f, v0 + 0.47f));
        }
    }
}
