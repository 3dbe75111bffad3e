using Delvehold.Engine.Compute;

/// <summary>
/// "CSBlur": a 3 × 3 binomial blur of "Result" in place, one thread per texel. Threads read neighbours
/// that others of the same dispatch may already have blurred, as they would on a GPU; the fog draws its
/// blur through <see cref="FogBlurShader"/> instead.
/// </summary>
public sealed class FogBlurKernel : ComputeKernel
{
    private RWTextureView result;

    protected override void Bind(KernelResources resources) => result = resources.RWTexture(FogProperties.Result);

    protected override void Unbind() => result = default;

    protected override void ExecuteRow(in ThreadRow row)
    {
        var y = row.Y;
        var end = Math.Min(row.XEnd, result.Width);
        if (y >= result.Height || end <= row.XStart)
        {
            return;
        }
        var width = end - row.XStart;
        var texels = RowScratch.First(width);
        for (var x = row.XStart; x < end; x++)
        {
            var sum = 0f;
            for (var oy = -1; oy <= 1; oy++)
            {
                var wy = oy == 0 ? 2f : 1f;
                var sy = Math.Clamp(y + oy, 0, result.Height - 1);
                sum += wy * (result.LoadR(Math.Max(x - 1, 0), sy) + 2f * result.LoadR(x, sy) + result.LoadR(Math.Min(x + 1, result.Width - 1), sy));
            }
            texels[x - row.XStart] = sum / 16f;
        }
        for (var x = 0; x < width; x++)
        {
            result.StoreR(row.XStart + x, y, texels[x]);
        }
    }
}
