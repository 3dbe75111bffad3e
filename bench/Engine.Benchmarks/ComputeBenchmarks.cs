/*
 * Compares ways of filling a 1024 × 1024 distance field, and times a tiny query and two versions
 * of a blur beside them. Setup registers the kernels and binds their resources by property id;
 * each benchmark then only dispatches or blits, so binding must be complete before the first call.
 * The vector kernel, the per-thread kernel and the single-threaded program all write the same
 * target, while the plain loop fills its own array. The scalar Distance helper serves the
 * per-thread kernel and the leftover texels of the vector one.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Benchmarks;

/// <summary>
/// A 1024 × 1024 dispatch of a kernel that writes each texel's distance to the nearest of four points, against
/// the same work as a plain single-threaded loop; plus the one-group query with its 4-byte read-back and a
/// four-tap blit at the fog's final size.
/// </summary>
[MemoryDiagnoser]
public class ComputeBenchmarks
{
    private const int Size = 1024;

    /// <summary>
    /// The same id names a texture for the distance kernels and a buffer for the query kernel. That
    /// works because both are bound per kernel, whereas the points are set on the program as a
    /// whole.
    /// </summary>
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");
    private static readonly int PointsId = ComputeProgram.PropertyId("Points");

    /// <summary>
    /// Only X and Y take part in the distance; Z and W fill out the vector.
    /// </summary>
    private static readonly Vector4[] Points =
    [
        new(100f, 200f, 0f, 0f), new(800f, 150f, 0f, 0f), new(512f, 900f, 0f, 0f), new(300f, 640f, 0f, 0f),
    ];

    /// <summary>
    /// Stored row by row, so texel (x, y) lives at y * Size + x.
    /// </summary>
    private readonly float[] plain = new float[Size * Size];
    private ComputeProgram program = null!;
    private int rowKernel;
    private int threadKernel;
    private int queryKernel;
    private ComputeProgram singleThreaded = null!;
    private RenderTexture target = null!;
    private RenderTexture blitSource = null!;
    private RenderTexture blitTarget = null!;
    private ComputeBuffer<uint> answer = null!;
    private readonly uint[] readBack = new uint[1];
    private readonly CrossBlur blur = new();
    private readonly RowCrossBlur rowBlur = new();

    [GlobalSetup]
    public void Setup()
    {
        target = new RenderTexture(Size, Size, RenderTextureFormat.RFloat) { EnableRandomWrite = true };
        answer = new ComputeBuffer<uint>(1);
        program = new ComputeProgram("Distances");
        rowKernel = program.AddKernel("CSDistanceRows", new DistanceRows());
        threadKernel = program.AddKernel("CSDistanceThreads", new DistanceThreads());
        queryKernel = program.AddKernel("CSQuery", new Query());
        program.SetVectorArray(PointsId, Points);
        program.SetTexture(rowKernel, ResultId, target);
        program.SetTexture(threadKernel, ResultId, target);
        program.SetBuffer(queryKernel, ResultId, answer);
        singleThreaded = new ComputeProgram("Distances") { SingleThreaded = true };
        // The benchmark for this program dispatches kernel index 0 rather than this local, so this
        // kernel must stay the first one added.
        var single = singleThreaded.AddKernel("CSDistanceRows", new DistanceRows());
        singleThreaded.SetVectorArray(PointsId, Points);
        singleThreaded.SetTexture(single, ResultId, target);
        blitSource = new RenderTexture(Size, Size, RenderTextureFormat.ARGB64);
        blitTarget = new RenderTexture(Size, Size, RenderTextureFormat.ARGB64);
        for (var i = 0; i < blitSource.Data.Length; i++)
        {
            blitSource.Data[i] = (i * 7919 % 1000) / 1000f;
        }
    }

    [Benchmark(Baseline = true, Description = "plain loop, one thread")]
    public float PlainLoop()
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var best = float.MaxValue;
                foreach (var p in Points)
                {
                    var dx = x - p.X;
                    var dy = y - p.Y;
                    // Squared distances are enough to find the nearest point, so the square root
                    // is taken once per texel and not once per point.
                    best = MathF.Min(best, dx * dx + dy * dy);
                }
                plain[y * Size + x] = MathF.Sqrt(best);
            }
        }
        // Handing back a stored element, here texel (1, 1), gives the benchmark a result that
        // depends on the loop, so the work cannot be discarded as unused.
        return plain[Size + 1];
    }

    /// <summary>
    /// Size / 8 gives 128 groups on each axis; with groups of 8 × 8 threads that covers all 1024 ×
    /// 1024 texels.
    /// </summary>
    [Benchmark(Description = "dispatch, vector rows")]
    public void DispatchRows() => program.Dispatch(rowKernel, Size / 8, Size / 8, 1);

    [Benchmark(Description = "dispatch, per-thread body")]
    public void DispatchThreads() => program.Dispatch(threadKernel, Size / 8, Size / 8, 1);

    [Benchmark(Description = "dispatch, vector rows, one thread")]
    public void DispatchRowsSingleThreaded() => singleThreaded.Dispatch(0, Size / 8, Size / 8, 1);

    [Benchmark(Description = "one-group query + 4-byte read-back")]
    public uint QueryAndReadBack()
    {
        // The dispatch has to come before the read-back, which copies the single element into a
        // reused array. The expected result is 0xFFFFFFFF, the value Query stores.
        program.Dispatch(queryKernel, 1, 1, 1);
        answer.GetData(readBack);
        return readBack[0];
    }

    [Benchmark(Description = "four-tap blit, 1024² ARGB64")]
    public void Blit() => GpuCommands.Blit(blitSource, blitTarget, blur);

    [Benchmark(Description = "four-tap blit by rows, 1024² ARGB64")]
    public void BlitRows() => GpuCommands.Blit(blitSource, blitTarget, rowBlur);

    private sealed class DistanceRows : ComputeKernel
    {
        private RWTextureView result;
        /// <summary>
        /// Kept as memory because a class cannot hold a span in a field; ExecuteRow takes the span
        /// once per row.
        /// </summary>
        private ReadOnlyMemory<Vector4> points;

        protected override void Bind(KernelResources resources)
        {
            result = resources.RWTexture(ResultId);
            points = resources.Vectors(PointsId);
        }

        protected override void ExecuteRow(in ThreadRow row)
        {
            // Clamping to the texture width drops threads that lie past the right edge when the
            // width is not a whole number of groups.
            var end = Math.Min(row.XEnd, result.Width);
            // A fixed stack buffer avoids heap allocation, so longer rows are cut into pieces:
            // 1000 texels would go as 256, 256, 256 and 232.
            Span<float> texels = stackalloc float[256];
            var lanes = Vector<float>.Count;
            Span<float> laneOffsets = stackalloc float[lanes];
            for (var i = 0; i < lanes; i++)
            {
                // Holds 0, 1, 2 and so on, one per lane. Added to a broadcast start it gives each
                // lane its own x: with 8 lanes, a start of 16 becomes 16 to 23.
                laneOffsets[i] = i;
            }
            var offsets = new Vector<float>(laneOffsets);
            var sites = points.Span;
            for (var start = row.XStart; start < end; start += texels.Length)
            {
                var count = Math.Min(texels.Length, end - start);
                var x = 0;
                // The bound admits only whole vectors. With 8 lanes and 10 texels one vector runs
                // and two texels are left; with fewer texels than lanes the loop is skipped.
                for (; x <= count - lanes; x += lanes)
                {
                    var px = new Vector<float>(start + x) + offsets;
                    var best = new Vector<float>(float.MaxValue);
                    foreach (var p in sites)
                    {
                        var dx = px - new Vector<float>(p.X);
                        var dy = new Vector<float>(row.Y - p.Y);
                        best = Vector.Min(best, dx * dx + dy * dy);
                    }
                    Vector.SquareRoot(best).CopyTo(texels[x..]);
                }
                // Finishes the leftover texels with the scalar form of the same formula, carrying
                // on from the x where the vector loop stopped.
                for (; x < count; x++)
                {
                    texels[x] = Distance(sites, start + x, row.Y);
                }
                // Only the first count entries belong to this piece; in a short last piece the
                // rest still hold values from the piece before.
                result.StoreRow(row.Y, start, texels[..count]);
            }
        }
    }

    private sealed class DistanceThreads : ComputeKernel
    {
        private RWTextureView result;
        private ReadOnlyMemory<Vector4> points;

        protected override void Bind(KernelResources resources)
        {
            result = resources.RWTexture(ResultId);
            points = resources.Vectors(PointsId);
        }

        protected override void ExecuteRow(in ThreadRow row)
        {
            var sites = points.Span;
            for (var x = row.XStart; x < row.XEnd; x++)
            {
                result.StoreR(x, row.Y, Distance(sites, x, row.Y));
            }
        }
    }

    private sealed class Query : ComputeKernel
    {
        private BufferView<uint> answer;

        protected override void Bind(KernelResources resources) => answer = resources.Buffer<uint>(ResultId);

        protected override void ExecuteRow(in ThreadRow row)
        {
            // Only the row that begins at the origin writes, so the other rows of the group leave
            // the answer alone.
            if (row.Y == 0 && row.XStart == 0)
            {
                answer.Store(0, 0xFFFFFFFFu);
            }
        }
    }

    private sealed class CrossBlur() : BlitShader("Cross")
    {
        /// <summary>
        /// Opens the protected Shade to RowCrossBlur, which could not call it on another shader
        /// otherwise.
        /// </summary>
        public Vector4 ShadeOne(in TextureView source, Vector2 uv) => Shade(source, uv);

        protected override Vector4 Shade(in TextureView source, Vector2 uv)
        {
            // Half a texel in UV units, so it depends on the source size: 0.5 / 1024 for this
            // benchmark. From a texel's centre, each linear tap then blends that texel equally
            // with one neighbour.
            var dx = new Vector2(0.5f / source.Width, 0f);
            var dy = new Vector2(0f, 0.5f / source.Height);
            var s = SamplerState.LinearClamp;
            return (source.Sample(s, uv - dx) + source.Sample(s, uv + dx) + source.Sample(s, uv - dy) + source.Sample(s, uv + dy)) * 0.25f;
        }
    }

    /// <summary>
    /// The same four taps for a same-size blit, read straight from the source rows: each tap half a texel
    /// off lands halfway between two texels, so the sum weighs the centre 4, its four neighbours 1 each.
    /// </summary>
    private sealed class RowCrossBlur() : BlitShader("CrossRows")
    {
        private readonly CrossBlur perTexel = new();

        protected override Vector4 Shade(in TextureView source, Vector2 uv) => perTexel.ShadeOne(source, uv);

        protected override void ShadeRow(in TextureView source, in BlitRow row, Span<Vector4> destination)
        {
            // The fast path uses destination coordinates as source coordinates and reads four
            // floats as one Vector4, so it needs equal sizes and exactly four channels. Anything
            // else goes to the base method.
            if (source.Width != row.Width || source.Height != row.Height || source.Channels != 4)
            {
                base.ShadeRow(source, row, destination);
                return;
            }
            // Clamping the row index repeats the edge row, as the clamping sampler does: for row 0
            // the row below is row 0 itself. The columns are clamped the same way in the loop.
            var below = MemoryMarshal.Cast<float, Vector4>(source.Row(Math.Max(row.Y - 1, 0)));
            var centre = MemoryMarshal.Cast<float, Vector4>(source.Row(row.Y));
            var above = MemoryMarshal.Cast<float, Vector4>(source.Row(Math.Min(row.Y + 1, row.Height - 1)));
            var last = row.Width - 1;
            for (var x = 0; x < destination.Length; x++)
            {
                var left = centre[Math.Max(x - 1, 0)];
                var right = centre[Math.Min(x + 1, last)];
                // The weights add up to 8, so the factor 0.125 keeps brightness unchanged: a
                // uniform 1 stays 1.
                destination[x] = (centre[x] * 4f + left + right + below[x] + above[x]) * 0.125f;
            }
        }
    }

    /// <summary>
    /// Gives the distance to the nearest site. Texel (103, 204) is 3 and 4 away from the point
    /// (100, 200), so the smallest square is 25 and the result 5. With no sites it returns the root
    /// of float.MaxValue, not zero.
    /// </summary>
    private static float Distance(ReadOnlySpan<Vector4> sites, int x, int y)
    {
        var best = float.MaxValue;
        foreach (var p in sites)
        {
            var dx = x - p.X;
            var dy = y - p.Y;
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return MathF.Sqrt(best);
    }
}
