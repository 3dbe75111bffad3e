namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>Breaks a label into lines: at line breaks always, and at spaces to fit a width when wrapping.</summary>
internal sealed class TextLayout
{
    private TextLine[] lines = new TextLine[16];

    public int Count { get; private set; }

    public ReadOnlySpan<TextLine> Lines => new(lines, 0, Count);

    public void Break(GameFont font, string text, float size, float maxWidth, bool wrap)
    {
        Count = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            if (wrap)
            {
                BreakParagraph(font, text, start, end, size, maxWidth);
            }
            else
            {
                Add(start, end - start, font.Measure(text.AsSpan(start, end - start), size));
            }
            start = end + 1;
        }
    }

    /// <summary>Greedy wrapping: as many words per line as fit; a word wider than the line gets a line of its own.</summary>
    private void BreakParagraph(GameFont font, string text, int start, int end, float size, float maxWidth)
    {
        var lineStart = start;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            var advance = font.Advance(c, size);
            if (lineWidth + advance > maxWidth && c != ' ' && lastBreak > lineStart)
            {
                Add(lineStart, lastBreak - lineStart, widthAtBreak);
                lineStart = lastBreak + 1;
                lineWidth = font.Measure(text.AsSpan(lineStart, i - lineStart), size);
                lastBreak = -1;
            }
            lineWidth += advance;
        }
        // Trailing spaces take no room at the end of a line.
        var length = end - lineStart;
        while (length > 0 && text[lineStart + length - 1] == ' ')
        {
            length--;
        }
        Add(lineStart, length, font.Measure(text.AsSpan(lineStart, length), size));
    }

    private void Add(int start, int length, float width)
    {
        if (Count == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        lines[Count++] = new TextLine(start, length, width);
    }
}
