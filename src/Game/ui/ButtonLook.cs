using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// The hover, pressed and disabled looks of the game's controls, worked out from the colour a control
/// is drawn in. The tints are multiplied into that colour, so a fixed tint barely shows on a dark
/// button and cannot brighten a white one: instead hovering lifts the colour a fixed share of the way
/// to white (a white control warms toward the accent), pressing darkens it (a dark control, which
/// cannot get much darker, lifts only a little instead), and a control that cannot be pressed goes a
/// flat grey rather than fading out.
/// </summary>
public static class ButtonLook
{
    /// <summary>How far hovering lifts a colour toward white.</summary>
    public const float HoverLift = 0.22f;

    public const float PressedShade = 0.72f;

    /// <summary>A control whose brightest channel is below this counts as dark.</summary>
    public const float Dark = 0.35f;

    /// <summary>How far pressing lifts a dark colour toward white.</summary>
    public const float DarkPressedLift = 0.08f;

    private static readonly Color WhiteHover = new(1f, 0.9f, 0.68f);
    private static readonly Color Disabled = new(0.8f, 0.8f, 0.8f);

    public static ColorBlock For(Color color)
    {
        var hover = color.R >= 0.97f && color.G >= 0.97f && color.B >= 0.97f
            ? WhiteHover
            : Lift(color, HoverLift);
        var dark = MathF.Max(color.R, MathF.Max(color.G, color.B)) < Dark;
        var pressed = dark ? Lift(color, DarkPressedLift) : new Color(PressedShade, PressedShade, PressedShade);
        return new ColorBlock(Color.White, hover, pressed, Disabled);
    }

    // The tint that takes each channel a share of the way to full, as a factor of the channel itself.
    private static Color Lift(Color color, float share) => new(Lift(color.R, share), Lift(color.G, share), Lift(color.B, share));

    private static float Lift(float channel, float share) => (channel + (1f - channel) * share) / MathF.Max(channel, 0.04f);
}
