using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>Templates of the game-wide services made at start: one object each, living for the whole run.</summary>
public static class ServiceTemplates
{
    public static Template Metric() => new("MetricController", root => root.AddComponent<MetricController>());

    public static Template SceneLoader() => new("SceneLoader", root => root.AddComponent<SceneLoader>());

    public static Template BoosterManager() => new("BoosterManager", root => root.AddComponent<BoosterManager>());

    /// <summary>
    /// The main camera with its brain and ears, the two virtual cameras it blends between, and the
    /// desktop's stand-in for a vibrator, which shakes them a little.
    /// </summary>
    public static Template CameraRig(HeroSettings hero) => new("CameraRig", root =>
    {
        var controller = root.AddComponent<CameraController>();
        var main = root.CreateChild("MainCamera");
        main.Transform.Position = new Vector3(0f, 14f, -10f);
        main.Transform.LookAt(Vector3.Zero);
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = hero.CameraFieldOfView;
        var brain = main.AddComponent<CameraBrain>();
        brain.BlendTime = 1.1f;
        main.AddComponent<AudioListener>();

        controller.mainCamera = camera;
        controller.playerCamera = VirtualCamera(root, "PlayerCamera", hero, hero.CameraOffset, priority: 10);
        controller.otherUnitCamera = VirtualCamera(root, "OtherUnitCamera", hero, hero.CameraOffset * 1.12f, priority: 9);
        var shake = root.AddComponent<CameraShakeVibrator>();
        shake.cameras = new[] { controller.playerCamera, controller.otherUnitCamera };
    });

    /// <summary>The joystick's own canvas, under the interface so the panels' buttons win a press.</summary>
    public static Template Joystick() => new("Joystick", root =>
    {
        var panel = root.AddComponent<JoyPanelController>();
        panel.joyCanvas = UiBuilder.ScreenCanvas(root, sortOrder: 5);
        var area = UiBuilder.Fill(root, "Area");
        var stick = area.GameObject.AddComponent<HeroJoystick>();
        stick.HandleRange = 62f;
        // See-through and small: it appears wherever the player presses, often right over the hero.
        area.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var ring = UiBuilder.Image(area.GameObject, "Background", UiBuilder.Center, new Vector2(150f, 150f), Vector2.Zero,
            Palette.PanelDark, cornerRadius: 75f);
        ring.RaycastTarget = false;
        var knob = UiBuilder.Image(ring.GameObject, "Handle", UiBuilder.Center, new Vector2(66f, 66f), Vector2.Zero,
            Palette.TextLight, cornerRadius: 33f);
        knob.RaycastTarget = false;
        ring.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        stick.Background = ring.GetComponent<UiRect>();
        stick.Handle = knob.GetComponent<UiRect>();
        panel.joystick = stick;
        panel.canvasImage = ring;
        panel.joyImage = knob;
    });

    private static VirtualCamera VirtualCamera(GameObject root, string name, HeroSettings hero, Vector3 offset, int priority)
    {
        var camera = root.CreateChild(name).AddComponent<VirtualCamera>();
        camera.FollowOffset = offset;
        camera.LookOffset = hero.CameraLookOffset;
        camera.FieldOfView = hero.CameraFieldOfView;
        camera.PositionDamping = 0.12f;
        camera.Priority = priority;
        return camera;
    }
}
