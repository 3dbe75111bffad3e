namespace Delvehold.Engine.Rendering;

/// <summary>
/// A texture that GPU-style work draws into: the destination of blits and clears and, with
/// <see cref="EnableRandomWrite"/>, of compute kernels. It is a <see cref="Texture"/>, so the renderer can
/// show it like any other; whoever writes it bumps <see cref="Texture.Version"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private bool enableRandomWrite;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "")
        : base(width, height, ChannelsOf(format), name)
    {
        RenderFormat = format;
    }

    public RenderTextureFormat RenderFormat { get; }

    /// <summary>
    /// Whether compute kernels may write texels at any position. Like on a GPU it is fixed when the texture is
    /// created, so it must be set before <see cref="Create"/>.
    /// </summary>
    public bool EnableRandomWrite
    {
        get => enableRandomWrite;
        set
        {
            if (IsCreated && value != enableRandomWrite)
            {
                throw new InvalidOperationException(
                    $"render texture '{Name}' is already created; set EnableRandomWrite before Create");
            }
            enableRandomWrite = value;
        }
    }

    public bool IsCreated { get; private set; }

    /// <summary>Makes the texture usable; using a texture that was never created creates it, as engines do.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Gives up the texture's contents: a later use starts from cleared (all zero) texels.</summary>
    public void Release()
    {
        if (!IsCreated)
        {
            return;
        }
        IsCreated = false;
        Array.Clear(Data);
        MarkChanged();
    }

    private static TextureFormat ChannelsOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.R8 or RenderTextureFormat.R16 or RenderTextureFormat.RHalf or RenderTextureFormat.RFloat
            => TextureFormat.R,
        _ => TextureFormat.RGBA,
    };
}
