using System.Numerics;
using System.Runtime.InteropServices;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>
/// The drawing commands that go with compute work: drawing one texture into another through a
/// <see cref="BlitShader"/>, whole-texture copies and clears. Each runs to completion before it returns and
/// bumps the destination's version, so the renderer uploads it again.
/// </summary>
public static class GpuCommands
{
    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> through the shader, which
    /// samples the source at the centre of each destination texel; the sizes may differ.
    /// </summary>
    public static void Blit(Texture source, RenderTexture destination, BlitShader shader)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(shader);
        if (ReferenceEquals(source, destination))
        {
            throw new ArgumentException($"cannot blit texture '{source.Name}' into itself through shader '{shader.Name}'", nameof(destination));
        }
        shader.Enter();
        try
        {
            EnsureCreated(destination);
            shader.Work.Set(shader, source, destination);
            ComputeWorkers.Run(shader.Work, destination.Height, destination.Width, singleThreaded: false);
        }
        finally
        {
            shader.Work.Clear();
            shader.Exit();
            destination.MarkChanged();
        }
    }

    /// <summary>Copies every texel of <paramref name="source"/> into a texture of the same size and channels, rounded to its format.</summary>
    public static void CopyTexture(Texture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Width != destination.Width || source.Height != destination.Height || source.Channels != destination.Channels)
        {
            throw new ArgumentException(
                $"cannot copy texture '{source.Name}' ({source.Width} × {source.Height}, {source.Channels} channels) into '{destination.Name}' ({destination.Width} × {destination.Height}, {destination.Channels} channels): size and channels must match",
                nameof(destination));
        }
        if (destination is RenderTexture target)
        {
            EnsureCreated(target);
        }
        Texels.EncodeInto(source.Data, destination.Data, Texels.EncodingOf(destination));
        destination.MarkChanged();
    }

    /// <summary>Sets every texel of the target to the colour, rounded to its format (only red for one channel).</summary>
    public static void Clear(RenderTexture target, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureCreated(target);
        var value = Texels.Encode(color.ToVector4(), Texels.EncodingOf(target));
        switch (target.Channels)
        {
            case 4:
                MemoryMarshal.Cast<float, Vector4>(target.Data.AsSpan()).Fill(value);
                break;
            case 1:
                target.Data.AsSpan().Fill(value.X);
                break;
            default:
                MemoryMarshal.Cast<float, Vector2>(target.Data.AsSpan()).Fill(new Vector2(value.X, value.Y));
                break;
        }
        target.MarkChanged();
    }

    private static void EnsureCreated(RenderTexture texture)
    {
        if (!texture.IsCreated)
        {
            texture.Create();
        }
    }
}
