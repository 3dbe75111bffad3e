using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// Texel storage rules shared by kernels, blits and copies: how a written value is rounded to the texture's
/// format, and how a texture is filtered when sampled. Scalar and vector paths give bit-identical results.
/// </summary>
internal static class Texels
{
    public static TexelEncoding EncodingOf(Texture texture)
    {
        if (texture is not RenderTexture rt)
        {
            return TexelEncoding.Float;
        }
        return rt.RenderFormat switch
        {
            RenderTextureFormat.ARGB32 or RenderTextureFormat.R8 => TexelEncoding.Unorm8,
            RenderTextureFormat.ARGB64 or RenderTextureFormat.R16 => TexelEncoding.Unorm16,
            RenderTextureFormat.ARGBHalf or RenderTextureFormat.RHalf => TexelEncoding.Half,
            _ => TexelEncoding.Float,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Encode(float value, TexelEncoding encoding) => encoding switch
    {
        TexelEncoding.Unorm8 => Unorm(value, 255f),
        TexelEncoding.Unorm16 => Unorm(value, 65535f),
        TexelEncoding.Half => (float)(Half)value,
        _ => value,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Encode(Vector4 value, TexelEncoding encoding) => encoding == TexelEncoding.Float
        ? value
        : new Vector4(
            Encode(value.X, encoding), Encode(value.Y, encoding), Encode(value.Z, encoding), Encode(value.W, encoding));

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, rounding to the format.</summary>
    public static void EncodeInto(ReadOnlySpan<float> source, Span<float> destination, TexelEncoding encoding)
    {
        switch (encoding)
        {
            case TexelEncoding.Unorm8:
                UnormInto(source, destination, 255f);
                break;
            case TexelEncoding.Unorm16:
                UnormInto(source, destination, 65535f);
                break;
            case TexelEncoding.Half:
                for (var i = 0; i < source.Length; i++)
                {
                    destination[i] = (float)(Half)source[i];
                }
                break;
            default:
                source.CopyTo(destination);
                break;
        }
    }

    // A GPU stores a normalised value clamped to [0, 1] (NaN as 0) and rounded to the nearest step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Unorm(float value, float steps)
    {
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return (int)(clamped * steps + 0.5f) / steps;
    }

    // Vector code is never compiled ahead, and its quick first compilation is many times slower than the
    // optimised one: compiled optimised at once, the first fog of a visit costs no more than the next.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void UnormInto(ReadOnlySpan<float> source, Span<float> destination, float steps)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var zero = Vector<float>.Zero;
            var one = Vector<float>.One;
            var scale = new Vector<float>(steps);
            var half = new Vector<float>(0.5f);
            for (; i <= source.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var v = new Vector<float>(source[i..]);
                v = Vector.ConditionalSelect(Vector.Equals(v, v), v, zero);
                v = Vector.Max(Vector.Min(v, one), zero);
                var n = Vector.ConvertToSingle(Vector.ConvertToInt32(v * scale + half));
                (n / scale).CopyTo(destination[i..]);
            }
        }
        for (; i < source.Length; i++)
        {
            destination[i] = Unorm(source[i], steps);
        }
    }

    /// <summary>The texel as a GPU returns it: missing colour channels read 0, a missing alpha reads 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Read(float[] data, int index, int channels) => channels switch
    {
        4 => Unsafe.As<float, Vector4>(ref data[index]),
        1 => new Vector4(data[index], 0f, 0f, 1f),
        _ => new Vector4(data[index], data[index + 1], 0f, 1f),
    };

    public static Vector4 Sample(float[] data, int width, int height, int channels, SamplerState sampler, Vector2 uv)
    {
        if (sampler.Filter == TextureFilter.Point)
        {
            var px = Address((int)MathF.Floor(uv.X * width), width, sampler.Repeat);
            var py = Address((int)MathF.Floor(uv.Y * height), height, sampler.Repeat);
            return Read(data, (py * width + px) * channels, channels);
        }
        var fx = uv.X * width - 0.5f;
        var fy = uv.Y * height - 0.5f;
        var floorX = MathF.Floor(fx);
        var floorY = MathF.Floor(fy);
        var tx = fx - floorX;
        var ty = fy - floorY;
        var x0 = Address((int)floorX, width, sampler.Repeat);
        var x1 = Address((int)floorX + 1, width, sampler.Repeat);
        var y0 = Address((int)floorY, height, sampler.Repeat);
        var y1 = Address((int)floorY + 1, height, sampler.Repeat);
        var row0 = y0 * width;
        var row1 = y1 * width;
        Vector4 c00, c10, c01, c11;
        if (channels == 4)
        {
            // The addresses are inside the texture, so the four reads skip the bounds checks.
            ref var texels = ref Unsafe.As<float, Vector4>(ref MemoryMarshal.GetArrayDataReference(data));
            c00 = Unsafe.Add(ref texels, row0 + x0);
            c10 = Unsafe.Add(ref texels, row0 + x1);
            c01 = Unsafe.Add(ref texels, row1 + x0);
            c11 = Unsafe.Add(ref texels, row1 + x1);
        }
        else
        {
            c00 = Read(data, (row0 + x0) * channels, channels);
            c10 = Read(data, (row0 + x1) * channels, channels);
            c01 = Read(data, (row1 + x0) * channels, channels);
            c11 = Read(data, (row1 + x1) * channels, channels);
        }
        var bottom = c00 + (c10 - c00) * tx;
        var top = c01 + (c11 - c01) * tx;
        return bottom + (top - bottom) * ty;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Address(int i, int size, bool repeat)
    {
        if (repeat)
        {
            i %= size;
            return i < 0 ? i + size : i;
        }
        return Math.Clamp(i, 0, size - 1);
    }
}
