/*
 * Runs the CSUpscale kernel only when its input or its own output has changed since the last
 * dispatch. Initialize must come first, since it finds the kernel handle that SetFogOfWarInput
 * binds to. Run then compares texture identity and version numbers, and either dispatches or hands
 * back the texture it already holds.
 */
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

/// <summary>The upscale pass: enlarges the coarse fog four times along each side, filtered.</summary>
public sealed class UpscaleFogComputeHandler : ComputeShaderHandler
{
    private readonly int m_Width;
    private readonly int m_Height;
    private RenderTexture? m_FogOfWarUpscaledTexture;
    private RenderTexture? m_FogOfWarInputTexture;
    private int m_KernelHandle;
    /// <summary>
    /// These three record the last dispatch: its source, that source's version and the output's
    /// version afterwards.
    /// </summary>
    private RenderTexture? m_UpscaledFrom;
    private int m_UpscaledFromVersion;
    private int m_ResultVersion;

    public UpscaleFogComputeHandler(ComputeProgram computeShader, int width, int height)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
    }

    public override void Initialize()
    {
        m_FogOfWarUpscaledTexture = CreateRenderTexture(m_Width * 4, m_Height * 4, true, RenderTextureFormat.R8);
        m_FogOfWarUpscaledTexture.Name = "Fog of war upscaled";
        m_KernelHandle = m_ComputeShader.FindKernel("CSUpscale");
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Result, m_FogOfWarUpscaledTexture);
        m_ComputeShader.SetInt(FogProperties.ResolutionX, m_Width);
        m_ComputeShader.SetInt(FogProperties.ResolutionY, m_Height);
    }

    public void SetFogOfWarInput(RenderTexture FogofwarInputTexture)
    {
        m_FogOfWarInputTexture = FogofwarInputTexture;
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Input, FogofwarInputTexture);
    }

    public override RenderTexture? Run()
    {
        // Before Initialize or after Dispose this returns null; with only the input missing, the
        // output comes back as it stands.
        if (m_FogOfWarUpscaledTexture == null || m_FogOfWarInputTexture == null)
        {
            return m_FogOfWarUpscaledTexture;
        }
        // The output's version is checked too, so a write to it from elsewhere forces a new run.
        if (m_UpscaledFrom == m_FogOfWarInputTexture && m_UpscaledFromVersion == m_FogOfWarInputTexture.Version
            && m_ResultVersion == m_FogOfWarUpscaledTexture.Version)
        {
            return m_FogOfWarUpscaledTexture;
        }
        // A coarse width of 128 gives 512 fine texels and 64 groups.
        m_ComputeShader.Dispatch(m_KernelHandle, m_Width * 4 / 8, m_Height * 4 / 8, 1);
        m_UpscaledFrom = m_FogOfWarInputTexture;
        m_UpscaledFromVersion = m_FogOfWarInputTexture.Version;
        // Read after the dispatch, so the run's own write does not count as a change.
        m_ResultVersion = m_FogOfWarUpscaledTexture.Version;
        return m_FogOfWarUpscaledTexture;
    }

    public override void Dispose()
    {
        Unbind(m_KernelHandle, m_FogOfWarUpscaledTexture);
        Unbind(m_KernelHandle, m_FogOfWarInputTexture);
        m_FogOfWarUpscaledTexture = null;
        m_FogOfWarInputTexture = null;
        // A null source matches no input, so the first Run after another Initialize dispatches.
        m_UpscaledFrom = null;
    }
}
