using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

/// <summary>One pass of the fog's chain: its program, its kernel and the textures and buffers it owns.</summary>
public abstract class ComputeShaderHandler
{
    protected readonly ComputeProgram m_ComputeShader;

    protected ComputeShaderHandler(ComputeProgram computeShader)
    {
        ArgumentNullException.ThrowIfNull(computeShader);
        m_ComputeShader = computeShader;
    }

    /// <summary>Dispatches the pass and returns its result texture (null for a pass that answers otherwise).</summary>
    public abstract RenderTexture? Run();

    public abstract void Initialize();

    /// <summary>Gives up the pass's textures and buffers and takes them off its program, which outlives the fog.</summary>
    public abstract void Dispose();

    /// <summary>Takes a texture this pass bound off its kernel, so the shared program does not keep it.</summary>
    protected void Unbind(int kernel, Texture? texture)
    {
        if (texture != null)
        {
            m_ComputeShader.Unbind(kernel, texture);
        }
    }

    /// <summary>Takes a buffer this pass owns off its kernel and releases it.</summary>
    protected void Release<T>(int kernel, ComputeBuffer<T>? buffer) where T : unmanaged
    {
        if (buffer != null)
        {
            m_ComputeShader.Unbind(kernel, buffer);
            buffer.Release();
        }
    }

    protected static RenderTexture CreateRenderTexture(int width, int height, bool enablerandomwrite, RenderTextureFormat renderTextureFormat)
    {
        var texture = new RenderTexture(width, height, renderTextureFormat) { EnableRandomWrite = enablerandomwrite };
        texture.Create();
        return texture;
    }
}
