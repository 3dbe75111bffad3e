using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Compute;

/// <summary>
/// The "Blur" drawing shader: each texel becomes the 3 × 3 binomial average (1 2 1 by 1 2 1) of the source
/// around it, read as four bilinear taps half a texel off on each diagonal. Repeated draws widen it.
/// </summary>
public sealed class FogBlurShader : BlitShader
{
    public const string ShaderName = "Blur";

    public FogBlurShader()
        : base(ShaderName)
    {
    }

    protected override Vector4 Shade(in TextureView source, Vector2 uv)
    {
        var dx = 0.5f / source.Width;
        var dy = 0.5f / source.Height;
        var sampler = SamplerState.LinearClamp;
        return (source.Sample(sampler, uv + new Vector2(-dx, -dy)) + source.Sample(sampler, uv + new Vector2(dx, -dy))
            + source.Sample(sampler, uv + new Vector2(-dx, dy)) + source.Sample(sampler, uv + new Vector2(dx, dy))) * 0.25f;
    }

    // The fog's textures are one channel and the same size as their blur target: read three rows directly.
    protected override void ShadeRow(in TextureView source, in BlitRow row, Span<Vector4> destination)
    {
        var values = RowScratch.Second(row.Width);
        if (!ShadeRowR(source, row, values))
        {
            base.ShadeRow(source, row, destination);
            return;
        }
        for (var x = 0; x < destination.Length; x++)
        {
            destination[x] = new Vector4(values[x], 0f, 0f, 1f);
        }
    }

    // Vector code is never compiled ahead, and its quick first compilation is many times slower than the
    // optimised one: compiled optimised at once, the first fog of a visit costs no more than the next.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override bool ShadeRowR(in TextureView source, in BlitRow row, Span<float> destination)
    {
        if (source.Channels != 1 || source.Width != row.Width || source.Height != row.Height || row.Width < 2)
        {
            return false;
        }
        var width = row.Width;
        var below = source.Row(Math.Max(row.Y - 1, 0));
        var middle = source.Row(row.Y);
        var above = source.Row(Math.Min(row.Y + 1, row.Height - 1));
        var column = RowScratch.First(width);
        var lanes = Vector<float>.Count;
        var quarter = new Vector<float>(0.25f);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= width - lanes; i += lanes)
            {
                var m = new Vector<float>(middle[i..]);
                ((new Vector<float>(below[i..]) + m + m + new Vector<float>(above[i..])) * quarter).CopyTo(column[i..]);
            }
        }
        for (; i < width; i++)
        {
            column[i] = (below[i] + middle[i] * 2f + above[i]) * 0.25f;
        }
        var last = width - 1;
        destination[0] = (column[0] * 3f + column[1]) * 0.25f;
        destination[last] = (column[last] * 3f + column[last - 1]) * 0.25f;
        var x = 1;
        if (Vector.IsHardwareAccelerated)
        {
            for (; x <= last - lanes; x += lanes)
            {
                var c = new Vector<float>(column[x..]);
                ((new Vector<float>(column[(x - 1)..]) + c + c + new Vector<float>(column[(x + 1)..])) * quarter).CopyTo(destination[x..]);
            }
        }
        for (; x < last; x++)
        {
            destination[x] = (column[x - 1] + column[x] * 2f + column[x + 1]) * 0.25f;
        }
        return true;
    }
}
