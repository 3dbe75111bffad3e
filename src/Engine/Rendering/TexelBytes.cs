using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// A texture's texels (the red channel of one with more) as the bytes a screen draws them from (0 to
/// 255, in the texture's own order, bottom row first), or as a reveal mask shows them (softened by
/// <see cref="RevealEdge"/>), with the lowest and highest byte of every block of
/// <see cref="BlockTexels"/> × <see cref="BlockTexels"/> texels and the texel around it. A texture
/// written many times a second (the fog) has them made on the thread that wrote it, once the writing is
/// done, so the frame that draws it neither converts the texels nor looks through them.
/// </summary>
public sealed class TexelBytes
{
    public const int BlockTexels = 8;

    private byte[] rowLow = Array.Empty<byte>();
    private byte[] rowHigh = Array.Empty<byte>();
    private byte[] spare = Array.Empty<byte>();
    private float[] scratch = Array.Empty<float>();

    public TexelBytes(int width, int height)
    {
        Width = width;
        Height = height;
        BlocksAcross = (width + BlockTexels - 1) / BlockTexels;
        BlocksDown = (height + BlockTexels - 1) / BlockTexels;
        Bytes = new byte[width * height];
        BlockLow = new byte[BlocksAcross * BlocksDown];
        BlockHigh = new byte[BlocksAcross * BlocksDown];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The texture's <see cref="Texture.Version"/> these bytes were made from.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>One byte a texel, <c>Bytes[y * Width + x]</c>.</summary>
    public byte[] Bytes { get; private set; }

    /// <summary>Whether the bytes are the texels softened as a reveal mask shows them, rather than the texels themselves.</summary>
    public bool Softened { get; private set; }

    public int BlocksAcross { get; }

    public int BlocksDown { get; }

    /// <summary>
    /// The lowest byte of each block and the one texel around it (all a filtered read inside the block can
    /// meet), <c>BlockLow[by * BlocksAcross + bx]</c>; blocks at the right and top edges hold what is left.
    /// </summary>
    public byte[] BlockLow { get; }

    /// <summary>The highest byte of each block, laid out as <see cref="BlockLow"/>.</summary>
    public byte[] BlockHigh { get; }

    /// <summary>The byte a texel value is drawn as: clamped to [0, 1] and rounded to the nearest of 256 steps.</summary>
    public static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

    /// <summary>Converts <paramref name="values"/> to bytes as <see cref="ToByte"/> does, in vector lanes where it can.</summary>
    // Vector code is not compiled ahead, and its first, unoptimised run over a fog-sized texture took
    // longer than a frame: it is compiled optimised the first time instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Quantise(ReadOnlySpan<float> values, Span<byte> bytes)
    {
        if (bytes.Length < values.Length)
        {
            throw new ArgumentException($"need {values.Length} bytes, got {bytes.Length}", nameof(bytes));
        }
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var lanes = Vector<float>.Count;
            var scale = new Vector<float>(255f);
            var half = new Vector<float>(0.5f);
            var blocks = MemoryMarshal.Cast<byte, Vector<byte>>(bytes[..values.Length]);
            for (var block = 0; block < blocks.Length; block++, i += lanes * 4)
            {
                var a = Scaled(values.Slice(i), scale, half);
                var b = Scaled(values.Slice(i + lanes), scale, half);
                var c = Scaled(values.Slice(i + lanes * 2), scale, half);
                var d = Scaled(values.Slice(i + lanes * 3), scale, half);
                blocks[block] = Vector.Narrow(Vector.Narrow(a, b), Vector.Narrow(c, d));
            }
        }
        for (; i < values.Length; i++)
        {
            bytes[i] = ToByte(values[i]);
        }
    }

    private static Vector<uint> Scaled(ReadOnlySpan<float> values, Vector<float> scale, Vector<float> half)
    {
        var v = Vector.Min(Vector.Max(new Vector<float>(values), Vector<float>.Zero), Vector<float>.One);
        return Vector.AsVectorUInt32(Vector.ConvertToInt32(v * scale + half));
    }

    /// <summary>
    /// Makes the bytes and block ranges of <paramref name="texture"/>'s texels as they are now, softened as
    /// a reveal mask when <paramref name="softened"/>. The texture must be of this size.
    /// </summary>
    public void MakeFrom(Texture texture, bool softened)
    {
        if (texture.Width != Width || texture.Height != Height)
        {
            throw new ArgumentException($"texture '{texture.Name}' is {texture.Width} × {texture.Height}, not {Width} × {Height}", nameof(texture));
        }
        if (texture.Channels == 1)
        {
            Quantise(texture.Data, Bytes);
        }
        else
        {
            // The red channel, which is what a mask is read by.
            for (var i = 0; i < Bytes.Length; i++)
            {
                Bytes[i] = ToByte(texture.Data[i * texture.Channels]);
            }
        }
        FindBlockRanges();
        if (softened)
        {
            if (spare.Length != Bytes.Length)
            {
                spare = new byte[Bytes.Length];
            }
            RevealEdge.Soften(Bytes, Width, Height, BlockLow, BlockHigh, texture.Repeat, texture.Filter == TextureFilter.Point, spare, ref scratch);
            (Bytes, spare) = (spare, Bytes);
            FindBlockRanges();
        }
        Softened = softened;
        Version = texture.Version;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindBlockRanges()
    {
        if (rowLow.Length < Width)
        {
            rowLow = new byte[Width];
            rowHigh = new byte[Width];
        }
        var low = rowLow.AsSpan(0, Width);
        var high = rowHigh.AsSpan(0, Width);
        for (var by = 0; by < BlocksDown; by++)
        {
            // Down the block's rows (and the one on either side) a whole row at a time, then across each
            // block's columns.
            var from = Math.Max(0, by * BlockTexels - 1);
            var to = Math.Min(Height, (by + 1) * BlockTexels + 1);
            var first = Bytes.AsSpan(from * Width, Width);
            first.CopyTo(low);
            first.CopyTo(high);
            for (var y = from + 1; y < to; y++)
            {
                MinMaxInto(Bytes.AsSpan(y * Width, Width), low, high);
            }
            for (var bx = 0; bx < BlocksAcross; bx++)
            {
                var left = Math.Max(0, bx * BlockTexels - 1);
                var right = Math.Min(Width, (bx + 1) * BlockTexels + 1);
                byte l = 255, h = 0;
                for (var x = left; x < right; x++)
                {
                    l = Math.Min(l, low[x]);
                    h = Math.Max(h, high[x]);
                }
                BlockLow[by * BlocksAcross + bx] = l;
                BlockHigh[by * BlocksAcross + bx] = h;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MinMaxInto(ReadOnlySpan<byte> row, Span<byte> low, Span<byte> high)
    {
        var x = 0;
        var lanes = Vector<byte>.Count;
        for (; x + lanes <= row.Length; x += lanes)
        {
            var values = new Vector<byte>(row.Slice(x, lanes));
            Vector.Min(new Vector<byte>(low.Slice(x, lanes)), values).CopyTo(low.Slice(x, lanes));
            Vector.Max(new Vector<byte>(high.Slice(x, lanes)), values).CopyTo(high.Slice(x, lanes));
        }
        for (; x < row.Length; x++)
        {
            low[x] = Math.Min(low[x], row[x]);
            high[x] = Math.Max(high[x], row[x]);
        }
    }
}
