using Delvehold.Engine.Compute;

/// <summary>
/// "CSFogCheck": a single group; its first thread reads the final fog at "TexPosition" and writes all
/// 32 bits set to "Result"[0] when that texel is fog, 0 when it is clear. Outside the texture is fog.
/// </summary>
public sealed class FogCheckKernel : ComputeKernel
{
    private TextureView input;
    private BufferView<uint> answer;
    private int x;
    private int y;

    protected override void Bind(KernelResources resources)
    {
        input = resources.Texture(FogProperties.Input);
        answer = resources.Buffer<uint>(FogProperties.Result);
        var position = resources.Vector(FogProperties.TexPosition);
        x = (int)position.X;
        y = (int)position.Y;
    }

    protected override void Unbind()
    {
        input = default;
        answer = default;
    }

    protected override void ExecuteRow(in ThreadRow row)
    {
        // Every thread of the group runs; one answer is enough.
        if (row.Y != 0 || row.Z != 0 || row.XStart != 0)
        {
            return;
        }
        answer.Store(0, FogTexels.IsFog(input.LoadR(x, y)) ? 0xFFFFFFFFu : 0u);
    }
}
