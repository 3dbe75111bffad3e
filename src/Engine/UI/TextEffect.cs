namespace Delvehold.Engine.UI;

/// <summary>A second, offset copy of a label's glyphs that keeps it readable on busy backgrounds.</summary>
public enum TextEffect
{
    None,

    /// <summary>The glyphs drawn in the effect colour one pixel off in each of the eight directions, under the text.</summary>
    Outline,

    /// <summary>The glyphs drawn in the effect colour down and to the right, under the text.</summary>
    Shadow,
}
