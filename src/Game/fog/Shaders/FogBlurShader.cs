using System.Numerics;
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
        if (source.Channels != 1 || source.Width != row.Width || source.Height != row.Height)
        {
            base.ShadeRow(source, row, destination);
            return;
        }
        var width = row.Width;
        var below = source.Row(Math.Max(row.Y - 1, 0));
        var middle = source.Row(row.Y);
        var above = source.Row(Math.Min(row.Y + 1, row.Height - 1));
        var column = RowScratch.First(width);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var quarter = new Vector<float>(0.25f);
            for (; i <= width - Vector<float>.Count; i += Vector<float>.Count)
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
        for (var x = 0; x < width; x++)
        {
            var value = (column[Math.Max(x - 1, 0)] + column[x] * 2f + column[Math.Min(x + 1, last)]) * 0.25f;
            destination[x] = new Vector4(value, 0f, 0f, 1f);
        }
    }
}
