using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>
/// A line-up of every enemy figure under the game's own camera angle and dungeon light: the five kinds
/// in front at their size, the three bosses behind at theirs, so a new look can be judged side by side
/// as the player will see it.
/// </summary>
public static class FiguresScene
{
    public const string Name = "Figures";

    /// <summary>The kinds left to right, as the caption names them.</summary>
    public static readonly EnemyType[] Kinds = { EnemyType.Gloomcap, EnemyType.Stilter, EnemyType.Lurcher, EnemyType.Imp, EnemyType.Brute };

    public static readonly EnemyType[] Bosses = { EnemyType.Gloomcap, EnemyType.Lurcher, EnemyType.Brute };

    // The hero's camera offset from hero.json, so the line-up is seen as in play.
    private static readonly Vector3 CameraOffset = new(0f, 11f, -9.5f);
    private static readonly Vector3 Focus = new(0f, 0f, 3.8f);

    public static void Build(Scene scene)
    {
        var settings = scene.World.GetSystem<RenderSettings>();
        settings.AmbientColor = Color.FromHex("#5A6378");
        settings.BackgroundColor = Color.FromHex("#141922");
        PlayableSceneSetup.AddSun(scene, new Color(1f, 0.93f, 0.82f), 0.85f);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = Focus + CameraOffset;
        cameraObject.Transform.LookAt(Focus);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;

        var floor = scene.CreateObject("Floor");
        Shapes.Box(floor, "Slab", new Vector3(0f, -0.1f, 3f), new Vector3(30f, 0.2f, 20f), Color.FromHex("#4A4F5C")).CastShadows = false;

        for (var i = 0; i < Kinds.Length; i++)
        {
            Figure(scene, Kinds[i], EnemyClass.Common, new Vector3((i - 2) * 2.7f, 0f, 0.5f), 1f);
        }
        for (var i = 0; i < Bosses.Length; i++)
        {
            Figure(scene, Bosses[i], EnemyClass.Boss, new Vector3((i - 1) * 5.2f, 0f, 5f), 2f);
        }

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
        var caption = canvas.CreateChild("Caption");
        caption.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(1200f, 40f), new Vector2(0f, 16f));
        var text = caption.AddComponent<Text>();
        text.Value = "Front: " + string.Join(", ", Kinds) + ". Back: the bosses " + string.Join(", ", Bosses) + ".";
        text.FontSize = 24f;
        text.Color = Color.White;
        text.RaycastTarget = false;
    }

    private static void Figure(Scene scene, EnemyType type, EnemyClass kind, Vector3 at, float size)
    {
        var root = scene.CreateObject($"{kind}{type}");
        root.Transform.Position = at;
        // Three-quarters towards the camera, as an enemy closing on the hero mostly shows itself.
        root.Transform.Rotation = MathUtil.Euler(0f, 200f, 0f);
        Shapes.BlobShadow(root, 0.55f * size);
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(size);
        var figure = EnemyLooks.Build(type, model);
        if (kind == EnemyClass.Boss)
        {
            EnemyLooks.Mark(figure);
        }
    }
}
