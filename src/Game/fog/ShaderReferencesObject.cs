using Delvehold.Engine.Compute;

/// <summary>The fog's programs, as one shared asset; <see cref="FogPrograms.CreateReferences"/> makes the game's.</summary>
public sealed class ShaderReferencesObject
{
    public ComputeProgram? m_FogOfWarComputeShader;
    public ComputeProgram? m_UpscaleComputeShader;
    public ComputeProgram? m_LerpComputeShader;
    public ComputeProgram? m_FogOfWarCheckComputeShader;

    /// <summary>Kept with the others; the manager finds its blur by the name "Blur" instead.</summary>
    public BlitShader? m_BlurShader;
}
