using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// How a kernel or blit shader samples a texture: point or bilinear filtering, and clamping to the edge texels
/// or repeating outside [0, 1]. Sampling always reads the texture's only level.
/// </summary>
public readonly record struct SamplerState(TextureFilter Filter, bool Repeat)
{
    public static readonly SamplerState LinearClamp = new(TextureFilter.Bilinear, false);
    public static readonly SamplerState LinearRepeat = new(TextureFilter.Bilinear, true);
    public static readonly SamplerState PointClamp = new(TextureFilter.Point, false);
    public static readonly SamplerState PointRepeat = new(TextureFilter.Point, true);
}
