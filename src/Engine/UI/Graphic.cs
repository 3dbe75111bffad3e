using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>Something the interface draws: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A gradient multiplied over the colour, corner by corner; null draws the plain colour.</summary>
    public CornerColors? VertexColors { get; set; }

    /// <summary>Whether a press on it stops there (and goes to the button or slider it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a button or toggle multiplies in for its hover, pressed or disabled look.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The control this graphic is the look of; its focus ring is drawn just under this graphic.</summary>
    internal Selectable? Owner { get; set; }

    protected override bool IsRaycastTarget => RaycastTarget;

    /// <summary>The colour as drawn: own colour times the selectable's tint, with the group alpha multiplied in.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }

    internal abstract void AddCommands(UiDrawList list);

    /// <summary>False when drawing would show nothing (clipped away or empty).</summary>
    protected bool IsDrawable()
    {
        var rect = ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }
        if (HasClip)
        {
            var inside = Rect.Intersect(rect, Clip);
            if (inside.Width <= 0f || inside.Height <= 0f)
            {
                return false;
            }
        }
        return true;
    }

    protected void FillCommon(ref UiDrawCommand command, Color color)
    {
        command.Rect = ScreenRect;
        command.Color = color;
        if (VertexColors is { } corners)
        {
            command.HasCornerColors = true;
            command.Corners = corners * color;
        }
        command.HasClip = HasClip;
        command.Clip = Clip;
    }
}
