using System.Numerics;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Templates;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>The base: a green yard with stone paths, a few buildings and the portal to the dungeons.</summary>
public static class PlayerBaseScene
{
    public static void Build(Scene scene, GameContent content)
    {
        PlayableSceneSetup.AddServices<PlayerBaseInstaller>(scene, new Vector3(0f, 0f, -4f), 0f);
        PlayableSceneSetup.AddSun(scene, Color.FromHex("#FFF4E0"), 0.8f);
        scene.World.GetSystem<RenderSettings>().AmbientColor = new Color(0.4f, 0.43f, 0.52f);
        scene.World.GetSystem<RenderSettings>().BackgroundColor = Color.FromHex("#9FD3F0");

        var ground = scene.CreateObject("Ground");
        Shapes.Box(ground, "Grass", new Vector3(0f, -0.25f, 0f), new Vector3(44f, 0.5f, 44f), Palette.Grass);
        Shapes.Box(ground, "PathMain", new Vector3(0f, 0.01f, 0f), new Vector3(3.2f, 0.04f, 30f), Palette.Stone);
        Shapes.Box(ground, "PathCross", new Vector3(0f, 0.012f, 4f), new Vector3(24f, 0.04f, 3f), Palette.Stone);
        for (var i = 0; i < 10; i++)
        {
            var angle = i * 36f * MathUtil.Deg2Rad;
            var radius = 17f + (i % 3);
            var tree = scene.CreateObject($"Tree{i}");
            tree.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            Shapes.Cylinder(tree, "Trunk", new Vector3(0f, 0.7f, 0f), 0.45f, 1.4f, Palette.WoodDark);
            Shapes.Add(tree, "Crown", PrimitiveShape.Cone, new Vector3(0f, 2.4f, 0f), new Vector3(2.2f, 2.8f, 2.2f), Palette.GrassDark);
            Shapes.BlobShadow(tree, 1.1f);
        }
        House(scene, "Workshop", new Vector3(-8f, 0f, 8f), 4f);
        House(scene, "Barracks", new Vector3(8f, 0f, 8f), 4.5f);

        var portal = scene.CreateObject("Portal");
        portal.Transform.Position = new Vector3(0f, 0f, 13f);
        Shapes.Cylinder(portal, "Dais", new Vector3(0f, 0.1f, 0f), 4.2f, 0.2f, Palette.StoneDark);
        Shapes.Add(portal, "Ring", PrimitiveShape.Torus, new Vector3(0f, 2.1f, 0f), new Vector3(4.2f, 4.2f, 4.2f), Palette.Portal, new Vector3(90f, 0f, 0f), glow: true);
        Shapes.Add(portal, "Veil", PrimitiveShape.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(3f, 0.05f, 3f), Palette.PortalGlow.WithAlpha(0.55f), new Vector3(90f, 0f, 0f), glow: true);
    }

    private static void House(Scene scene, string name, Vector3 position, float size)
    {
        var house = scene.CreateObject(name);
        house.Transform.Position = position;
        Shapes.Box(house, "Walls", new Vector3(0f, size * 0.4f, 0f), new Vector3(size, size * 0.8f, size * 0.8f), Palette.Stone);
        Shapes.Add(house, "Roof", PrimitiveShape.Cone, new Vector3(0f, size * 0.8f + size * 0.3f, 0f), new Vector3(size * 1.25f, size * 0.6f, size * 1.1f), Palette.Roof, new Vector3(0f, 45f, 0f));
        Shapes.BlobShadow(house, size * 0.75f);
        Shapes.Box(house, "Door", new Vector3(0f, size * 0.2f, -size * 0.4f - 0.02f), new Vector3(size * 0.22f, size * 0.4f, 0.06f), Palette.WoodDark);
    }
}
