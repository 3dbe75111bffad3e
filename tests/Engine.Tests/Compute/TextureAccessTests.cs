/*
 * Checks how views read and write texels: behaviour outside the bounds, rounding to the format,
 * row writes, one-channel reads and sampler filtering. Write tests go through RunOnce, which binds
 * the target to a one-thread kernel and hands its writable view to the test's delegate, so stores
 * happen inside a dispatch. Read tests build a TextureView straight over a Texture. Written
 * results are checked in Data, a flat array that runs row by row with the channels of a texel side
 * by side.
 */
using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Compute;

public class TextureAccessTests
{
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");

    /// <summary>Runs a one-thread kernel body against a writable view of <paramref name="target"/>.</summary>
    private static void RunOnce(RenderTexture target, Action<RWTextureView> body)
    {
        // Assigned by the bind delegate during Dispatch, before the body uses it.
        RWTextureView view = default;
        var program = new ComputeProgram("Access");
        var kernel = program.AddKernel("CSOnce", new LambdaKernel(r => view = r.RWTexture(ResultId), id =>
        {
            // One group of size 1 × 1 has just the thread (0, 0); the test keeps the body to a
            // single run even if the sizes grow.
            if (id.X == 0 && id.Y == 0)
            {
                body(view);
            }
        }, 1, 1));
        program.SetTexture(kernel, ResultId, target);
        program.Dispatch(kernel, 1, 1, 1);
    }

    /// <summary>
    /// The bounds must hold per axis: x = 4 in row 0 would give flat index 4, which is texel (0,
    /// 1). The extreme pair would overflow an index computed before checking.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void OutsideTheTextureWritesVanishAndLoadsReadZero(int x, int y)
    {
        var target = new RenderTexture(4, 3, RenderTextureFormat.ARGBFloat) { EnableRandomWrite = true };
        // No channel is 0 or 9, so a load that reached a real texel, or a store that landed, would
        // be seen.
        GpuCommands.Clear(target, new Mathematics.Color(0.25f, 0.5f, 0.75f, 1f));
        // Starts away from 0, so the assertions cannot pass unless the loads ran.
        var loaded = Vector4.One;
        var loadedR = 1f;

        RunOnce(target, view =>
        {
            view.Store(x, y, new Vector4(9f));
            view.StoreR(x, y, 9f);
            loaded = view.Load(x, y);
            loadedR = view.LoadR(x, y);
        });

        Assert.Equal(Vector4.Zero, loaded);
        Assert.Equal(0f, loadedR);
        Assert.All(target.Data, v => Assert.NotEqual(9f, v));
    }

    /// <summary>
    /// Normalised formats clamp to 0..1, turn NaN into 0 and round to the nearest step: 0.1 * 255 =
    /// 25.5 is kept as 26, and 0.001 * 65535 = 65.535 as 66. Half floats take the nearest half, and
    /// 70000 exceeds their largest finite value, 65504. Full floats stay as written.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureFormat.ARGB32, 0.5f, 128f / 255f)]
    [InlineData(RenderTextureFormat.ARGB32, 1.7f, 1f)]
    [InlineData(RenderTextureFormat.ARGB32, -0.2f, 0f)]
    [InlineData(RenderTextureFormat.ARGB32, float.NaN, 0f)]
    [InlineData(RenderTextureFormat.R8, 0.1f, 26f / 255f)]
    [InlineData(RenderTextureFormat.ARGB64, 0.5f, 32768f / 65535f)]
    [InlineData(RenderTextureFormat.R16, 0.001f, 66f / 65535f)]
    [InlineData(RenderTextureFormat.RHalf, 0.1f, 0.0999755859375f)]
    [InlineData(RenderTextureFormat.ARGBHalf, 70000f, float.PositiveInfinity)]
    [InlineData(RenderTextureFormat.RFloat, 1.7f, 1.7f)]
    [InlineData(RenderTextureFormat.ARGBFloat, -3f, -3f)]
    public void WrittenValuesAreKeptAtThePrecisionOfTheFormat(RenderTextureFormat format, float written, float kept)
    {
        var target = new RenderTexture(2, 1, format) { EnableRandomWrite = true };

        RunOnce(target, view =>
        {
            view.Store(0, 0, new Vector4(written));
            view.StoreR(1, 0, written);
        });

        Assert.Equal(kept, target.Data[0]);
        // The first channel of the second texel, written by StoreR, must round as Store does.
        Assert.Equal(kept, target.Data[target.Channels]);
        if (target.Channels == 4)
        {
            Assert.Equal(kept, target.Data[3]);
        }
    }

    [Theory]
    [InlineData(RenderTextureFormat.ARGB32)]
    [InlineData(RenderTextureFormat.ARGB64)]
    [InlineData(RenderTextureFormat.RHalf)]
    [InlineData(RenderTextureFormat.R8)]
    public void AWholeRowWriteRoundsExactlyLikeTexelWrites(RenderTextureFormat format)
    {
        // 37 texels: enough for the vector path and a scalar tail, with values that straddle rounding steps.
        var rowTexels = new RenderTexture(37, 1, format) { EnableRandomWrite = true };
        var singleTexels = new RenderTexture(37, 1, format) { EnableRandomWrite = true };
        var channels = rowTexels.Channels;
        var values = new float[37 * channels];
        for (var i = 0; i < values.Length; i++)
        {
            // Every seventh value is NaN. The others start below 0, at about -0.079 for i = 1, and
            // with four channels climb to about 2.94, so both clamps are exercised as well.
            values[i] = i % 7 == 0 ? float.NaN : (i * 0.01953125f) - 0.1f + i / 3f / 255f;
        }

        RunOnce(rowTexels, view => view.StoreRow(0, 0, values));
        RunOnce(singleTexels, view =>
        {
            for (var x = 0; x < 37; x++)
            {
                var v = values.AsSpan(x * channels, channels);
                view.Store(x, 0, channels == 4 ? new Vector4(v[0], v[1], v[2], v[3]) : new Vector4(v[0], 0, 0, 0));
            }
        });

        Assert.Equal(singleTexels.Data, rowTexels.Data);
    }

    [Fact]
    public void ARowWriteIsClippedToTheTexture()
    {
        var target = new RenderTexture(5, 2, RenderTextureFormat.RFloat) { EnableRandomWrite = true };

        RunOnce(target, view =>
        {
            // StoreRow takes y first, then the starting x. Starting at -2 drops 1 and 2, and 3 and
            // 4 land at x = 0 and 1. Starting at 3 keeps 5 and 6 and drops 7, and row 2 does not
            // exist.
            view.StoreRow(0, -2, [1, 2, 3, 4]);
            view.StoreRow(1, 3, [5, 6, 7]);
            view.StoreRow(2, 0, [8]);
        });

        Assert.Equal([3f, 4, 0, 0, 0, 0, 0, 0, 5, 6], target.Data);
    }

    [Fact]
    public void ASingleChannelTexelReadsAsRedWithFullAlpha()
    {
        var mask = new Texture(2, 1, TextureFormat.R);
        mask.Data[1] = 0.75f;
        var view = new TextureView(mask);

        Assert.Equal(new Vector4(0.75f, 0f, 0f, 1f), view.Load(1, 0));
        // u = 0.9 on a 2-wide texture is 1.8, which picks texel 1.
        Assert.Equal(new Vector4(0.75f, 0f, 0f, 1f), view.Sample(SamplerState.PointClamp, new Vector2(0.9f, 0.5f)));
    }

    // A 4 × 2 texture whose red channel is x + 10 y.
    public static TheoryData<SamplerState, float, float, float> Samples => new()
    {
        { SamplerState.LinearClamp, 0.125f, 0.25f, 0f }, // texel centres give the texel
        { SamplerState.LinearClamp, 0.625f, 0.75f, 12f },
        { SamplerState.LinearClamp, 0.25f, 0.25f, 0.5f }, // halfway between two texels
        { SamplerState.LinearClamp, 0.1875f, 0.5f, 5.25f }, // a quarter across, halfway up
        { SamplerState.LinearClamp, 0f, 0f, 0f }, // the edge clamps to the edge texels
        { SamplerState.LinearClamp, 1.2f, 1.3f, 13f },
        { SamplerState.LinearRepeat, 0f, 0.25f, 1.5f }, // halfway between the last and first texel
        { SamplerState.LinearRepeat, 1.125f, -0.25f, 10f },
        { SamplerState.PointClamp, 0.49f, 0.51f, 11f },
        { SamplerState.PointClamp, 0.5f, 0.49f, 2f },
        { SamplerState.PointRepeat, -0.1f, 0.25f, 3f },
    };

    /// <summary>
    /// Linear sampling works at u * 4 - 0.5 and v * 2 - 0.5: (0.1875, 0.5) gives (0.25, 0.5), hence
    /// 0.25 + 10 * 0.5 = 5.25. Repeat wraps instead of clamping: (1.125, -0.25) gives (4, -1),
    /// which is texel (0, 1) with value 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplingFiltersAndAddressesAsAGpuDoes(SamplerState sampler, float u, float v, float expected)
    {
        var texture = new Texture(4, 2, TextureFormat.RGBA);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, new Mathematics.Color(x + 10 * y, 0f, 0f, 1f));
            }
        }

        var sampled = new TextureView(texture).Sample(sampler, new Vector2(u, v));

        Assert.Equal(expected, sampled.X, 5);
        // Alpha is 1 in each texel, so any other result means the filter weights do not add up to
        // 1.
        Assert.Equal(1f, sampled.W, 5);
    }
}
