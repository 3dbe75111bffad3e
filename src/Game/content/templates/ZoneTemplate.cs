/*
 * Builds the floor zones from code. Payment, Storage and Menu each create a root at the given
 * local position, add a zone component, then attach a trigger box, floor layers, a fill ring and a
 * floating canvas. Payment and Storage share Setup, Pad and Sign, which write settings and created
 * parts into the ResourceZone's fields. Menu fills its component's fields itself and calls
 * PadAndBorder and WorldCanvas directly. Border is public, so the ring can also be made without a
 * zone.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// The floor zones of the base: a square pad with a ring that fills while the hero waits on it, and a
/// floating sign above it. Payment zones show the price still owed and a progress bar under the
/// currency's icon; the cylinder zone shows the rack's fill; menu zones name their panel.
/// </summary>
public static class ZoneTemplate
{
    public const float PadSize = 2.4f;
    public const float CanvasUnit = 0.01f;
    public static readonly Vector3 SignHeight = new(0f, 2.6f, 0f);

    public static TakeZone Payment(GameObject parent, string name, Vector3 localPosition, GameContent content, BaseSettings settings)
    {
        var root = parent.CreateChild(name);
        root.Transform.LocalPosition = localPosition;
        var zone = root.AddComponent<TakeZone>();
        Setup(zone, content, settings);
        Pad(zone, root, Palette.Accent, attention: true);
        // Sign returns the canvas, which lies under zoneUI, so the progress bar added to it is
        // shown or hidden along with the icon and price.
        var sign = Sign(root, zone, new Vector2(300f, 140f));
        zone.progress = Progress(sign, new Vector2(220f, 20f));
        var target = root.CreateChild("TakeTarget");
        target.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        zone.takeTarget = target.Transform;
        return zone;
    }

    public static StorageZone Storage(GameObject parent, string name, Vector3 localPosition, GameContent content, BaseSettings settings)
    {
        var root = parent.CreateChild(name);
        root.Transform.LocalPosition = localPosition;
        var zone = root.AddComponent<StorageZone>();
        Setup(zone, content, settings);
        Pad(zone, root, Palette.Cylinder, attention: false);
        Sign(root, zone, new Vector2(260f, 110f));
        return zone;
    }

    public static MenuActivator Menu(GameObject parent, string name, Vector3 localPosition, UIPanelType panel, string caption, Color color, BaseSettings settings)
    {
        var root = parent.CreateChild(name);
        root.Transform.LocalPosition = localPosition;
        var zone = root.AddComponent<MenuActivator>();
        zone.panelType = panel;
        // These settings are copied here because Setup takes a ResourceZone; a new setting shared
        // by all zones has to be added in both places.
        zone.activeBorderTime = settings.ActiveBorderTime;
        zone.periodTime = settings.PeriodTime;
        zone.activeSize = new Vector3(settings.ActiveSize);
        zone.zoneBorder = PadAndBorder(root, color, attention: false, out _);

        var canvas = WorldCanvas(root, new Vector2(320f, 70f));
        var label = UiBuilder.Label(canvas, "Caption", UiBuilder.Center, new Vector2(320f, 70f), Vector2.Zero, caption, 44f, Palette.TextLight);
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        return zone;
    }

    /// <summary>A square outline of four bars lying on the floor, the fill ring of a zone.</summary>
    public static ZoneBorder Border(GameObject parent, float halfSize, float thickness, Color color)
    {
        var ring = parent.CreateChild("Border");
        var border = ring.AddComponent<ZoneBorder>();
        border.halfSize = halfSize;
        border.thickness = thickness;
        for (var i = 0; i < 4; i++)
        {
            // Each bar starts with unit size at the ring's centre. The loop only hands the bars
            // over through sides; the shape of the square is described to ZoneBorder by halfSize
            // and thickness.
            var bar = Shapes.Add(ring, $"Side{i}", PrimitiveShape.Box, Vector3.Zero, Vector3.One, color, glow: true);
            bar.CastShadows = false;
            border.sides[i] = bar;
        }
        border.FillAmount = 0f;
        return border;
    }

    private static void Setup(ResourceZone zone, GameContent content, BaseSettings settings)
    {
        zone.resourcesStorage = content.ResourcesStorage;
        zone.playerStorage = content.PlayerStorage;
        zone.periodTime = settings.PeriodTime;
        zone.activeSize = new Vector3(settings.ActiveSize);
        zone.activeTextSize = settings.ActiveTextSize;
        zone.activeTextTime = settings.ActiveTextTime;
        zone.activeBorderTime = settings.ActiveBorderTime;
    }

    private static void Pad(ResourceZone zone, GameObject root, Color color, bool attention)
    {
        zone.border = PadAndBorder(root, color, attention, out var trigger);
        zone.zoneCollider = trigger;
    }

    /// <summary>
    /// Adds the trigger and the floor layers to the root and returns the fill ring. The collider
    /// comes back separately because Pad stores it in zoneCollider, while Menu discards it.
    /// </summary>
    private static ZoneBorder PadAndBorder(GameObject root, Color color, bool attention, out Collider trigger)
    {
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(PadSize, 2f, PadSize);
        box.Center = new Vector3(0f, 1f, 0f);
        trigger = box;

        // The floor layers rise in small steps so that their top faces do not coincide and
        // flicker: pad 0.05, inner 0.06, outline 0.065, then the ring's origin at 0.07. Keep that
        // order when changing a height or thickness.
        var pad = Shapes.Add(root, "Pad", PrimitiveShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(PadSize, 0.04f, PadSize), Color.Lerp(color, Palette.PanelDark, 0.72f));
        pad.CastShadows = false;
        var inner = Shapes.Add(root, "Inner", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(PadSize - 0.5f, 0.02f, PadSize - 0.5f), Color.Lerp(color, Palette.PanelDark, 0.55f));
        inner.CastShadows = false;
        // With a pad of 2.4 this is 1.2 - 0.1 = 1.1, which keeps the ring just inside the pad's
        // edge.
        var half = PadSize * 0.5f - 0.1f;
        var outline = Shapes.Add(root, "Outline", PrimitiveShape.Box, new Vector3(0f, 0.055f, 0f), new Vector3(PadSize - 0.04f, 0.02f, PadSize - 0.04f), Color.Lerp(color, Palette.TextLight, 0.2f).WithAlpha(0.35f));
        outline.CastShadows = false;
        if (attention)
        {
            var glow = outline.GameObject.AddComponent<AttentionZone>();
            // Here zoneBorder is the translucent outline, not the ring made by Border, so the
            // attention glow and the waiting progress use separate objects.
            glow.zoneBorder = outline;
            glow.gradientIntensity = 1.6f;
            // The first and last keys are equal, so repeating the gradient makes no jump: alpha
            // goes from 0.25 to 0.55 and back to 0.25.
            glow.gradient = new Gradient(new[]
            {
                new GradientColorKey(0f, color.WithAlpha(0.25f)),
                new GradientColorKey(0.5f, Color.Lerp(color, Palette.TextLight, 0.5f).WithAlpha(0.55f)),
                new GradientColorKey(1f, color.WithAlpha(0.25f)),
            });
        }
        var border = Border(root, half, 0.16f, Color.Lerp(color, Palette.TextLight, 0.25f));
        border.height = 0.05f;
        border.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        return border;
    }

    /// <summary>The floating sign of a resource zone: icon and count, made its zoneUI.</summary>
    private static GameObject Sign(GameObject root, ResourceZone zone, Vector2 size)
    {
        var ui = root.CreateChild("ZoneUI");
        zone.zoneUI = ui;
        var canvas = WorldCanvas(ui, size);
        // The plate takes the top 96 units. Payment's sign is 140 high, which leaves 44 below for
        // the progress bar.
        var back = UiBuilder.Image(canvas, "Back", UiBuilder.Top, new Vector2(size.X, 96f), Vector2.Zero, Palette.PanelDark, cornerRadius: 30f);
        back.RaycastTarget = false;
        var icon = UiBuilder.Image(back.GameObject, "Icon", UiBuilder.Left, new Vector2(76f, 76f), new Vector2(14f, 0f), Color.White);
        icon.RaycastTarget = false;
        zone.coinIcon = icon;
        // The icon ends at 14 + 76 = 90 from the left. The text is 100 narrower than the sign and
        // 10 in from the right, so it starts at 90 for any width: 300 - 10 - 200 = 90.
        var text = UiBuilder.Label(back.GameObject, "Price", UiBuilder.Right, new Vector2(size.X - 100f, 90f), new Vector2(-10f, 0f), "", 62f, Palette.TextLight);
        text.Effect = TextEffect.Shadow;
        zone.priceText = text;
        return canvas;
    }

    private static Image Progress(GameObject canvas, Vector2 size)
    {
        var back = UiBuilder.Image(canvas, "ProgressBack", UiBuilder.Bottom, size, new Vector2(0f, -8f), Palette.PanelDark, cornerRadius: size.Y * 0.5f);
        back.RaycastTarget = false;
        var fill = UiBuilder.Fill(back.GameObject, "Fill", 3f).GameObject.AddComponent<Image>();
        fill.Color = Palette.Good;
        // The fill is inset by 3, so its radius shrinks by 3 as well to keep the two curves
        // parallel: a bar 20 high gets 10 for the back and 7 for the fill.
        fill.CornerRadius = size.Y * 0.5f - 3f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    private static GameObject WorldCanvas(GameObject parent, Vector2 size)
    {
        var canvasObject = parent.CreateChild("Canvas");
        canvasObject.Transform.LocalPosition = SignHeight;
        // Callers give sizes in canvas units and this scale turns them into world units: a sign of
        // 300 by 140 comes out 3 wide and 1.4 high.
        canvasObject.Transform.LocalScale = new Vector3(CanvasUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.KeepInsideScreen = true;
        canvasObject.AddComponent<UiRect>().SizeDelta = size;
        FadingPlate.Add(canvasObject);
        return canvasObject;
    }
}
