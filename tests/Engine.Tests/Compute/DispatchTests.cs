/*
 * Runs small kernels through ComputeProgram.Dispatch and checks which threads run, what ids they
 * carry, how writes and properties pass from one dispatch to the next, and how failures reach the
 * caller. Each test adds a LambdaKernel whose bind delegate puts views into captured locals and
 * whose execute delegate uses them once per thread, in 8 × 8 × 1 groups unless sizes are given.
 * Results are read straight after Dispatch returns, so the tests rely on it finishing its threads
 * first. Kernel bodies may run on several threads at once, so shared counters need interlocked
 * operations.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Compute;

public class DispatchTests
{
    /// <summary>
    /// Ids carry no resource type: ResultId names a texture in most tests and the id buffer in
    /// EveryThreadGetsItsDispatchGroupAndLocalIds.
    /// </summary>
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");
    private static readonly int InputId = ComputeProgram.PropertyId("Input");
    private static readonly int CountsId = ComputeProgram.PropertyId("Counts");
    private static readonly int OffsetId = ComputeProgram.PropertyId("Offset");

    [Theory]
    [InlineData(250, 250, 31, 31, 248, 248)] // truncated group counts leave the last 2 columns and rows alone
    [InlineData(1000, 1000, 125, 125, 1000, 1000)]
    [InlineData(20, 12, 4, 2, 20, 12)] // threads past the edge run, their writes vanish
    [InlineData(16, 16, 1, 2, 8, 16)]
    [InlineData(9, 9, 0, 3, 0, 0)] // no groups, no threads
    public void OnlyTexelsOfDispatchedGroupsAreWritten(int width, int height, int groupsX, int groupsY, int writtenWidth, int writtenHeight)
    {
        var target = new RenderTexture(width, height, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        // The floor of 1 keeps the buffer non-empty when a group count is 0: the case with 0 × 3
        // groups gets 1 × 24 counters, which must all stay 0.
        var threadsX = Math.Max(groupsX * 8, 1);
        var counts = new ComputeBuffer<int>(threadsX * Math.Max(groupsY * 8, 1));
        RWTextureView result = default;
        BufferView<int> perThread = default;
        var program = new ComputeProgram("Cover");
        var kernel = program.AddKernel("CSMark", new LambdaKernel(
            r => (result, perThread) = (r.RWTexture(ResultId), r.Buffer<int>(CountsId)),
            id =>
            {
                result.StoreR(id.X, id.Y, 1f);
                // Counters are laid out by thread, not by texel, so threads past the texture edge
                // have a slot too: with 4 × 2 groups, thread (31, 15) uses slot 15 * 32 + 31 =
                // 511, the last of 512. A thread run twice shows up as 2.
                Interlocked.Increment(ref perThread.AsSpan()[id.Y * threadsX + id.X]);
            }));
        program.SetTexture(kernel, ResultId, target);
        program.SetBuffer(kernel, CountsId, counts);

        program.Dispatch(kernel, groupsX, groupsY, 1);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Texels outside the written rectangle must keep the 0 they started with; 31
                // groups reach x = 247, so columns 248 and 249 of a 250-wide target stay
                // untouched.
                Assert.True((x < writtenWidth && y < writtenHeight ? 1f : 0f) == target.Data[y * width + x], $"texel ({x}, {y})");
            }
        }
        var ran = new int[counts.Count];
        counts.GetData(ran);
        Assert.All(ran, n => Assert.Equal(groupsX * groupsY > 0 ? 1 : 0, n));
    }

    /// <summary>
    /// The last value is the flattened local id, (localZ * sizeY + localY) * sizeX + localX. In the
    /// second case that is (1 * 2 + 1) * 4 + 1 = 13, and x = 9 comes from group 2 of width 4 plus
    /// local 1.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 1, 2, 2, 1, 13, 6, 0, 1, 0, 0, 5, 6, 0, 53)]
    [InlineData(4, 2, 2, 3, 2, 2, 9, 3, 3, 2, 1, 1, 1, 1, 1, 13)]
    [InlineData(3, 5, 1, 3, 2, 1, 7, 9, 0, 2, 1, 0, 1, 4, 0, 13)]
    [InlineData(8, 8, 1, 1, 1, 1, 7, 7, 0, 0, 0, 0, 7, 7, 0, 63)]
    public void EveryThreadGetsItsDispatchGroupAndLocalIds(
        int sizeX, int sizeY, int sizeZ, int groupsX, int groupsY, int groupsZ,
        int x, int y, int z, int groupX, int groupY, int groupZ, int localX, int localY, int localZ, int groupIndex)
    {
        var width = sizeX * groupsX;
        var height = sizeY * groupsY;
        var depth = sizeZ * groupsZ;
        var ids = new ComputeBuffer<ThreadId>(width * height * depth);
        BufferView<ThreadId> seen = default;
        var program = new ComputeProgram("Ids");
        var kernel = program.AddKernel("CSIds", new LambdaKernel(
            r => seen = r.Buffer<ThreadId>(ResultId),
            id => seen.Store((id.Z * height + id.Y) * width + id.X, id),
            sizeX, sizeY, sizeZ));
        program.SetBuffer(kernel, ResultId, ids);

        program.Dispatch(kernel, groupsX, groupsY, groupsZ);

        var all = new ThreadId[ids.Count];
        ids.GetData(all);
        // Uses the same z, y, x flattening as the kernel's Store, so the two must change together.
        Assert.Equal(new ThreadId(x, y, z, groupX, groupY, groupZ, localX, localY, localZ, groupIndex), all[(z * height + y) * width + x]);
        for (var i = 0; i < all.Length; i++)
        {
            // Undoes the flattening to prove that each thread wrote its own slot. With a 12 × 4 ×
            // 4 grid, slot 189 gives x = 189 % 12 = 9, y = 15 % 4 = 3 and z = 189 / 48 = 3.
            Assert.Equal((i % width, i / width % height, i / (width * height)), (all[i].X, all[i].Y, all[i].Z));
        }
    }

    [Fact]
    public void ALaterDispatchSeesWhatAnEarlierOneWroteWithThePropertiesOfItsOwnTime()
    {
        var first = new RenderTexture(64, 64, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        var second = new RenderTexture(64, 64, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        var program = new ComputeProgram("Chain");
        RWTextureView written = default;
        float offset = 0;
        // The offset is read while binding, so one dispatch uses one value for all its threads.
        var fill = program.AddKernel("CSFill", new LambdaKernel(
            r => (written, offset) = (r.RWTexture(ResultId), r.Float(OffsetId)),
            id => written.StoreR(id.X, id.Y, id.X + id.Y * 100 + offset)));
        TextureView input = default;
        RWTextureView doubled = default;
        var twice = program.AddKernel("CSDouble", new LambdaKernel(
            r => (input, doubled) = (r.Texture(InputId), r.RWTexture(ResultId)),
            id => doubled.StoreR(id.X, id.Y, input.LoadR(id.X, id.Y) * 2f)));
        // Textures are bound per kernel, which lets ResultId mean a different target for each,
        // while SetFloat takes no kernel and sets the value on the program.
        program.SetTexture(fill, ResultId, first);
        program.SetTexture(twice, InputId, first);
        program.SetTexture(twice, ResultId, second);

        program.SetFloat(OffsetId, 0.5f);
        program.Dispatch(fill, 8, 8, 1);
        program.Dispatch(twice, 8, 8, 1);
        // Changed only after both earlier dispatches, so neither may pick up the 7.
        program.SetFloat(OffsetId, 7f);
        program.Dispatch(fill, 8, 8, 1);

        // Texel (3, 5) is filled with 3 + 500 + 0.5 = 503.5 and doubled to 1007. A doubling that
        // saw the later fill would give 1020.
        Assert.Equal((3 + 5 * 100 + 0.5f) * 2f, second.Data[5 * 64 + 3]);
        Assert.Equal((63 + 63 * 100 + 0.5f) * 2f, second.Data[63 * 64 + 63]);
        Assert.Equal(3 + 5 * 100 + 7f, first.Data[5 * 64 + 3]);
    }

    [Fact]
    public void ParallelDispatchGivesTheSameTexelsAsASingleThreadedRun()
    {
        // 300 × 200 is not a multiple of 8, and the rounding of an 8-bit target shows any missed or doubled row.
        RenderTexture Run(bool singleThreaded)
        {
            var target = new RenderTexture(300, 200, RenderTextureFormat.ARGB32) { EnableRandomWrite = true };
            RWTextureView result = default;
            var program = new ComputeProgram("Hash") { SingleThreaded = singleThreaded };
            var kernel = program.AddKernel("CSHash", new LambdaKernel(
                r => result = r.RWTexture(ResultId),
                id =>
                {
                    // The colour depends on nothing but the thread's ids, so the order in which
                    // rows run cannot change it.
                    var h = (uint)(id.X * 73856093) ^ (uint)(id.Y * 19349663) ^ (uint)(id.GroupIndex * 83492791);
                    result.Store(id.X, id.Y, new Vector4(h % 1000 / 999f, id.GroupX / 40f, id.GroupY / 30f, MathF.Sin(id.X * 0.1f)));
                }));
            program.SetTexture(kernel, ResultId, target);
            // 38 × 25 groups make 304 × 200 threads, so the last 4 columns of threads fall outside
            // the 300-wide target.
            program.Dispatch(kernel, 38, 25, 1);
            return target;
        }

        Assert.Equal(Run(singleThreaded: true).Data, Run(singleThreaded: false).Data);
    }

    [Fact]
    public void ALargeDispatchRunsOnMoreThanOneThread()
    {
        // A single processor cannot be expected to spread the work, so the test passes there
        // without checking anything.
        if (Environment.ProcessorCount < 2)
        {
            return;
        }
        var threads = new ConcurrentDictionary<int, bool>();
        using var joined = new ManualResetEventSlim();
        var first = -1;
        var program = new ComputeProgram("Spread");
        var kernel = program.AddKernel("CSSpread", new LambdaKernel(_ => { }, id =>
        {
            // One thread per row reports, which gives 256 samples instead of 65,536.
            if (id.X != 0)
            {
                return;
            }
            var me = Environment.CurrentManagedThreadId;
            threads[me] = true;
            // The first thread to arrive waits for a second one, so the test does not depend on timing.
            if (Interlocked.CompareExchange(ref first, me, -1) == -1)
            {
                joined.Wait(TimeSpan.FromSeconds(10));
            }
            else if (me != first)
            {
                joined.Set();
            }
        }));

        program.Dispatch(kernel, 32, 32, 1);

        Assert.True(threads.Count > 1, "every row ran on one thread");
    }

    [Fact]
    public void AKernelFailureReachesTheCallerAndTheProgramKeepsWorking()
    {
        var target = new RenderTexture(256, 256, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        // Captured by the kernel, so changing it later switches the failure off without adding a
        // new kernel.
        var failAt = 200;
        RWTextureView result = default;
        var program = new ComputeProgram("Faulty");
        var kernel = program.AddKernel("CSFaulty", new LambdaKernel(r => result = r.RWTexture(ResultId), id =>
        {
            if (id.Y == failAt && id.X == 3)
            {
                throw new InvalidDataException("bad texel");
            }
            result.StoreR(id.X, id.Y, 1f);
        }));
        program.SetTexture(kernel, ResultId, target);

        // Assert.Throws demands the exact type, so an exception wrapped in an AggregateException
        // would not pass.
        var error = Assert.Throws<InvalidDataException>(() => program.Dispatch(kernel, 32, 32, 1));
        Assert.Equal("bad texel", error.Message);

        failAt = -1;
        program.Dispatch(kernel, 32, 32, 1);
        // Texel (3, 200) threw before its store in the first dispatch, so its 1 proves that the
        // second one ran there.
        Assert.All(target.Data, v => Assert.Equal(1f, v));
    }

    /// <summary>
    /// Each case spoils one axis, and 65536 is one past the largest 16-bit count. Zero is absent
    /// because it is a valid count that runs nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1, "groupsX")]
    [InlineData(1, 65536, 1, "groupsY")]
    [InlineData(1, 1, -5, "groupsZ")]
    public void ImpossibleGroupCountsAreRefused(int groupsX, int groupsY, int groupsZ, string parameter)
    {
        var program = new ComputeProgram("Counts");
        var kernel = program.AddKernel("CSNothing", new LambdaKernel(_ => { }, _ => { }));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(kernel, groupsX, groupsY, groupsZ));

        Assert.Equal(parameter, error.ParamName);
        Assert.Contains("'Counts'", error.Message);
    }

    [Fact]
    public void WrittenTexturesChangeVersionOncePerDispatchAndReadOnesKeepTheirs()
    {
        var input = new RenderTexture(8, 8, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        var output = new RenderTexture(8, 8, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        TextureView read = default;
        RWTextureView write = default;
        var program = new ComputeProgram("Versions");
        var kernel = program.AddKernel("CSCopy", new LambdaKernel(
            r => (read, write) = (r.Texture(InputId), r.RWTexture(ResultId)),
            id => write.StoreR(id.X, id.Y, read.LoadR(id.X, id.Y))));
        program.SetTexture(kernel, InputId, input);
        program.SetTexture(kernel, ResultId, output);
        // Taken after binding, so only the dispatches can account for a change.
        var (inputBefore, outputBefore) = (input.Version, output.Version);

        program.Dispatch(kernel, 1, 1, 1);
        program.Dispatch(kernel, 1, 1, 1);

        Assert.Equal(inputBefore, input.Version);
        // Two dispatches add 2, although each stores 64 texels.
        Assert.Equal(outputBefore + 2, output.Version);
    }
}
