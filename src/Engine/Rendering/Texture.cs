using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// A CPU-side texture: a grid of texels, each of <see cref="Channels"/> floats, row by row from the
/// bottom-left texel (0, 0). Whoever writes the texels calls <see cref="MarkChanged"/> so a backend
/// knows to upload it again. Render targets of compute programs are textures too.
/// </summary>
public class Texture
{
    private TexelBytes? preparedBytes;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1 × 1, not {width} × {height}");
        }
        Width = width;
        Height = height;
        Format = format;
        Name = name;
        Channels = format switch
        {
            TextureFormat.R => 1,
            TextureFormat.RG => 2,
            _ => 4,
        };
        Data = new float[width * height * Channels];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int Channels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Texels repeat outside [0, 1] when true; otherwise the edge texel is used.</summary>
    public bool Repeat { get; set; }

    /// <summary>The texels: <c>Data[(y * Width + x) * Channels + channel]</c>.</summary>
    public float[] Data { get; }

    /// <summary>Grows every time the texels change; a backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// The texels as bytes with their blocks' ranges, as <see cref="PrepareBytes"/> made them for this very
    /// version of the texture; null when they were never made or the texels have changed since.
    /// </summary>
    public TexelBytes? CurrentBytes => preparedBytes is { } bytes && bytes.Version == Version ? bytes : null;

    /// <summary>
    /// Makes <see cref="CurrentBytes"/> from the texels' first channel as it is now, softened
    /// as a reveal mask shows them when <paramref name="softened"/> (the fog). Call it where the texels were
    /// written, after the last write, and not while a backend may be reading the bytes made before (the fog
    /// makes them for the texture it is about to show, never the one shown).
    /// </summary>
    public void PrepareBytes(bool softened = false)
    {
        (preparedBytes ??= new TexelBytes(Width, Height)).MakeFrom(this, softened);
    }

    public int IndexOf(int x, int y) => (y * Width + x) * Channels;

    /// <summary>The texel as a colour; missing channels read as 0 (colour) and 1 (alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = IndexOf(x, y);
        return Channels switch
        {
            1 => new Color(Data[i], 0f, 0f, 1f),
            2 => new Color(Data[i], Data[i + 1], 0f, 1f),
            _ => new Color(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]),
        };
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = IndexOf(x, y);
        Data[i] = color.R;
        if (Channels > 1)
        {
            Data[i + 1] = color.G;
        }
        if (Channels > 2)
        {
            Data[i + 2] = color.B;
            Data[i + 3] = color.A;
        }
    }

    /// <summary>Bilinear (or point) sample at texture coordinates (u, v) in [0, 1], v up.</summary>
    public Color Sample(float u, float v)
    {
        if (Repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        var fx = Math.Clamp(u, 0f, 1f) * Width - 0.5f;
        var fy = Math.Clamp(v, 0f, 1f) * Height - 0.5f;
        if (Filter == TextureFilter.Point)
        {
            return GetPixel((int)MathF.Round(fx), (int)MathF.Round(fy));
        }
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Fills every texel with one colour.</summary>
    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
        MarkChanged();
    }

    /// <summary>Writes the texels as 8-bit RGBA, top row first, as image files and GPUs upload them.</summary>
    public void CopyToRgba8(Span<byte> destination, bool topRowFirst = true)
    {
        if (destination.Length < Width * Height * 4)
        {
            throw new ArgumentException($"need {Width * Height * 4} bytes for texture '{Name}', got {destination.Length}");
        }
        for (var row = 0; row < Height; row++)
        {
            var y = topRowFirst ? Height - 1 - row : row;
            for (var x = 0; x < Width; x++)
            {
                var c = GetPixel(x, y);
                var o = (row * Width + x) * 4;
                destination[o] = TexelBytes.ToByte(c.R);
                destination[o + 1] = TexelBytes.ToByte(c.G);
                destination[o + 2] = TexelBytes.ToByte(c.B);
                destination[o + 3] = TexelBytes.ToByte(c.A);
            }
        }
    }
}
