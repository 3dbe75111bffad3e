/*
 * Builds one demo object carrying the spawner and the key controls, and hands the keys and the
 * on-screen buttons the same toggle delegate, so both routes end in ToggleFog. The capsule and
 * walls are looked up by name among the scene's root objects, so SandboxPlayground has to build
 * them before Build runs. No flag records whether the fog lies: ToggleFog reads that from the demo
 * object's children.
 */
using System.Numerics;
using CodeBase.Content.Templates;
using CodeBase.DummyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>
/// The fog of war in the sandbox, off until asked for: buttons (and the keys F, V and B) lay the fog over
/// the yard with the steered capsule seeing through it and the yard's walls stopping sight, and drop
/// vision sources and sight-blocking walls at the capsule's feet.
/// </summary>
public static class SandboxFog
{
    /// <summary>
    /// Must equal the name SandboxPlayground gives the capsule; on a mismatch Find returns null and
    /// the fog gets no player to see through.
    /// </summary>
    public const string PlayerName = "Steered Capsule";

    /// <summary>
    /// Same offset as the follow camera in SandboxPlayground; change the two together.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 9f, -8.5f);
    private static readonly string[] Walls = ["Wall A", "Wall B"];

    public static DemoSpawner Build(Scene scene)
    {
        var demo = scene.CreateObject("Fog Demo");
        var spawner = demo.AddComponent<DemoSpawner>();
        spawner.m_Player = Find(scene, PlayerName)?.Transform;
        spawner.m_VisionPrefab = VisionTemplate();
        spawner.m_WallPrefab = WallTemplate();
        var controls = demo.AddComponent<FogDemoControls>();
        controls.spawner = spawner;
        controls.toggleFog = () => ToggleFog(scene, demo);
        BuildButtons(scene, spawner, controls.toggleFog);
        return spawner;
    }

    /// <summary>Lays the fog over the yard, or lifts it when it lies there.</summary>
    public static void ToggleFog(Scene scene, GameObject demo)
    {
        var player = Find(scene, PlayerName);
        // The first child of the demo object is taken to be the fog, so nothing else may be
        // parented there ahead of it.
        var existing = demo.Transform.ChildCount > 0 ? demo.Transform.GetChild(0).GameObject : null;
        if (existing != null)
        {
            scene.World.Destroy(existing);
            // Only the capsule's sight goes with the fog. The blockers stay on the walls, and the
            // null checks below keep a second laying from adding duplicates.
            if (player?.GetComponent<VisionComponent>() is { } sight)
            {
                scene.World.Destroy(sight);
            }
            return;
        }
        var settings = new FogSettings { Margin = 2, PlaneHeight = 1.6f, FogAppearSpeed = 6f, FogColor = Color.FromHex("#161B26") };
        FogSetup.AddTo(demo.Transform, Bounds.FromMinMax(new Vector3(-14f, 0f, -14f), new Vector3(14f, 2f, 14f)), settings, CameraOffset);
        foreach (var name in Walls)
        {
            var wall = Find(scene, name);
            if (wall != null && wall.GetComponent<VisionBlockComponent>() == null)
            {
                FogSetup.AddBlocker(wall);
            }
        }
        if (player != null && player.GetComponent<VisionComponent>() == null)
        {
            FogSetup.AddVision(player, 6f);
        }
    }

    private static Template VisionTemplate() => new("Vision Light", root =>
    {
        Shapes.Sphere(root, "Glow", new Vector3(0f, 0.5f, 0f), 0.4f, Palette.Coin, glow: true);
        Shapes.BlobShadow(root, 0.3f);
        FogSetup.AddVision(root, 4f);
    });

    private static Template WallTemplate() => new("Sight Wall", root =>
    {
        var size = new Vector3(3f, 2f, 0.6f);
        // Raised by half its height, 2 * 0.5 = 1, so the wall's base rests at the root's origin;
        // the collider repeats the same box.
        Shapes.Box(root, "Stones", new Vector3(0f, size.Y * 0.5f, 0f), size, Palette.StoneDark);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        FogSetup.AddBlocker(root);
    });

    private static void BuildButtons(Scene scene, DemoSpawner spawner, Action toggleFog)
    {
        var canvasObject = scene.CreateObject("Fog Demo Canvas");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        var size = new Vector2(150f, 56f);
        UiBuilder.Button(canvasObject, "Fog", UiBuilder.BottomLeft, size, new Vector2(28f, -28f), "Fog (F)", Palette.SlateDark, 24f)
            .OnClick.AddListener(toggleFog);
        // Each button starts 10 units after the last: 28 + 150 = 178, so this one begins at 188
        // and the next at 348.
        UiBuilder.Button(canvasObject, "Light", UiBuilder.BottomLeft, size, new Vector2(38f + size.X, -28f), "Light (V)", Palette.Coin, 24f)
            .OnClick.AddListener(() => spawner.SpawnVision());
        UiBuilder.Button(canvasObject, "Wall", UiBuilder.BottomLeft, size, new Vector2(48f + size.X * 2f, -28f), "Wall (B)", Palette.StoneDark, 24f)
            .OnClick.AddListener(() => spawner.SpawnWall());
    }

    /// <summary>
    /// Looks at root objects only, not children, and returns the first match or null.
    /// </summary>
    private static GameObject? Find(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.Name == name)
            {
                return root;
            }
        }
        return null;
    }
}
