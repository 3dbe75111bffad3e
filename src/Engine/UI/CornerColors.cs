using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>Colours at the four corners of a rectangle, blended across it: a gradient over a widget.</summary>
public readonly record struct CornerColors(Color TopLeft, Color TopRight, Color BottomRight, Color BottomLeft)
{
    public static CornerColors Uniform(Color color) => new(color, color, color, color);

    public static CornerColors operator *(CornerColors corners, Color tint) =>
        new(corners.TopLeft * tint, corners.TopRight * tint, corners.BottomRight * tint, corners.BottomLeft * tint);

    /// <summary>The blended colour at a point of the rectangle, u from left to right and v from top to bottom, both 0 to 1.</summary>
    public Color At(float u, float v)
    {
        var top = Color.Lerp(TopLeft, TopRight, u);
        var bottom = Color.Lerp(BottomLeft, BottomRight, u);
        return Color.Lerp(top, bottom, v);
    }
}
