using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A kernel's or blit shader's read access to a texture. Texel (0, 0) is bottom-left; a texel reads as four
/// channels, with missing colour channels 0 and a missing alpha 1. Loads outside the texture read all zero, as
/// on a GPU.
/// </summary>
public readonly struct TextureView
{
    private readonly float[] data;

    public TextureView(Texture texture)
    {
        data = texture.Data;
        Width = texture.Width;
        Height = texture.Height;
        Channels = texture.Channels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Load(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return Vector4.Zero;
        }
        return Texels.Read(data, (y * Width + x) * Channels, Channels);
    }

    /// <summary>The first channel only: the cheap read of single-channel masks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LoadR(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return 0f;
        }
        return data[(y * Width + x) * Channels];
    }

    /// <summary>Samples at texture coordinates (u, v), where texel centres sit at ((x + 0.5) / Width, (y + 0.5) / Height).</summary>
    public Vector4 Sample(SamplerState sampler, Vector2 uv) => Texels.Sample(data, Width, Height, Channels, sampler, uv);

    /// <summary>One row's texels, channel by channel, for loops that read a whole row at once.</summary>
    public ReadOnlySpan<float> Row(int y)
    {
        if ((uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(y), $"row {y} is outside a texture of height {Height}");
        }
        return data.AsSpan(y * Width * Channels, Width * Channels);
    }
}
