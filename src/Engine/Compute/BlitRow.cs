using System.Numerics;
using System.Runtime.CompilerServices;

namespace Delvehold.Engine.Compute;

/// <summary>One destination row of a blit: its row index and the destination's size.</summary>
public readonly struct BlitRow
{
    private readonly float v;

    internal BlitRow(int y, int width, int height)
    {
        Y = y;
        Width = width;
        Height = height;
        v = (y + 0.5f) / height;
    }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The texture coordinates of the centre of destination texel (x, Y), where the shader samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 Uv(int x) => new((x + 0.5f) / Width, v);
}
