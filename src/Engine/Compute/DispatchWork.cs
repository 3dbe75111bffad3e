/*
 * Set stores the kernel and sizes that ExecuteRows reads for each range, so it must come first.
 */
namespace Delvehold.Engine.Compute;

/// <summary>The rows of one dispatch of one kernel; reused from dispatch to dispatch.</summary>
internal sealed class DispatchWork : IRowWork
{
    private ComputeKernel? kernel;
    private int width;
    private int height;

    public void Set(ComputeKernel dispatched, int threadsX, int threadsY)
    {
        kernel = dispatched;
        width = threadsX;
        height = threadsY;
    }

    public void ExecuteRows(int firstRow, int endRow)
    {
        var k = kernel!;
        for (var row = firstRow; row < endRow; row++)
        {
            // One index covers all slices of height rows: with height 4, row 9 becomes row 1 of
            // slice 2.
            var threads = new ThreadRow(0, width, row % height, row / height, k.GroupSizeX, k.GroupSizeY, k.GroupSizeZ);
            k.RunRow(in threads);
        }
    }
}
