using Delvehold.Engine.Compute;

/// <summary>The fog's compute programs and its drawing shader, as the game ships them.</summary>
public static class FogPrograms
{
    public static ShaderReferencesObject CreateReferences() => new()
    {
        m_FogOfWarComputeShader = Program("FogOfWar", "CSFogOfWar", new FogOfWarKernel()),
        m_UpscaleComputeShader = Program("UpscaleFog", "CSUpscale", new FogUpscaleKernel()),
        m_LerpComputeShader = Program("LerpTexture", "CSLerp", new FogLerpKernel()),
        m_FogOfWarCheckComputeShader = Program("FogOfWarCheck", "CSFogCheck", new FogCheckKernel()),
        m_BlurShader = new FogBlurShader(),
    };

    /// <summary>The program with the in-place blur kernel "CSBlur".</summary>
    public static ComputeProgram CreateBlurProgram() => Program("Blur", "CSBlur", new FogBlurKernel());

    /// <summary>A new material from the drawing shader of that name, or null when there is none.</summary>
    public static BlitShader? CreateMaterial(string shaderName) => shaderName switch
    {
        FogBlurShader.ShaderName => new FogBlurShader(),
        _ => null,
    };

    private static ComputeProgram Program(string name, string kernelName, ComputeKernel kernel)
    {
        var program = new ComputeProgram(name);
        program.AddKernel(kernelName, kernel);
        return program;
    }
}
