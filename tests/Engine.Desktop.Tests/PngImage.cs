/*
 * Decodes a PNG file into a flat byte array that tests read pixel by pixel. Load walks the file's
 * chunks, takes the size and format from IHDR, joins the IDAT bodies, inflates them and passes the
 * result to Unfilter, which undoes the per-row prediction with the help of Paeth. The finished
 * image does not change afterwards. Formats outside the supported few fail with an assertion or an
 * exception instead of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Delvehold.Engine.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows from top to bottom without padding, channels bytes for each pixel.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Alpha, where present, is left out. Keep x below Width: x = Width would address the first
    /// pixel of the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
        // step of 12 + length. The checksum is skipped, and so are chunks of other types.
        for (var pos = 8; pos < data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method; Unfilter relies on one
                // byte per channel and on rows stored in plain order.
                Assert.Equal(8, body[8]);
                Assert.Equal(0, body[12]);
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {body[9]}"),
                };
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, even in the middle of a
                // row, so the bodies are joined before inflating.
                compressed.Write(body);
            }
            pos += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>How many different colours the picture has, up to <paramref name="enough"/>.</summary>
    public int DistinctColours(int enough = 1000)
    {
        var seen = new HashSet<int>();
        // Looks at every third pixel of every third row, about a ninth of the picture, so colours
        // found only between those are not counted.
        for (var y = 0; y < Height; y += 3)
        {
            for (var x = 0; x < Width; x += 3)
            {
                var (r, g, b) = this[x, y];
                seen.Add(r << 16 | g << 8 | b);
                if (seen.Count >= enough)
                {
                    return seen.Count;
                }
            }
        }
        return seen.Count;
    }

    /// <summary>
    /// Each raw row is a filter byte followed by stride filtered bytes. At 2 pixels of 3 channels
    /// the stride is 6, so row 1 has its filter byte at 7 and its data from 8, and is written from
    /// 6.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var dst = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // The neighbours to the left (a), above (b) and above left (c) are read from the
                // output, already restored, so rows and bytes must be handled in this order.
                // Stepping back bpp bytes reaches the same channel of the previous pixel;
                // neighbours outside the picture count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[dst - stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[dst - stride + x - bpp] : 0;
                var v = raw[src + x];
                // The sums are made as int and the cast keeps the low 8 bits, as PNG filters count
                // modulo 256: 250 + 10 gives 4.
                output[dst + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, an order the format
    /// fixes. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is
    /// chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
