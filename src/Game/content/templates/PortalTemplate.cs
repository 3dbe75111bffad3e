using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// A portal: a stone dais with a standing ring. Open, a violet veil swirls in the ring; closed, a dark
/// slab with red bars fills it. A glowing floor ring around the dais cycles its colour to draw the eye.
/// </summary>
public static class PortalTemplate
{
    /// <summary>The outer edge of the glowing floor ring around the dais, from the portal's centre.</summary>
    public const float FloorRingRadius = 2.6f;

    // The unit torus reaches half a unit from its centre (0.4 to the middle of its tube, 0.1 more to the edge).
    private const float UnitTorusOuterRadius = 0.5f;

    /// <summary>
    /// The height of the trigger's centre: about the middle of a standing hero, so that across the height
    /// of its body the trigger is as wide as the floor ring.
    /// </summary>
    private const float TriggerHeight = 1.2f;

    public static PortalController Build(Scene scene, GameContent content, string name, Vector3 position, float yaw, SceneType sceneType,
        bool locked, bool showLevel, Transform? parent = null)
    {
        // With a parent (a dungeon layout being built) the position and yaw are in the parent's space.
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        var portal = root.AddComponent<PortalController>();
        portal.sceneType = sceneType;
        portal.isLocked = locked;
        portal.playerStorage = content.PlayerStorage;
        portal.tutorialStorage = content.TutorialStorage;

        // Round like the floor ring and as wide: a hero whose body reaches onto the ring is in the portal,
        // and one that stays off it is not.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = FloorRingRadius;
        trigger.Center = new Vector3(0f, TriggerHeight, 0f);

        Shapes.Cylinder(root, "Dais", new Vector3(0f, 0.1f, 0f), 4.2f, 0.2f, Palette.StoneDark);
        Shapes.Cylinder(root, "DaisTop", new Vector3(0f, 0.22f, 0f), 3.6f, 0.06f, Palette.Stone);
        Shapes.Add(root, "Ring", PrimitiveShape.Torus, new Vector3(0f, 2.3f, 0f), new Vector3(4.2f, 4.2f, 4.2f), Palette.Portal, new Vector3(90f, 0f, 0f), glow: true);
        Pillar(root, -2.05f);
        Pillar(root, 2.05f);

        var open = root.CreateChild("NormalEffect");
        Shapes.Add(open, "Veil", PrimitiveShape.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(3.1f, 0.04f, 3.1f), Palette.PortalGlow.WithAlpha(0.55f),
            new Vector3(90f, 0f, 0f), glow: true);
        var swirl = open.CreateChild("Swirl");
        swirl.Transform.LocalPosition = new Vector3(0f, 2.3f, -0.05f);
        for (var i = 0; i < 6; i++)
        {
            var angle = i * 60f * MathUtil.Deg2Rad;
            Shapes.Sphere(swirl, $"Mote{i}", new Vector3(MathF.Cos(angle) * (0.5f + 0.16f * i), MathF.Sin(angle) * (0.5f + 0.16f * i), 0f), 0.22f,
                Palette.TextLight, glow: true);
        }
        swirl.Transform.TweenLocalRotate(new Vector3(0f, 0f, 360f), 2.6f, RotateMode.Beyond360).SetLoops(-1).SetEase(Ease.Linear);
        portal.normalEffect = open;

        var closed = root.CreateChild("CloseEffect");
        Shapes.Add(closed, "Slab", PrimitiveShape.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(3.2f, 0.1f, 3.2f), Palette.SlateDark,
            new Vector3(90f, 0f, 0f));
        for (var i = -1; i <= 1; i++)
        {
            Shapes.Box(closed, $"Bar{i + 1}", new Vector3(i * 0.8f, 2.3f, -0.1f), new Vector3(0.14f, 3.0f, 0.1f), Palette.Danger);
        }
        portal.closeEffect = closed;

        var zone = root.AddComponent<AttentionZone>();
        zone.zoneBorder = Shapes.Add(root, "FloorRing", PrimitiveShape.Torus, new Vector3(0f, 0.03f, 0f),
            new Vector3(FloorRingRadius / UnitTorusOuterRadius, 0.3f, FloorRingRadius / UnitTorusOuterRadius), Palette.Portal, glow: true);
        zone.zoneBorder.CastShadows = false;
        zone.gradient = new Gradient(new[]
        {
            new GradientColorKey(0f, Palette.Portal),
            new GradientColorKey(0.5f, Palette.PortalGlow),
            new GradientColorKey(1f, Palette.Portal),
        });
        zone.gradientIntensity = 1.6f;

        if (showLevel)
        {
            portal.dungeonText = Label(root, new Vector3(0f, 5.1f, 0f));
        }
        return portal;
    }

    private static void Pillar(GameObject root, float x)
    {
        Shapes.Box(root, $"Pillar{(x < 0 ? "L" : "R")}", new Vector3(x, 1.6f, 0f), new Vector3(0.45f, 3.2f, 0.45f), Palette.StoneDark)
            .GameObject.AddComponent<BoxCollider>();
    }

    private static Text Label(GameObject root, Vector3 localPosition)
    {
        var holder = root.CreateChild("LevelLabel");
        holder.Transform.LocalPosition = localPosition;
        holder.Transform.LocalScale = new Vector3(StatusBarTemplate.CanvasUnit * 1.4f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.KeepInsideScreen = true;
        holder.AddComponent<UiRect>().SizeDelta = new Vector2(420f, 70f);
        FadingPlate.Add(holder);
        UiBuilder.Image(holder, "Plate", UiBuilder.Center, new Vector2(400f, 64f), Vector2.Zero, Palette.PanelDark, cornerRadius: 32f).RaycastTarget = false;
        var text = UiBuilder.Label(holder, "Text", UiBuilder.Center, new Vector2(400f, 64f), Vector2.Zero, "", 40f, Palette.Accent);
        text.Effect = TextEffect.Shadow;
        return text;
    }
}
