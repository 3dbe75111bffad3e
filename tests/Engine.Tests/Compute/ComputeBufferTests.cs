/*
 * Checks ComputeBuffer from both sides: copies made by the CPU with SetData and GetData, and loads
 * and stores made by a kernel through a BufferView. CPU ranges outside the buffer throw, whereas a
 * kernel's reads outside it give zero and its writes there are dropped. Kernel tests bind the
 * buffer, dispatch once and read the result back with GetData. The kernel's first function fetches
 * the view and its second uses it, so the view is kept in a variable that both capture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Delvehold.Engine.Compute;

namespace Delvehold.Engine.Tests.Compute;

public class ComputeBufferTests
{
    private static readonly int PointsId = ComputeProgram.PropertyId("Points");
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");

    /// <summary>
    /// A float and a Vector3 in sequence take 4 + 12 = 16 bytes, the stride checked below.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private record struct Sighting(float Range, Vector3 Position);

    /// <summary>
    /// Four single bytes, padded to match the stride of a uint so that a kernel can read the record
    /// as one word.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private record struct Flag(byte Value, byte Pad1, byte Pad2, byte Pad3);

    [Fact]
    public void SixteenByteRecordsRoundTripInWholeAndInPart()
    {
        var buffer = new ComputeBuffer<Sighting>(8);
        var points = Enumerable.Range(0, 8).Select(i => new Sighting(i + 0.5f, new Vector3(i, -i, i * 2))).ToArray();
        buffer.SetData(points);

        var update = new[] { new Sighting(90, Vector3.One), new Sighting(91, Vector3.UnitX), new Sighting(92, Vector3.UnitY) };
        // Copies update[1] and update[2] to buffer elements 5 and 6. update[0] is left out, so an
        // ignored dataStart would show in the result.
        buffer.SetData(update, dataStart: 1, bufferStart: 5, count: 2);
        var part = new Sighting[4];
        // Reads elements 4 to 6 into part[1] to part[3], so part[0] must keep its default value.
        buffer.GetData(part, destinationStart: 1, bufferStart: 4, count: 3);
        var whole = new Sighting[8];
        buffer.GetData(whole);

        Assert.Equal(16, buffer.Stride);
        Assert.Equal([points[0], points[1], points[2], points[3], points[4], update[1], update[2], points[7]], whole);
        Assert.Equal([default, points[4], update[1], update[2]], part);
    }

    [Theory]
    [InlineData(0, 6, 3)] // past the buffer's end
    [InlineData(2, 0, 2)] // past the array's end
    [InlineData(-1, 0, 1)]
    [InlineData(0, -1, 1)]
    [InlineData(0, 0, -1)]
    public void RangesOutsideArrayOrBufferAreRefused(int dataStart, int bufferStart, int count)
    {
        // The buffer holds 8 elements and the array 3, so each row breaks a limit for the write
        // and for the read alike.
        var buffer = new ComputeBuffer<int>(8, "points");
        var data = new int[3];

        var write = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData(data, dataStart, bufferStart, count));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.GetData(data, dataStart, bufferStart, count));
        Assert.Contains("'points'", write.Message);
    }

    [Fact]
    public void AnEmptyUploadChangesNothing()
    {
        var buffer = new ComputeBuffer<int>(2);
        buffer.SetData([4, 5]);

        // Goes through the overload without ranges: a length of zero is a valid upload and not an
        // error.
        buffer.SetData(ReadOnlySpan<int>.Empty);

        var read = new int[2];
        buffer.GetData(read);
        Assert.Equal([4, 5], read);
    }

    [Fact]
    public void AReleasedBufferCanNoLongerBeUsed()
    {
        var buffer = new ComputeBuffer<int>(1, "result");
        var program = new ComputeProgram("Check");
        var kernel = program.AddKernel("CSCheck", new LambdaKernel(r => r.Buffer<int>(ResultId), _ => { }));
        // Bound while the buffer is still valid. The binding outlives the release, and the
        // dispatch below is what finds it stale.
        program.SetBuffer(kernel, ResultId, buffer);

        buffer.Release();

        Assert.False(buffer.IsValid);
        Assert.Throws<ObjectDisposedException>(() => buffer.GetData(new int[1]));
        // Binding again after the release is refused at once, with another exception type than the
        // dispatch gives for the old binding.
        Assert.Throws<ArgumentException>(() => program.SetBuffer(kernel, ResultId, buffer));
        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));
        Assert.Contains("'result' was released", error.Message);
    }

    [Fact]
    public void AKernelMayReadABufferAsAnotherTypeOfTheSameStride()
    {
        // A four-byte flag record written by the CPU and answered by the kernel as one 32-bit word.
        var flags = new ComputeBuffer<Flag>(1);
        flags.SetData([new Flag(1, 0, 0, 0)]);
        var program = new ComputeProgram("Check");
        BufferView<uint> word = default;
        var kernel = program.AddKernel("CSCheck", new LambdaKernel(r => word = r.Buffer<uint>(ResultId), id =>
        {
            // Lets a single thread do the work. Another one after it would load 0xFFFFFFFF instead
            // of 1 and overwrite the answer with 7.
            if (id.X == 0 && id.Y == 0)
            {
                // The bytes 1, 0, 0, 0 read as the word 1 in little-endian order. The answer sets
                // all 32 bits, which comes back as four bytes of 255.
                word.Store(0, word.Load(0) == 1 ? 0xFFFFFFFFu : 7u);
            }
        }));
        program.SetBuffer(kernel, ResultId, flags);

        program.Dispatch(kernel, 1, 1, 1);

        var back = new Flag[1];
        flags.GetData(back);
        Assert.Equal(new Flag(255, 255, 255, 255), back[0]);
    }

    [Fact]
    public void AKernelReadingABufferWithAnotherStrideIsToldBothSizes()
    {
        var program = new ComputeProgram("Fog");
        var kernel = program.AddKernel("CSFog", new LambdaKernel(r => r.Buffer<Vector4>(PointsId), _ => { }));
        // The binding itself is accepted: the buffer does not know which type the kernel will ask
        // for until the dispatch.
        program.SetBuffer(kernel, PointsId, new ComputeBuffer<float>(4, "sources"));

        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));

        Assert.Contains("16 bytes", error.Message);
        Assert.Contains("stride of 4 bytes", error.Message);
    }

    [Fact]
    public void KernelLoadsPastTheEndReadZeroAndStoresThereVanish()
    {
        var buffer = new ComputeBuffer<int>(4);
        buffer.SetData([1, 2, 3, 4]);
        var program = new ComputeProgram("Edges");
        BufferView<int> view = default;
        var kernel = program.AddKernel("CSEdges", new LambdaKernel(r => view = r.Buffer<int>(ResultId), id =>
        {
            if (id.X == 0 && id.Y == 0)
            {
                // Index 4 is one past the end and -1 one before the start. Both load 0, so the sum
                // is 0 + 0 + 10.
                view.Store(0, view.Load(4) + view.Load(-1) + 10);
                view.Store(4, 99);
                view.Store(-1, 99);
            }
        }));
        program.SetBuffer(kernel, ResultId, buffer);

        program.Dispatch(kernel, 1, 1, 1);

        var read = new int[4];
        buffer.GetData(read);
        // Elements 1 to 3 are unchanged, which also shows that the two stray stores were not moved
        // to the nearest valid element.
        Assert.Equal([10, 2, 3, 4], read);
    }

    [Fact]
    public void ABufferNeedsAtLeastOneElement()
    {
        // Zero is refused when the buffer is made, so a buffer without elements never reaches a
        // kernel.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ComputeBuffer<int>(0));
    }
}
