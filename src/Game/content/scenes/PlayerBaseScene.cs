/*
 * Builds the base scene in one pass, from the shared services, light and ground to the portal.
 * Build lays out the yard itself and calls BaseLayout for the rooms and BaseFigures for the
 * people, loose props and walkable ground, while the private helpers make the scenery from
 * primitive shapes. Positions are measured from the yard's centre with the top of the grass at
 * height 0. Scenery that should block gets a BoxCollider; the rest is only drawn.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Templates;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>
/// The base: a green yard walled by a low fence, stone paths crossing it, the four rooms the player
/// opens one by one (see <see cref="BaseLayout"/>), crates and lamps, and the portal to the dungeons at
/// the north end of the main path.
/// </summary>
public static class PlayerBaseScene
{
    /// <summary>
    /// Half the side of the square yard, so the grass is 44 by 44. The walkable floor in
    /// BaseFigures and the fence follow a change here, but the trees, paths and rooms have fixed
    /// positions and do not.
    /// </summary>
    public const float HalfSize = 22f;
    public static readonly Vector3 HeroSpawn = new(0f, 0f, -6f);
    public static readonly Vector3 PortalPosition = new(0f, 0f, 14f);

    public static void Build(Scene scene, GameContent content)
    {
        PlayableSceneSetup.AddServices<PlayerBaseInstaller>(scene, content, HeroSpawn, 0f);
        PlayableSceneSetup.AddSun(scene, Color.FromHex("#FFF4E0"), 0.8f);
        scene.World.GetSystem<RenderSettings>().AmbientColor = new Color(0.4f, 0.43f, 0.52f);
        scene.World.GetSystem<RenderSettings>().BackgroundColor = Color.FromHex("#9FD3F0");

        var ground = scene.CreateObject("Ground");
        Solid(Shapes.Box(ground, "Grass", new Vector3(0f, -0.25f, 0f), new Vector3(HalfSize * 2f, 0.5f, HalfSize * 2f), Palette.Grass));
        Shapes.Box(ground, "PathMain", new Vector3(0f, 0.01f, 2f), new Vector3(3.2f, 0.04f, 28f), Palette.Stone);
        // Lies 0.002 above the main path so that the two surfaces do not flicker where they cross.
        Shapes.Box(ground, "PathCross", new Vector3(0f, 0.012f, 2f), new Vector3(28f, 0.04f, 3f), Palette.Stone);
        Fence(scene);

        for (var i = 0; i < 12; i++)
        {
            // The 15 degree offset keeps the trees off the axes, leaving the portal's end of the
            // yard open. Radii cycle through 18.5, 19.3 and 20.1, which puts the outermost trunks
            // about 19.4 along an axis, inside the fence at 21.4.
            var angle = (i * 30f + 15f) * MathUtil.Deg2Rad;
            var radius = 18.5f + (i % 3) * 0.8f;
            Tree(scene, $"Tree{i}", new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), 0.9f + (i % 4) * 0.12f);
        }

        BaseLayout.Build(scene, content);
        BaseFigures.Build(scene, content);
        for (var i = 0; i < 4; i++)
        {
            Lamp(scene, $"Lamp{i}", new Vector3(i < 2 ? -2.4f : 2.4f, 0f, i % 2 == 0 ? -11f : 12f));
        }
        Crates(scene, "CratesWest", new Vector3(-4.8f, 0f, 15.5f));
        Crates(scene, "CratesEast", new Vector3(5.4f, 0f, -13f));

        PortalTemplate.Build(scene, content, "Portal", PortalPosition, 0f, SceneType.PlayerBase, locked: false, showLevel: true);
    }

    private static void Solid(MeshRenderer renderer) => renderer.GameObject.AddComponent<BoxCollider>();

    private static void Fence(Scene scene)
    {
        var fence = scene.CreateObject("Fence");
        var edge = HalfSize - 0.6f;
        for (var side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along x at z = 21.4 and -21.4; sides 2 and 3 run along z at x =
            // 21.4 and -21.4.
            var horizontal = side < 2;
            var sign = side % 2 == 0 ? 1f : -1f;
            var center = horizontal ? new Vector3(0f, 0.45f, sign * edge) : new Vector3(sign * edge, 0.45f, 0f);
            var size = horizontal ? new Vector3(edge * 2f, 0.9f, 0.25f) : new Vector3(0.25f, 0.9f, edge * 2f);
            var rail = Shapes.Box(fence, $"Rail{side}", center + new Vector3(0f, 0.2f, 0f), size * new Vector3(1f, 0.18f, 1f), Palette.Wood);
            // The whole fence height blocks, though only the rail and posts are drawn.
            var wall = rail.GameObject.AddComponent<BoxCollider>();
            // The size is multiplied by the rail's own scale, so its 0.18 share is divided out:
            // 0.162 * (1 / 0.18 * 1.6) = 1.44. Centred on the rail at 0.65, the wall reaches from
            // -0.07 to 1.37.
            wall.Size = new Vector3(1f, 1f / 0.18f * 1.6f, 1f);
            for (var p = -edge; p <= edge + 0.01f; p += 2.4f)
            {
                var postPosition = horizontal ? new Vector3(p, 0.45f, sign * edge) : new Vector3(sign * edge, 0.45f, p);
                // The name holds p rounded to a whole number; the 2.4 step keeps the names on one
                // side distinct.
                Shapes.Box(fence, $"Post{side}_{p:0}", postPosition, new Vector3(0.2f, 0.9f, 0.2f), Palette.WoodDark);
            }
        }
    }

    private static void Tree(Scene scene, string name, Vector3 position, float size)
    {
        var tree = scene.CreateObject(name);
        tree.Transform.Position = position;
        // Only the trunk gets a collider, so the much wider crown does not hold anyone off.
        Shapes.Cylinder(tree, "Trunk", new Vector3(0f, 0.7f * size, 0f), 0.45f * size, 1.4f * size, Palette.WoodDark).GameObject.AddComponent<BoxCollider>();
        Shapes.Add(tree, "Crown", PrimitiveShape.Cone, new Vector3(0f, 2.4f * size, 0f), new Vector3(2.2f, 2.8f, 2.2f) * size, Palette.GrassDark);
        Shapes.Add(tree, "CrownTop", PrimitiveShape.Cone, new Vector3(0f, 3.4f * size, 0f), new Vector3(1.5f, 1.8f, 1.5f) * size, Palette.GrassDark);
        Shapes.BlobShadow(tree, 1.2f * size);
        Occluder.Mark(tree);
    }

    private static void Lamp(Scene scene, string name, Vector3 position)
    {
        var lamp = scene.CreateObject(name);
        lamp.Transform.Position = position;
        Shapes.Cylinder(lamp, "Pole", new Vector3(0f, 1.1f, 0f), 0.14f, 2.2f, Palette.SlateDark).GameObject.AddComponent<BoxCollider>();
        Shapes.Sphere(lamp, "Light", new Vector3(0f, 2.35f, 0f), 0.38f, Palette.Torch, glow: true);
        Shapes.BlobShadow(lamp, 0.3f);
    }

    private static void Crates(Scene scene, string name, Vector3 position)
    {
        var crates = scene.CreateObject(name);
        crates.Transform.Position = position;
        Solid(Shapes.Box(crates, "Crate0", new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Wood, 10f));
        Solid(Shapes.Box(crates, "Crate1", new Vector3(1f, 0.35f, 0.2f), new Vector3(0.7f, 0.7f, 0.7f), Palette.Wood, -15f));
        // Its bottom is at 1.2 - 0.3 = 0.9, exactly the top of Crate0, so it rests there.
        Solid(Shapes.Box(crates, "Crate2", new Vector3(0.4f, 1.2f, 0.05f), new Vector3(0.6f, 0.6f, 0.6f), Palette.WoodDark, 30f));
        Shapes.Cylinder(crates, "Barrel", new Vector3(-0.9f, 0.5f, 0.4f), 0.7f, 1f, Palette.WoodDark).GameObject.AddComponent<BoxCollider>();
        Shapes.BlobShadow(crates, 1.3f);
    }
}
