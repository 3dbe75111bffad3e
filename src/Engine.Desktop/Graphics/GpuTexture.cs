using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>A texture as uploaded, with the version of the texels it holds.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture2D texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    public Texture2D Texture { get; }

    public int Version { get; set; }

    public long LastUsedFrame { get; set; }
}
