using System.Numerics;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Templates;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>A dungeon: a slate hall with pillars and torches around the spot the hero arrives on.</summary>
public static class DungeonScene
{
    public static void Build(Scene scene, GameContent content)
    {
        PlayableSceneSetup.AddServices<DungeonInstaller>(scene, new Vector3(0f, 0f, -12f), 0f);
        PlayableSceneSetup.AddSun(scene, Color.FromHex("#C9D6FF"), 0.6f);
        scene.World.GetSystem<RenderSettings>().AmbientColor = new Color(0.3f, 0.33f, 0.42f);
        scene.World.GetSystem<RenderSettings>().BackgroundColor = Color.FromHex("#141922");

        var hall = scene.CreateObject("Hall");
        Shapes.Box(hall, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(30f, 0.5f, 34f), Palette.Slate);
        Shapes.Box(hall, "WallN", new Vector3(0f, 1.5f, 17f), new Vector3(30f, 3f, 1f), Palette.SlateDark);
        Shapes.Box(hall, "WallS", new Vector3(0f, 1.5f, -17f), new Vector3(30f, 3f, 1f), Palette.SlateDark);
        Shapes.Box(hall, "WallW", new Vector3(-15f, 1.5f, 0f), new Vector3(1f, 3f, 34f), Palette.SlateDark);
        Shapes.Box(hall, "WallE", new Vector3(15f, 1.5f, 0f), new Vector3(1f, 3f, 34f), Palette.SlateDark);
        for (var i = 0; i < 6; i++)
        {
            var x = i % 2 == 0 ? -6f : 6f;
            var z = -8f + (i / 2) * 8f;
            var pillar = scene.CreateObject($"Pillar{i}");
            pillar.Transform.Position = new Vector3(x, 0f, z);
            Shapes.Cylinder(pillar, "Column", new Vector3(0f, 1.5f, 0f), 1.2f, 3f, Palette.StoneDark);
            Shapes.Sphere(pillar, "Torch", new Vector3(0f, 3.2f, 0f), 0.35f, Palette.Torch, glow: true);
        }
        Shapes.Box(hall, "Moss", new Vector3(-3f, 0.01f, 5f), new Vector3(5f, 0.02f, 3f), Palette.Moss, 20f);
    }
}
