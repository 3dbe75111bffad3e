using System.Runtime.CompilerServices;

namespace Delvehold.Engine.Compute;

/// <summary>
/// A run of threads that share their Y and Z ids: thread ids X from <see cref="XStart"/> up to (not including)
/// <see cref="XEnd"/>. The dispatch spans whole thread groups, so XEnd may lie past the edge of the texture a
/// kernel writes; those threads run, and their writes are discarded.
/// </summary>
public readonly struct ThreadRow
{
    internal ThreadRow(int xStart, int xEnd, int y, int z, int groupSizeX, int groupSizeY, int groupSizeZ)
    {
        XStart = xStart;
        XEnd = xEnd;
        Y = y;
        Z = z;
        GroupSizeX = groupSizeX;
        GroupSizeY = groupSizeY;
        GroupSizeZ = groupSizeZ;
    }

    public int XStart { get; }

    public int XEnd { get; }

    public int Y { get; }

    public int Z { get; }

    public int GroupSizeX { get; }

    public int GroupSizeY { get; }

    public int GroupSizeZ { get; }

    /// <summary>Every id of the thread at dispatch position (<paramref name="x"/>, Y, Z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ThreadId Thread(int x)
    {
        var localX = x % GroupSizeX;
        var localY = Y % GroupSizeY;
        var localZ = Z % GroupSizeZ;
        return new ThreadId(
            x, Y, Z,
            x / GroupSizeX, Y / GroupSizeY, Z / GroupSizeZ,
            localX, localY, localZ,
            (localZ * GroupSizeY + localY) * GroupSizeX + localX);
    }
}
