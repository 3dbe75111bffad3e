using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>A coloured rectangle, or a sprite tinted by the colour; optionally only partly filled, optionally rounded.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; how much of the image shows when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Radius of rounded corners in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    internal override void AddCommands(UiDrawList list)
    {
        var color = DrawColor;
        if (color.A <= 0f || !IsDrawable() || (FillMethod != FillMethod.None && fillAmount <= 0f))
        {
            return;
        }
        var command = new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Texture = Sprite?.Texture,
            Uv = Sprite?.Uv ?? Rect.Unit,
            FillMethod = FillMethod,
            FillAmount = FillMethod == FillMethod.None ? 1f : fillAmount,
            FillOrigin = FillOrigin,
            FillClockwise = FillClockwise,
            CornerRadius = CornerRadius * MathF.Min(MathF.Abs(LayoutScale.X), MathF.Abs(LayoutScale.Y)),
        };
        FillCommon(ref command, color);
        list.Add(command);
    }
}
