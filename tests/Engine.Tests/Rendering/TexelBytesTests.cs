using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

/// <summary>
/// The fog is drawn from bytes made beside the frame: they must be the texels as the screen would have
/// converted them, their blocks' ranges must hold every texel (a block called one value that is not shows
/// as a flat patch in the fog), and bytes of an older version must never pass for the texture's.
/// </summary>
public sealed class TexelBytesTests
{
    [Theory]
    [InlineData(8, 8, 1)]
    [InlineData(21, 13, 2)]
    [InlineData(1, 1, 3)]
    [InlineData(100, 3, 4)]
    [InlineData(67, 130, 5)]
    public void TheBytesAreTheTexelsRoundedAndEachBlockHoldsTheRangeOfItsTexels(int width, int height, int seed)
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
                for (var y = by * 8; y < Math.Min(height, by * 8 + 8); y++)
                {
                    for (var x = bx * 8; x < Math.Min(width, bx * 8 + 8); x++)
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
    public void OnlyOneChannelTexturesHaveBytesMadeAhead()
    {
        var texture = new Texture(4, 4, TextureFormat.RGBA, "colour");

        var error = Assert.Throws<InvalidOperationException>(texture.PrepareBytes);
        Assert.Contains("'colour'", error.Message);
    }
}
