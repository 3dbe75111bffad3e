using System.Numerics;
using System.Runtime.CompilerServices;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// The soft edge of a reveal mask (the fog): each texel is shown as the average of eight reads of the
/// mask around it, an inner ring of four and an outer ring of four turned half a step against it. Their
/// average is a soft disc about a dozen texels across, wide enough to melt the steps of a mask drawn on a
/// coarse grid (a cell is a few texels) into one ramp, and turned off the grid's axes so no run of steps
/// lines up with the reads and survives them. It is worked out once a texel before the mask is drawn,
/// rather than eight times for every pixel it covers on screen.
/// </summary>
public static class RevealEdge
{
    /// <summary>Where the reads lie around a texel's centre, in texels.</summary>
    public static readonly Vector2[] Reads = [.. Ring(4, 3f, 0.4f), .. Ring(4, 7f, 0.4f + MathF.PI / 4f)];

    /// <summary>The texels past its own that a texel's average takes in: the farthest read along an axis and the neighbour filtering blends in.</summary>
    public static readonly int Reach = (int)MathF.Floor(Reads.Max(read => MathF.Max(MathF.Abs(read.X), MathF.Abs(read.Y)))) + 1;

    private static readonly Tap[] Filtered = Taps(nearest: false);
    private static readonly Tap[] Nearest = Taps(nearest: true);

    /// <summary>
    /// What the softened value becomes before it sets the opacity: eased, so the ramp does not end in a
    /// visible crease on either side.
    /// </summary>
    public static float Ease(float revealed) => revealed * revealed * (3f - 2f * revealed);

    /// <summary>
    /// Writes into <paramref name="softened"/> the average of the reads around every texel of
    /// <paramref name="mask"/> (bytes, a row of <paramref name="width"/> after another), each read as a
    /// screen samples the mask: blended from its four nearest texels (or the nearest alone), clamped to the
    /// edge or wrapping round. <paramref name="blockLow"/> and <paramref name="blockHigh"/> are the mask's
    /// ranges over blocks of <see cref="TexelBytes.BlockTexels"/>: where a block and its neighbours all hold
    /// one value, every read there meets that value, and the block is filled without reading.
    /// <paramref name="scratch"/> is the caller's to keep between calls: a band of rows, not a copy of the mask.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Soften(ReadOnlySpan<byte> mask, int width, int height, ReadOnlySpan<byte> blockLow, ReadOnlySpan<byte> blockHigh,
        bool repeat, bool nearest, Span<byte> softened, ref float[] scratch)
    {
        const int block = TexelBytes.BlockTexels;
        var across = (width + block - 1) / block;
        var down = (height + block - 1) / block;
        var pad = Reach;
        var stride = width + 2 * pad;
        // The rows one row of blocks reads, with pad texels more on every side.
        var bandRows = block + 2 * pad;
        if (scratch.Length < stride * bandRows)
        {
            scratch = new float[stride * bandRows];
        }
        var band = scratch;
        var taps = nearest ? Nearest : Filtered;
        var lanes = Vector<float>.Count;
        Span<bool> even = across <= 1024 ? stackalloc bool[across] : new bool[across];
        Span<byte> values = across <= 1024 ? stackalloc byte[across] : new byte[across];
        for (var by = 0; by < down; by++)
        {
            var y0 = by * block;
            var y1 = Math.Min(height, y0 + block);
            for (var bx = 0; bx < across; bx++)
            {
                even[bx] = UniformAround(blockLow, blockHigh, across, down, bx, by, repeat, out values[bx]);
            }
            var bandFilled = false;
            var start = 0;
            while (start < across)
            {
                if (even[start])
                {
                    var x0 = start * block;
                    var x1 = Math.Min(width, x0 + block);
                    for (var y = y0; y < y1; y++)
                    {
                        softened.Slice(y * width + x0, x1 - x0).Fill(values[start]);
                    }
                    start++;
                    continue;
                }
                // A run of blocks that need their reads, a whole row of texels at a time in vector lanes.
                var end = start + 1;
                while (end < across && !even[end])
                {
                    end++;
                }
                if (!bandFilled)
                {
                    FillBand(mask, width, height, pad, repeat, band, y0 - pad, bandRows);
                    bandFilled = true;
                }
                var from = start * block;
                var to = Math.Min(width, end * block);
                for (var y = y0; y < y1; y++)
                {
                    SoftenRow(band, stride, pad, y - y0 + pad, from, to, taps, lanes, softened.Slice(y * width, width));
                }
                start = end;
            }
        }
    }

    /// <summary>The averages of texels <paramref name="from"/> to <paramref name="to"/> (excluded) of the row at <paramref name="row"/> of the band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SoftenRow(float[] band, int stride, int pad, int row, int from, int to, Tap[] taps, int lanes, Span<byte> softened)
    {
        Span<float> sums = stackalloc float[64];
        var x = from;
        while (x < to)
        {
            var count = Math.Min(sums.Length, to - x);
            var i = 0;
            // Each lane's sum stays in a register through all the reads, and is stored once.
            for (; i + lanes <= count; i += lanes)
            {
                var sum = Vector<float>.Zero;
                foreach (var tap in taps)
                {
                    sum += new Vector<float>(band.AsSpan((row + tap.Dy) * stride + x + i + pad + tap.Dx, lanes)) * tap.Weight;
                }
                sum.CopyTo(sums.Slice(i, lanes));
            }
            for (; i < count; i++)
            {
                var sum = 0f;
                foreach (var tap in taps)
                {
                    sum += band[(row + tap.Dy) * stride + x + i + pad + tap.Dx] * tap.Weight;
                }
                sums[i] = sum;
            }
            TexelBytes.Quantise(sums[..count], softened.Slice(x, count));
            x += count;
        }
    }

    /// <summary>Whether the block and the eight around it (or as many as lie on the mask) hold one value only.</summary>
    private static bool UniformAround(ReadOnlySpan<byte> low, ReadOnlySpan<byte> high, int across, int down, int bx, int by, bool repeat, out byte value)
    {
        value = low[by * across + bx];
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = bx + dx, y = by + dy;
                if (repeat)
                {
                    x = (x + across) % across;
                    y = (y + down) % down;
                }
                else if (x < 0 || y < 0 || x >= across || y >= down)
                {
                    continue;
                }
                var i = y * across + x;
                if (low[i] != value || high[i] != value)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Fills the band with <paramref name="rows"/> rows of the mask from row <paramref name="first"/> on, as
    /// values from 0 to 1 with <paramref name="pad"/> texels more either side, clamped or wrapped at the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillBand(ReadOnlySpan<byte> mask, int width, int height, int pad, bool repeat, float[] band, int first, int rows)
    {
        var stride = width + 2 * pad;
        for (var r = 0; r < rows; r++)
        {
            var source = mask.Slice(Address(first + r, height, repeat) * width, width);
            var target = band.AsSpan(r * stride, stride);
            ToUnit(source, target.Slice(pad, width));
            for (var px = 0; px < pad; px++)
            {
                target[px] = source[Address(px - pad, width, repeat)] * (1f / 255f);
                target[pad + width + px] = source[Address(width + px, width, repeat)] * (1f / 255f);
            }
        }
    }

    /// <summary>Bytes as values from 0 to 1, in vector lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToUnit(ReadOnlySpan<byte> bytes, Span<float> values)
    {
        var i = 0;
        var scale = new Vector<float>(1f / 255f);
        var lanes = Vector<byte>.Count;
        for (; i + lanes <= bytes.Length; i += lanes)
        {
            Vector.Widen(new Vector<byte>(bytes.Slice(i, lanes)), out var low, out var high);
            Vector.Widen(low, out var a, out var b);
            Vector.Widen(high, out var c, out var d);
            var quarter = Vector<uint>.Count;
            (Vector.ConvertToSingle(a) * scale).CopyTo(values.Slice(i, quarter));
            (Vector.ConvertToSingle(b) * scale).CopyTo(values.Slice(i + quarter, quarter));
            (Vector.ConvertToSingle(c) * scale).CopyTo(values.Slice(i + quarter * 2, quarter));
            (Vector.ConvertToSingle(d) * scale).CopyTo(values.Slice(i + quarter * 3, quarter));
        }
        for (; i < bytes.Length; i++)
        {
            values[i] = bytes[i] * (1f / 255f);
        }
    }

    private static int Address(int i, int size, bool repeat) =>
        repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    /// <summary>Every texel the reads take in around a texel, with its share of the average.</summary>
    private static Tap[] Taps(bool nearest)
    {
        var weights = new Dictionary<(int, int), float>();
        var share = 1f / Reads.Length;
        foreach (var read in Reads)
        {
            if (nearest)
            {
                Add(weights, (int)MathF.Round(read.X), (int)MathF.Round(read.Y), share);
                continue;
            }
            // A read between texel centres blends the four around it by how near it lies to each.
            var ix = (int)MathF.Floor(read.X);
            var iy = (int)MathF.Floor(read.Y);
            var fx = read.X - ix;
            var fy = read.Y - iy;
            Add(weights, ix, iy, share * (1f - fx) * (1f - fy));
            Add(weights, ix + 1, iy, share * fx * (1f - fy));
            Add(weights, ix, iy + 1, share * (1f - fx) * fy);
            Add(weights, ix + 1, iy + 1, share * fx * fy);
        }
        return weights.Select(pair => new Tap(pair.Key.Item1, pair.Key.Item2, pair.Value)).ToArray();
    }

    private static void Add(Dictionary<(int, int), float> weights, int dx, int dy, float weight)
    {
        weights.TryGetValue((dx, dy), out var sum);
        weights[(dx, dy)] = sum + weight;
    }

    private static IEnumerable<Vector2> Ring(int count, float radius, float turn) =>
        Enumerable.Range(0, count).Select(i => radius * new Vector2(MathF.Cos(turn + MathF.Tau * i / count), MathF.Sin(turn + MathF.Tau * i / count)));

    private readonly record struct Tap(int Dx, int Dy, float Weight);
}
