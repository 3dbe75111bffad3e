using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Templates;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>
/// The first dungeon: a slate entry hall with pillars and torches where the hero arrives, a door north
/// into the vault with a chest, and the exit portal at the far end. Until bosses guard it, the exit is open.
/// </summary>
public static class DungeonScene
{
    public static readonly Vector3 HeroSpawn = new(0f, 0f, -12f);
    public static readonly Vector3 DoorPosition = new(0f, 0f, 3f);
    public static readonly Vector3 ChestPosition = new(-7f, 0f, 11f);
    public static readonly Vector3 ExitPosition = new(4f, 0f, 13f);
    public const float HalfWidth = 15f;
    public const float HalfLength = 17f;

    public static void Build(Scene scene, GameContent content)
    {
        PlayableSceneSetup.AddServices<DungeonInstaller>(scene, content, HeroSpawn, 0f);
        PlayableSceneSetup.AddSun(scene, Color.FromHex("#C9D6FF"), 0.6f);
        scene.World.GetSystem<RenderSettings>().AmbientColor = new Color(0.3f, 0.33f, 0.42f);
        scene.World.GetSystem<RenderSettings>().BackgroundColor = Color.FromHex("#141922");

        var hall = scene.CreateObject("Hall");
        Solid(Shapes.Box(hall, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(HalfWidth * 2f, 0.5f, HalfLength * 2f), Palette.Slate));
        Solid(Shapes.Box(hall, "WallN", new Vector3(0f, 1.5f, HalfLength), new Vector3(HalfWidth * 2f, 3f, 1f), Palette.SlateDark));
        Solid(Shapes.Box(hall, "WallS", new Vector3(0f, 1.5f, -HalfLength), new Vector3(HalfWidth * 2f, 3f, 1f), Palette.SlateDark));
        Solid(Shapes.Box(hall, "WallW", new Vector3(-HalfWidth, 1.5f, 0f), new Vector3(1f, 3f, HalfLength * 2f), Palette.SlateDark));
        Solid(Shapes.Box(hall, "WallE", new Vector3(HalfWidth, 1.5f, 0f), new Vector3(1f, 3f, HalfLength * 2f), Palette.SlateDark));

        // The wall between the halls, with the doorway in its middle.
        var gap = DoorTemplate.Width * 0.5f + 0.5f;
        var segment = HalfWidth - gap;
        Solid(Shapes.Box(hall, "CrossWallW", new Vector3(-gap - segment * 0.5f, 1.5f, DoorPosition.Z), new Vector3(segment, 3f, 1f), Palette.SlateDark));
        Solid(Shapes.Box(hall, "CrossWallE", new Vector3(gap + segment * 0.5f, 1.5f, DoorPosition.Z), new Vector3(segment, 3f, 1f), Palette.SlateDark));
        DoorTemplate.Build(scene, "VaultDoor", DoorPosition, 0f);

        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -6f : 6f;
            var z = -9f + (i / 2) * 7f;
            var pillar = scene.CreateObject($"Pillar{i}");
            pillar.Transform.Position = new Vector3(x, 0f, z);
            Solid(Shapes.Cylinder(pillar, "Column", new Vector3(0f, 1.5f, 0f), 1.2f, 3f, Palette.StoneDark));
            Shapes.Sphere(pillar, "Torch", new Vector3(0f, 3.2f, 0f), 0.35f, Palette.Torch, glow: true);
            Shapes.BlobShadow(pillar, 0.9f);
        }
        Shapes.Box(hall, "Moss", new Vector3(-3f, 0.01f, -5f), new Vector3(5f, 0.02f, 3f), Palette.Moss, 20f);
        Shapes.Box(hall, "Rug", new Vector3(0f, 0.012f, 9f), new Vector3(3f, 0.02f, 9f), Palette.Roof);
        Rubble(scene, "RubbleE", new Vector3(10f, 0f, -13f));
        Rubble(scene, "RubbleW", new Vector3(-11f, 0f, 7f));

        var exit = PortalTemplate.Build(scene, content, "ExitPortal", ExitPosition, 0f, SceneType.Dungeon, locked: false, showLevel: false);
        ChestTemplate.Build(scene, content, "Chest", ChestPosition, 30f, locked: false,
            new[] { new ResourceUnit(ResourceType.Coin, 10), new ResourceUnit(ResourceType.Cylinder, 2) }, exit);
    }

    private static void Solid(MeshRenderer renderer) => renderer.GameObject.AddComponent<BoxCollider>();

    private static void Rubble(Scene scene, string name, Vector3 position)
    {
        var rubble = scene.CreateObject(name);
        rubble.Transform.Position = position;
        Solid(Shapes.Box(rubble, "Block0", new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.7f, 0.9f), Palette.StoneDark, 25f));
        Shapes.Box(rubble, "Block1", new Vector3(1f, 0.2f, 0.5f), new Vector3(0.6f, 0.4f, 0.5f), Palette.Slate, -20f);
        Shapes.Sphere(rubble, "Skull", new Vector3(-0.8f, 0.15f, 0.6f), 0.3f, Palette.Stone);
    }
}
