using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

/// <summary>The check pass: answers whether one texel of the final fog texture is fog, by a one-group dispatch and a 4-byte read-back.</summary>
public sealed class FogOfWarCheckComputeHandler : ComputeShaderHandler
{
    private readonly blittableboolean[] m_Answer = new blittableboolean[1];
    private ComputeBuffer<blittableboolean>? m_ComputeBuffer;
    private RenderTexture? m_StartTexture;
    private int m_KernelHandle;

    public FogOfWarCheckComputeHandler(ComputeProgram computeShader)
        : base(computeShader)
    {
    }

    public override void Initialize()
    {
        m_KernelHandle = m_ComputeShader.FindKernel("CSFogCheck");
        m_ComputeBuffer = new ComputeBuffer<blittableboolean>(1, "FogCheck");
        m_Answer[0] = new blittableboolean(false);
        m_ComputeBuffer.SetData(m_Answer);
    }

    public void SetFogOfWarFinalTexture(RenderTexture fogofwarfinaltexture)
    {
        m_StartTexture = fogofwarfinaltexture;
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Input, fogofwarfinaltexture);
    }

    /// <summary>Whether the final fog is fog at a texel; before any fog has been shown everything counts as fog.</summary>
    public bool IsInFog(Vector2 TexturePosition)
    {
        if (m_ComputeBuffer == null || m_StartTexture == null)
        {
            return true;
        }
        m_ComputeShader.SetVector(FogProperties.TexPosition, new Vector4(TexturePosition.X, TexturePosition.Y, 0f, 0f));
        m_ComputeShader.SetBuffer(m_KernelHandle, FogProperties.Result, m_ComputeBuffer);
        m_ComputeShader.Dispatch(m_KernelHandle, 1, 1, 1);
        // One array kept for the read-back instead of a new one per question.
        m_ComputeBuffer.GetData(m_Answer);
        return m_Answer[0];
    }

    public override RenderTexture? Run() => null;

    public override void Dispose()
    {
        Unbind(m_KernelHandle, m_StartTexture);
        Release(m_KernelHandle, m_ComputeBuffer);
        m_ComputeBuffer = null;
        m_StartTexture = null;
    }
}
