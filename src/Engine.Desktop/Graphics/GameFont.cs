using System.Numerics;
using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// The interface font, rasterised once at a large size with mipmaps, so both headlines and small labels
/// come out crisp when scaled.
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    public const int BaseSize = 64;

    private readonly Font font;

    private GameFont(Font font)
    {
        this.font = font;
    }

    public Font Font => font;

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

    /// <summary>Width and height of one line of text at a pixel size.</summary>
    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, 0f);

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, 0f, color);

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
