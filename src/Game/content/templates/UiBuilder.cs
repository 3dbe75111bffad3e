using System.Numerics;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// Short calls for building the interface in code: rects anchored in their parent, images, labels,
/// buttons with a caption and bars. Coordinates are canvas units of the 1920 × 1080 reference screen,
/// origin top left, y down.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>How far the focus ring stands out round a control, in canvas units.</summary>
    public const float FocusRingMargin = 9f;

    public static Canvas ScreenCanvas(GameObject obj, int sortOrder)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child rect placed at an anchor point of its parent with a size and an offset from that point.</summary>
    public static UiRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.Place(anchor, size, offset);
        return rect;
    }

    /// <summary>A child that fills its parent, less a margin on every side.</summary>
    public static UiRect Fill(GameObject parent, string name, float margin = 0f)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.Stretch();
        rect.SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return rect;
    }

    public static Image Image(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float cornerRadius = 0f)
    {
        var image = Rect(parent, name, anchor, size, offset).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image Panel(GameObject parent, string name, float margin, Color color, float cornerRadius = 0f)
    {
        var image = Fill(parent, name, margin).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string value, float fontSize, Color color,
        HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var text = Rect(parent, name, anchor, size, offset).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.HorizontalAlignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred caption; the caption is the returned button's child "Label".</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string caption, Color color, float fontSize = 40f)
    {
        var image = Image(parent, name, anchor, size, offset, color, cornerRadius: MathF.Min(size.X, size.Y) * 0.25f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ButtonLook.For(color);
        var label = Fill(image.GameObject, "Label").GameObject.AddComponent<Text>();
        label.Value = caption;
        label.FontSize = fontSize;
        label.Color = Palette.TextLight;
        label.Effect = TextEffect.Shadow;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>The focus over a panel's controls, with the game's ring; add the controls to its items in Tab order.</summary>
    public static FocusGroup Focus(GameObject container)
    {
        var group = container.AddComponent<FocusGroup>();
        group.RingColor = Palette.TextLight;
        group.RingMargin = FocusRingMargin;
        return group;
    }

    /// <summary>An on/off switch: the off track with the on picture over it while on, both rounded like the pill they show.</summary>
    public static Toggle Switch(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var track = Image(parent, name, anchor, size, offset, Color.White, cornerRadius: size.Y * 0.5f);
        track.Sprite = Icons.SwitchOff;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Colors = ButtonLook.For(Color.White);
        // The word sits on the side away from the knob; the on picture covers the off word while on.
        var textSize = new Vector2(size.X * 0.5f, size.Y);
        var on = Panel(track.GameObject, "On", 0f, Color.White, cornerRadius: size.Y * 0.5f);
        on.Sprite = Icons.SwitchOn;
        on.RaycastTarget = false;
        toggle.Checkmark = on;
        var words = track.GameObject.AddComponent<SwitchWords>();
        words.toggle = toggle;
        words.offText = Label(track.GameObject, "OffText", Right, textSize, new Vector2(-size.X * 0.08f, 0f), "Off", size.Y * 0.4f, Palette.PanelDark);
        words.onText = Label(track.GameObject, "OnText", Left, textSize, new Vector2(size.X * 0.08f, 0f), "On", size.Y * 0.4f, Color.White);
        words.onText.Enabled = toggle.IsOn;
        words.offText.Enabled = !toggle.IsOn;
        return toggle;
    }

    /// <summary>A display bar (not draggable): a rounded background with a fill image that the slider drives.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color back, Color fill)
    {
        var background = Image(parent, name, anchor, size, offset, back, cornerRadius: size.Y * 0.5f);
        var fillImage = Fill(background.GameObject, "Fill", 4f).GameObject.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.CornerRadius = size.Y * 0.5f - 4f;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var slider = background.GameObject.AddComponent<Slider>();
        slider.FillImage = fillImage;
        slider.Interactable = false;
        background.RaycastTarget = false;
        return slider;
    }
}
