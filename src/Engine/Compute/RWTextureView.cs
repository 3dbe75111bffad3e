using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A kernel's read and random-write access to a render texture. Writes outside the texture are discarded
/// and loads outside it read zero, as on a GPU. Every written value is rounded to the texture's format, so
/// an 8-bit texture keeps 0.5 as 128/255. Threads of one dispatch writing the same texel race, as on a GPU.
/// </summary>
public readonly struct RWTextureView
{
    private readonly float[] data;
    private readonly TexelEncoding encoding;

    // Reads go through the read-only view, so bounds and layout are decided in one place.
    private readonly TextureView reader;

    internal RWTextureView(RenderTexture texture)
    {
        data = texture.Data;
        encoding = Texels.EncodingOf(texture);
        reader = new TextureView(texture);
    }

    public int Width => reader.Width;

    public int Height => reader.Height;

    public int Channels => reader.Channels;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Load(int x, int y) => reader.Load(x, y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LoadR(int x, int y) => reader.LoadR(x, y);

    /// <summary>Writes a texel; channels the format lacks are dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Store(int x, int y, Vector4 value)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = (y * Width + x) * Channels;
        if (Channels == 4)
        {
            Unsafe.As<float, Vector4>(ref data[i]) = Texels.Encode(value, encoding);
            return;
        }
        data[i] = Texels.Encode(value.X, encoding);
        if (Channels > 1)
        {
            data[i + 1] = Texels.Encode(value.Y, encoding);
        }
    }

    /// <summary>Writes the first channel only and leaves the others as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void StoreR(int x, int y, float value)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        data[(y * Width + x) * Channels] = Texels.Encode(value, encoding);
    }

    /// <summary>
    /// Writes consecutive texels of row <paramref name="y"/> from column <paramref name="x"/> on, given channel
    /// by channel (Channels floats per texel). The part that falls outside the texture is discarded.
    /// </summary>
    public void StoreRow(int y, int x, ReadOnlySpan<float> texels)
    {
        if ((uint)y >= (uint)Height || texels.Length == 0)
        {
            return;
        }
        var count = texels.Length / Channels;
        var first = Math.Max(x, 0);
        var end = (int)Math.Min((long)x + count, Width);
        if (first >= end)
        {
            return;
        }
        var source = texels.Slice((first - x) * Channels, (end - first) * Channels);
        Texels.EncodeInto(source, data.AsSpan((y * Width + first) * Channels, source.Length), encoding);
    }

    public ReadOnlySpan<float> Row(int y) => reader.Row(y);
}
