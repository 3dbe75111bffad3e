using System.Numerics;
using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// The interface font, rasterised once at a large size with mipmaps, so both headlines and small labels
/// come out crisp when scaled. Measuring and drawing go glyph by glyph without making strings.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    public const int BaseSize = 64;

    /// <summary>Height of a line as a multiple of the font size, the same as the headless measurer uses.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Font font;
    private readonly int[] asciiGlyphs = new int[256];
    private readonly Dictionary<int, int> otherGlyphs = new();
    private readonly int fallbackGlyph;

    private GameFont(Font font)
    {
        this.font = font;
        Array.Fill(asciiGlyphs, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            if (value is >= 0 and < 256)
            {
                asciiGlyphs[value] = i;
            }
            else
            {
                otherGlyphs[value] = i;
            }
        }
        fallbackGlyph = Math.Max(0, asciiGlyphs['?']);
    }

    public Texture2D Texture => font.Texture;

    public static GameFont Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"the interface font is missing: {path}", path);
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < codepoints.Length / 2)
        {
            throw new InvalidOperationException($"could not load the interface font {path}");
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font);
    }

    public int GlyphIndex(char c)
    {
        if (c < 256)
        {
            var i = asciiGlyphs[c];
            return i >= 0 ? i : fallbackGlyph;
        }
        return otherGlyphs.TryGetValue(c, out var index) ? index : fallbackGlyph;
    }

    /// <summary>How far the pen moves after the character, at a font size.</summary>
    public float Advance(char c, float size)
    {
        var i = GlyphIndex(c);
        var advance = font.Glyphs[i].AdvanceX;
        return (advance == 0 ? font.Recs[i].Width : advance) * size / BaseSize;
    }

    public float Measure(ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var c in line)
        {
            width += Advance(c, size);
        }
        return width;
    }

    /// <summary>Queues the glyph quads of one line, its top-left at <paramref name="origin"/>, for the texture already bound.</summary>
    public void EmitLine(ReadOnlySpan<char> line, Vector2 origin, float size)
    {
        var scale = size / BaseSize;
        var pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var x = origin.X;
        foreach (var c in line)
        {
            var i = GlyphIndex(c);
            if (c != ' ' && c != '\t')
            {
                var rec = font.Recs[i];
                var glyph = font.Glyphs[i];
                var left = x + (glyph.OffsetX - pad) * scale;
                var top = origin.Y + (glyph.OffsetY - pad) * scale;
                var w = (rec.Width + 2 * pad) * scale;
                var h = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, top + h);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(left + w, top + h);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(left + w, top);
            }
            x += Advance(c, size);
        }
    }

    public void Dispose() => Raylib.UnloadFont(font);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        // Signs an interface reaches for: multiplication, bullets, ellipsis, arrows, stars, hearts, ticks, dashes, quotes.
        foreach (var c in "×•…→←↑↓★☆♥✓✔✗–—‘’“”€")
        {
            list.Add(c);
        }
        return list.ToArray();
    }
}
