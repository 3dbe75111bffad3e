using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.UI;

/// <summary>
/// One thing for a backend to draw: a rectangle or a text, in window pixels with the origin at the top
/// left and y pointing down. Commands come in back-to-front order; a backend draws them in sequence.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>Where, in window pixels.</summary>
    public Rect Rect;

    /// <summary>Straight (not premultiplied) colour; its alpha already includes every enclosing group's alpha.</summary>
    public Color Color;

    /// <summary>When true, <see cref="Corners"/> replaces <see cref="Color"/>: each corner has its own colour (alpha included) and the backend blends between them.</summary>
    public bool HasCornerColors;

    public CornerColors Corners;

    /// <summary>For a rectangle: the picture to stretch over it, tinted by <see cref="Color"/>; null for a plain colour.</summary>
    public Texture? Texture;

    /// <summary>
    /// The part of <see cref="Texture"/> to show, in texture coordinates as <see cref="Rendering.Texture.Sample"/>
    /// reads them (v up): (X, Y) is the bottom-left corner. The top of <see cref="Rect"/> shows the top of this area.
    /// </summary>
    public Rect Uv;

    public FillMethod FillMethod;

    /// <summary>0 to 1; only read when <see cref="FillMethod"/> is not <see cref="UI.FillMethod.None"/>.</summary>
    public float FillAmount;

    public FillOrigin FillOrigin;

    /// <summary>Direction of a radial fill, as seen on screen.</summary>
    public bool FillClockwise;

    /// <summary>Radius of the rounded corners in window pixels; 0 for square corners.</summary>
    public float CornerRadius;

    /// <summary>For a text: the string (a reference to the label's own, never a copy).</summary>
    public string? Text;

    /// <summary>Height of the font in window pixels.</summary>
    public float FontSize;

    public HorizontalAlignment HorizontalAlignment;

    public VerticalAlignment VerticalAlignment;

    /// <summary>Break lines at spaces so they fit the rectangle's width; otherwise only at line breaks.</summary>
    public bool Wrap;

    public TextEffect Effect;

    /// <summary>Colour of the outline or shadow, alpha already multiplied like <see cref="Color"/>.</summary>
    public Color EffectColor;

    /// <summary>When true, nothing outside <see cref="Clip"/> may be drawn.</summary>
    public bool HasClip;

    /// <summary>The visible area in window pixels, when <see cref="HasClip"/>.</summary>
    public Rect Clip;
}
