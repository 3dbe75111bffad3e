using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>A text label laid out inside its rect. Labels let presses through unless <see cref="Graphic.RaycastTarget"/> is set.</summary>
public sealed class Text : Graphic
{
    private float fontSize = 32f;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    /// <summary>Font height in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool Wrap { get; set; } = true;

    public TextEffect Effect { get; set; } = TextEffect.None;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The size of <see cref="Value"/> on one line per line break, in canvas units, by the interface's measurer.</summary>
    public Vector2 PreferredSize => Value.Length == 0 ? Vector2.Zero : World.GetSystem<UiSystem>().TextMeasurer.Measure(Value, fontSize);

    internal override void AddCommands(UiDrawList list)
    {
        var color = DrawColor;
        if (Value.Length == 0 || fontSize <= 0f || color.A <= 0f || !IsDrawable())
        {
            return;
        }
        var effect = EffectColor * Tint;
        var command = new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Uv = Rect.Unit,
            Text = Value,
            FontSize = fontSize * MathF.Abs(LayoutScale.Y),
            HorizontalAlignment = HorizontalAlignment,
            VerticalAlignment = VerticalAlignment,
            Wrap = Wrap,
            Effect = Effect,
            // The outline or shadow fades with the label, so a label faded out leaves no dark ghost.
            EffectColor = effect.WithAlpha(effect.A * GroupAlpha * Color.A),
        };
        FillCommon(ref command, color);
        list.Add(command);
    }
}
