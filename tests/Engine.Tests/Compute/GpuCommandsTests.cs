/*
 * Checks the whole-texture operations of GpuCommands: blits through a shader, copies and clears,
 * with their rounding to the target format, their version counts and the calls they refuse. Blits
 * run through three small nested BlitShader classes, one of which also overrides the one-channel
 * row path beside the per-texel Shade. Larger blits are compared with the same arithmetic done on
 * a TextureView. There the expected colour first goes through Clear on a 1 × 1 target of the same
 * format, so both sides are rounded alike and can be compared exactly.
 */
using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Compute;

public class GpuCommandsTests
{
    /// <summary>Samples the source bilinearly and scales it by the "Gain" property.</summary>
    private sealed class GainShader() : BlitShader("Gain")
    {
        /// <summary>
        /// Must be the name the test passes to SetFloat, or GetFloat would look up another
        /// property.
        /// </summary>
        private static readonly int GainId = PropertyId("Gain");

        protected override Vector4 Shade(in TextureView source, Vector2 uv) =>
            source.Sample(SamplerState.LinearClamp, uv) * GetFloat(GainId);
    }

    /// <summary>Averages four bilinear taps around each texel, row by row: the shape of a blur pass.</summary>
    private sealed class CrossShader() : BlitShader("Cross")
    {
        protected override Vector4 Shade(in TextureView source, Vector2 uv)
        {
            // The offsets are half a source texel, whatever the destination size: 0.5 / 200 =
            // 0.0025 for a 200-wide source.
            var dx = new Vector2(0.5f / source.Width, 0f);
            var dy = new Vector2(0f, 0.5f / source.Height);
            var s = SamplerState.LinearClamp;
            return (source.Sample(s, uv - dx) + source.Sample(s, uv + dx) + source.Sample(s, uv - dy) + source.Sample(s, uv + dy)) * 0.25f;
        }
    }

    [Fact]
    public void ABlitSamplesTheSourceAtDestinationTexelCentresThroughTheShader()
    {
        var source = new Texture(2, 1, TextureFormat.RGBA);
        source.SetPixel(1, 0, new Color(1f, 0.5f, 0f, 1f));
        var destination = new RenderTexture(4, 1, RenderTextureFormat.ARGBFloat);
        var shader = new GainShader();
        shader.SetFloat("Gain", 2f);
        var version = destination.Version;

        GpuCommands.Blit(source, destination, shader);

        // The destination centres 0.125, 0.375, 0.625 and 0.875 fall at -0.25, 0.25, 0.75 and 1.25
        // between the two source centres. Clamped and doubled by the gain, red becomes 0, 0.5, 1.5
        // and 2, and the float format keeps values above 1.
        Assert.Equal([0f, 0.5f, 1.5f, 2f], Enumerable.Range(0, 4).Select(x => destination.GetPixel(x, 0).R));
        Assert.Equal(0.75f, destination.GetPixel(2, 0).G, 5);
        Assert.Equal(version + 1, destination.Version);
    }

    [Theory]
    [InlineData(RenderTextureFormat.ARGB64)]
    [InlineData(RenderTextureFormat.R16)]
    public void ALargeBlitGivesEveryTexelTheShaderResultRoundedToTheFormat(RenderTextureFormat format)
    {
        var source = new Texture(200, 150, TextureFormat.RGBA);
        for (var i = 0; i < source.Data.Length; i++)
        {
            // Scatters values from 0 to 0.999 over the 120,000 floats; the largest product is
            // about 950 million, which still fits an int.
            source.Data[i] = (i * 7919 % 1000) / 1000f;
        }
        var destination = new RenderTexture(300, 180, format);
        var shader = new CrossShader();

        GpuCommands.Blit(source, destination, shader);

        // Serves as the rounding reference: clearing it stores the expected colour at the
        // precision of the tested format.
        var one = new RenderTexture(1, 1, format);
        var view = new TextureView(source);
        for (var y = 0; y < destination.Height; y += 7)
        {
            for (var x = 0; x < destination.Width; x += 3)
            {
                var uv = new Vector2((x + 0.5f) / destination.Width, (y + 0.5f) / destination.Height);
                // Repeats CrossShader with the source size written out. The taps are added in the
                // same order, because float sums depend on order and the comparison below is
                // exact.
                var expected = (view.Sample(SamplerState.LinearClamp, uv - new Vector2(0.5f / 200, 0f))
                                + view.Sample(SamplerState.LinearClamp, uv + new Vector2(0.5f / 200, 0f))
                                + view.Sample(SamplerState.LinearClamp, uv - new Vector2(0f, 0.5f / 150))
                                + view.Sample(SamplerState.LinearClamp, uv + new Vector2(0f, 0.5f / 150))) * 0.25f;
                GpuCommands.Clear(one, new Color(expected.X, expected.Y, expected.Z, expected.W));
                Assert.Equal(one.GetPixel(0, 0), destination.GetPixel(x, y));
            }
        }
    }

    /// <summary>Halves its source, writing one-channel rows directly where it can.</summary>
    private sealed class HalfShader() : BlitShader("Half")
    {
        /// <summary>
        /// Counts the rows answered by ShadeRowR; it is incremented with Interlocked because rows
        /// may be shaded on several threads.
        /// </summary>
        public int RowsByChannel;

        protected override Vector4 Shade(in TextureView source, Vector2 uv) => source.Sample(SamplerState.PointClamp, uv) * 0.5f;

        protected override bool ShadeRowR(in TextureView source, in BlitRow row, Span<float> destination)
        {
            // Copying texel x to texel x is right only for a one-channel source of the target's
            // size. Returning false leaves the row to Shade, and nothing has been written or
            // counted by then.
            if (source.Width != row.Width || source.Height != row.Height || source.Channels != 1)
            {
                return false;
            }
            Interlocked.Increment(ref RowsByChannel);
            var texels = source.Row(row.Y);
            for (var x = 0; x < destination.Length; x++)
            {
                destination[x] = texels[x] * 0.5f;
            }
            return true;
        }
    }

    /// <summary>
    /// The 32-wide source makes ShadeRowR decline every row. The ARGB32 case has a source it would
    /// accept, so 0 there means a four-channel target never gets its rows from it.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureFormat.R8, 64, 180)]
    [InlineData(RenderTextureFormat.R8, 32, 0)]
    [InlineData(RenderTextureFormat.ARGB32, 64, 0)]
    public void OneChannelTargetsTakeRowsFromTheOneChannelPathWhenItAnswersRoundedToTheFormat(RenderTextureFormat format, int sourceWidth, int rows)
    {
        var source = new Texture(sourceWidth, 180, TextureFormat.R);
        for (var i = 0; i < source.Data.Length; i++)
        {
            source.Data[i] = (i % 97) / 96f;
        }
        var destination = new RenderTexture(64, 180, format);
        var shader = new HalfShader();

        GpuCommands.Blit(source, destination, shader);

        Assert.Equal(rows, shader.RowsByChannel);
        var view = new TextureView(source);
        var one = new RenderTexture(1, 1, format);
        for (var y = 0; y < 180; y += 11)
        {
            for (var x = 0; x < 64; x += 5)
            {
                // Holds for both source widths: x = 10 samples texel 10 of a 64-wide source, and
                // texel 5 of a 32-wide one, since 10.5 / 64 * 32 = 5.25.
                var expected = view.Sample(SamplerState.PointClamp, new Vector2((x + 0.5f) / 64, (y + 0.5f) / 180)).X * 0.5f;
                GpuCommands.Clear(one, new Color(expected, 0f, 0f, 1f));
                Assert.Equal(one.GetPixel(0, 0).R, destination.GetPixel(x, y).R);
            }
        }
    }

    [Fact]
    public void ATextureCannotBeBlittedIntoItself()
    {
        var texture = new RenderTexture(4, 4);

        Assert.Throws<ArgumentException>(() => GpuCommands.Blit(texture, texture, new GainShader()));
    }

    [Fact]
    public void ACopyTakesEveryTexelRoundedToTheDestinationFormat()
    {
        var mask = new Texture(3, 2, TextureFormat.R);
        // In a 3-wide texture, indices 4 and 5 are texels (1, 1) and (2, 1).
        mask.Data[4] = 1f;
        mask.Data[5] = 0.3f;
        var copy = new RenderTexture(3, 2, RenderTextureFormat.R16) { EnableRandomWrite = true };
        var version = copy.Version;

        GpuCommands.CopyTexture(mask, copy);

        // 0.3 * 65535 is just over 19660.5 and rounds up to 19661.
        Assert.Equal([0f, 0, 0, 0, 1, 19661f / 65535f], copy.Data);
        Assert.Equal(version + 1, copy.Version);
        // The target was never created explicitly, so the copy itself must have done it.
        Assert.True(copy.IsCreated);
    }

    /// <summary>
    /// Each case differs from the 4 × 4 one-channel source in one respect: channels, height, then
    /// width.
    /// </summary>
    [Theory]
    [InlineData(4, 4, TextureFormat.RGBA)]
    [InlineData(4, 3, TextureFormat.R)]
    [InlineData(3, 4, TextureFormat.R)]
    public void ACopyBetweenTexturesOfOtherSizeOrChannelsIsRefused(int width, int height, TextureFormat format)
    {
        var source = new Texture(4, 4, TextureFormat.R, "mask");

        var error = Assert.Throws<ArgumentException>(() => GpuCommands.CopyTexture(source, new Texture(width, height, format, "target")));

        Assert.Contains("'mask'", error.Message);
        Assert.Contains("'target'", error.Message);
    }

    [Theory]
    [InlineData(RenderTextureFormat.ARGB64, 0f, 0f, 0f, 1f)]
    [InlineData(RenderTextureFormat.ARGB32, 0.5f, 0.2f, 1f, 0f)]
    [InlineData(RenderTextureFormat.R8, 0.5f, 0.9f, 0.9f, 0.9f)]
    public void AClearSetsEveryTexelToTheColourAtTheFormatPrecision(RenderTextureFormat format, float r, float g, float b, float a)
    {
        var target = new RenderTexture(5, 3, format);
        var version = target.Version;

        GpuCommands.Clear(target, new Color(r, g, b, a));

        // 0.5 * 255 = 127.5 rounds up to 128, and 0.2 * 255 is 51. A one-channel target keeps only
        // red and reads back green and blue as 0 and alpha as 1, whatever colour was given.
        var expected = target.Channels == 1
            ? new Color(128f / 255f, 0f, 0f, 1f)
            : format == RenderTextureFormat.ARGB32 ? new Color(128f / 255f, 51f / 255f, 1f, 0f) : new Color(r, g, b, a);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                Assert.Equal(expected, target.GetPixel(x, y));
            }
        }
        Assert.Equal(version + 1, target.Version);
    }
}
