using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

/// <summary>
/// The fog is drawn from bytes made beside the frame: they must be the texels as the screen would have
/// converted them, their blocks' ranges must hold every texel a filtered read inside reaches (a block
/// called one value that is not shows as a flat patch in the fog), and bytes of an older version must
/// never pass for the texture's.
/// </summary>
public sealed class TexelBytesTests
{
    [Theory]
    [InlineData(8, 8, 1)]
    [InlineData(21, 13, 2)]
    [InlineData(1, 1, 3)]
    [InlineData(100, 3, 4)]
    [InlineData(67, 130, 5)]
    public void TheBytesAreTheTexelsRoundedAndEachBlockHoldsTheRangeOfItsTexelsAndThoseAround(int width, int height, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture(width, height, TextureFormat.R, "mask");
        for (var i = 0; i < texture.Data.Length; i++)
        {
            // Out of range values too, and long runs of one value so some blocks are uniform.
            texture.Data[i] = random.Next(4) == 0 ? (float)(random.NextDouble() * 1.6 - 0.3) : i / 50 % 2;
        }
        texture.MarkChanged();

        texture.PrepareBytes();

        var bytes = texture.CurrentBytes!;
        for (var i = 0; i < texture.Data.Length; i++)
        {
            var expected = (byte)(Math.Clamp(texture.Data[i], 0f, 1f) * 255f + 0.5f);
            Assert.True(expected == bytes.Bytes[i], $"texel {i} of {width} × {height}: {texture.Data[i]} should be {expected}, found {bytes.Bytes[i]}");
        }
        Assert.Equal(((width + 7) / 8, (height + 7) / 8), (bytes.BlocksAcross, bytes.BlocksDown));
        for (var by = 0; by < bytes.BlocksDown; by++)
        {
            for (var bx = 0; bx < bytes.BlocksAcross; bx++)
            {
                byte low = 255, high = 0;
                // The block and the texel around it.
                for (var y = Math.Max(0, by * 8 - 1); y < Math.Min(height, by * 8 + 9); y++)
                {
                    for (var x = Math.Max(0, bx * 8 - 1); x < Math.Min(width, bx * 8 + 9); x++)
                    {
                        low = Math.Min(low, bytes.Bytes[y * width + x]);
                        high = Math.Max(high, bytes.Bytes[y * width + x]);
                    }
                }
                var block = by * bytes.BlocksAcross + bx;
                Assert.True((low, high) == (bytes.BlockLow[block], bytes.BlockHigh[block]), $"block ({bx}, {by}): expected {(low, high)}, found {(bytes.BlockLow[block], bytes.BlockHigh[block])}");
            }
        }
    }

    [Fact]
    public void BytesAreCurrentOnlyForTheVersionTheyWereMadeFrom()
    {
        var texture = new Texture(16, 16, TextureFormat.R, "mask");
        Assert.Null(texture.CurrentBytes);

        texture.PrepareBytes();
        Assert.NotNull(texture.CurrentBytes);

        texture.Data[0] = 1f;
        texture.MarkChanged();
        Assert.Null(texture.CurrentBytes);

        texture.PrepareBytes();
        Assert.Equal(255, texture.CurrentBytes!.Bytes[0]);
    }

    [Fact]
    public void ATextureOfSeveralChannelsGivesTheBytesOfItsRed()
    {
        var texture = new Texture(4, 4, TextureFormat.RGBA, "colour");
        texture.SetPixel(1, 2, new Mathematics.Color(0.5f, 1f, 0f, 0.2f));
        texture.MarkChanged();

        texture.PrepareBytes();

        Assert.Equal(128, texture.CurrentBytes!.Bytes[2 * 4 + 1]);
        Assert.Equal(0, texture.CurrentBytes.Bytes[0]);
    }

    public static TheoryData<bool, bool, int> Softenings => new()
    {
        { false, false, 1 },
        { true, false, 2 },
        { false, true, 3 },
        { true, true, 4 },
    };

    /// <summary>
    /// Fog as a reveal mask shows it: every texel the average of the eight reads around it, each read
    /// blended from its four nearest texels (or taken from the nearest) and clamped or wrapped at the edges.
    /// The mask has wide even stretches, which are filled without reading, beside hard and soft edges and
    /// lone texels, which are read; every texel must match the reads worked out one by one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Softenings))]
    public void SoftenedBytesAreTheAverageOfTheReadsAroundEachTexel(bool repeat, bool nearest, int seed)
    {
        const int width = 77, height = 45;
        var random = new Random(seed);
        var texture = new Texture(width, height, TextureFormat.R, "fog") { Repeat = repeat, Filter = nearest ? TextureFilter.Point : TextureFilter.Bilinear };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var room = x is >= 20 and < 50 && y is >= 10 and < 30;
                var ramp = x is >= 50 and < 60 && y is >= 10 and < 30 ? (60 - x) / 10f : 0f;
                texture.Data[texture.IndexOf(x, y)] = room ? 1f : ramp;
            }
        }
        for (var k = 0; k < 6; k++)
        {
            texture.Data[texture.IndexOf(random.Next(width), random.Next(height))] = random.NextSingle();
        }
        texture.MarkChanged();

        texture.PrepareBytes(softened: true);

        var bytes = texture.CurrentBytes!;
        Assert.True(bytes.Softened);
        var raw = texture.Data.Select(v => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f)).ToArray();
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = 0f;
                foreach (var read in RevealEdge.Reads)
                {
                    sum += Read(raw, width, height, x + read.X, y + read.Y, repeat, nearest);
                }
                var expected = (int)(Math.Clamp(sum / RevealEdge.Reads.Length, 0f, 1f) * 255f + 0.5f);
                worst = Math.Max(worst, Math.Abs(expected - bytes.Bytes[y * width + x]));
            }
        }
        // Sums taken in another order may round the other way.
        Assert.True(worst <= 1, $"a softened texel is {worst} off the average of its reads");
        Assert.Contains(bytes.Bytes, b => b is > 20 and < 235);
    }

    /// <summary>A read at texel coordinates (<paramref name="x"/>, <paramref name="y"/>), where whole numbers are texel centres.</summary>
    private static float Read(byte[] raw, int width, int height, float x, float y, bool repeat, bool nearest)
    {
        float Texel(int tx, int ty)
        {
            tx = repeat ? ((tx % width) + width) % width : Math.Clamp(tx, 0, width - 1);
            ty = repeat ? ((ty % height) + height) % height : Math.Clamp(ty, 0, height - 1);
            return raw[ty * width + tx] / 255f;
        }
        if (nearest)
        {
            return Texel((int)MathF.Round(x), (int)MathF.Round(y));
        }
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var bottom = Texel(x0, y0) * (1f - fx) + Texel(x0 + 1, y0) * fx;
        var top = Texel(x0, y0 + 1) * (1f - fx) + Texel(x0 + 1, y0 + 1) * fx;
        return bottom * (1f - fy) + top * fy;
    }
}
