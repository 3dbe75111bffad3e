/*
 * Sizes a string that may hold several lines: as wide as its widest line by the font's own glyph
 * advances, and as high as its line count times the spaced line height.
 */
using System.Numerics;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>Measures text with the real interface font, so layout and drawing agree.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly GameFont font;

    public FontTextMeasurer(GameFont font)
    {
        this.font = font;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }
        var widest = 0f;
        var lines = 0;
        var span = text.AsSpan();
        while (true)
        {
            // Counted before the search, so a trailing newline still opens a line: "a\n" at size
            // 10 is 2 * 10 * 1.2 = 24 high.
            lines++;
            var end = span.IndexOf('\n');
            var line = end < 0 ? span : span[..end];
            widest = MathF.Max(widest, font.Measure(line, fontSize));
            if (end < 0)
            {
                break;
            }
            span = span[(end + 1)..];
        }
        return new Vector2(widest, lines * fontSize * GameFont.LineSpacing);
    }
}
