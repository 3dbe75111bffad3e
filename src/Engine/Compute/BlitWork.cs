/*
 * Shades and encodes a blit's destination rows. Set must store the shader, textures and encoding
 * before ExecuteRows runs on row ranges, and Clear drops the references afterwards. A row takes
 * one of three paths by channel count: shaded in place as colours, in place as single floats, or
 * through a scratch row.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Compute;

/// <summary>The rows of one blit; owned by its shader and reused.</summary>
internal sealed class BlitWork : IRowWork
{
    /// <summary>
    /// One per thread, so row ranges running at once don't overwrite each other's colours; it only
    /// grows.
    /// </summary>
    [ThreadStatic]
    private static Vector4[]? scratch;

    private BlitShader? shader;
    private TextureView source;
    private RenderTexture? destination;
    private TexelEncoding encoding;

    public void Set(BlitShader drawing, Texture from, RenderTexture to)
    {
        shader = drawing;
        source = new TextureView(from);
        destination = to;
        encoding = Texels.EncodingOf(to);
    }

    public void Clear()
    {
        shader = null;
        destination = null;
        source = default;
    }

    public void ExecuteRows(int firstRow, int endRow)
    {
        var target = destination!;
        var width = target.Width;
        var channels = target.Channels;
        for (var y = firstRow; y < endRow; y++)
        {
            var row = new BlitRow(y, width, target.Height);
            var texels = target.Data.AsSpan(y * width * channels, width * channels);
            if (channels == 4)
            {
                shader!.RunRow(source, row, MemoryMarshal.Cast<float, Vector4>(texels));
                Texels.EncodeInto(texels, texels, encoding);
                continue;
            }
            // When RunRowR returns false, the row goes through scratch below, which rewrites every
            // texel.
            if (channels == 1 && shader!.RunRowR(source, row, texels))
            {
                Texels.EncodeInto(texels, texels, encoding);
                continue;
            }
            if (scratch is null || scratch.Length < width)
            {
                scratch = new Vector4[width];
            }
            // Cut to width because scratch may be longer from a wider blit, and the default
            // ShadeRow fills its whole span.
            var colours = scratch.AsSpan(0, width);
            shader!.RunRow(source, row, colours);
            for (var x = 0; x < width; x++)
            {
                texels[x * channels] = Texels.Encode(colours[x].X, encoding);
                if (channels > 1)
                {
                    texels[x * channels + 1] = Texels.Encode(colours[x].Y, encoding);
                }
            }
        }
    }
}
