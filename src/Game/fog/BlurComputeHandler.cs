using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

/// <summary>A compute blur of a texture in place; the fog blurs by drawing through its "Blur" shader instead.</summary>
public sealed class BlurComputeHandler : ComputeShaderHandler
{
    private readonly int m_Iterations;
    private RenderTexture? m_BlurTexture;
    private int m_KernelHandle;

    public BlurComputeHandler(ComputeProgram computeShader, int iterations)
        : base(computeShader)
    {
        m_Iterations = iterations;
    }

    public override void Initialize() => m_KernelHandle = m_ComputeShader.FindKernel("CSBlur");

    public void SetBlurInput(RenderTexture blurinputtexture)
    {
        m_BlurTexture = blurinputtexture;
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Result, blurinputtexture);
    }

    public override RenderTexture? Run()
    {
        if (m_BlurTexture == null)
        {
            return null;
        }
        for (var i = 0; i < m_Iterations; i++)
        {
            m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Result, m_BlurTexture);
            // One group per texel, as the program was written to be dispatched; the kernel skips the spare threads.
            m_ComputeShader.Dispatch(m_KernelHandle, m_BlurTexture.Width, m_BlurTexture.Height, 1);
        }
        return m_BlurTexture;
    }

    public override void Dispose()
    {
        Unbind(m_KernelHandle, m_BlurTexture);
        m_BlurTexture = null;
    }
}
