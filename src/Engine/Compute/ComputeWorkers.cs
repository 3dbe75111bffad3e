using System.Runtime.ExceptionServices;

namespace Delvehold.Engine.Compute;

/// <summary>
/// The persistent threads that stand in for a GPU's cores. One batch of rows runs at a time, like one GPU
/// queue; the submitting thread works on it too and returns when every row is done, so running a batch
/// allocates nothing.
/// </summary>
internal sealed class ComputeWorkers
{
    // Below this many threads a dispatch is cheaper on the calling thread than waking the workers.
    public const int MinimumParallelThreads = 16 * 1024;

    private static readonly Lazy<ComputeWorkers> SharedWorkers = new(() => new ComputeWorkers(Environment.ProcessorCount - 1));

    [ThreadStatic]
    private static bool insideBatch;

    private readonly object submitGate = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim helpersDone = new(false);
    private readonly int helperCount;
    private IRowWork? work;
    private int rowCount;
    private int rowsPerChunk;
    private int chunkCount;
    private int nextChunk;
    private int busyHelpers;
    private ExceptionDispatchInfo? failure;

    private ComputeWorkers(int helpers)
    {
        helperCount = Math.Max(0, helpers);
        for (var i = 0; i < helperCount; i++)
        {
            var thread = new Thread(HelperLoop) { IsBackground = true, Name = $"Compute worker {i + 1}" };
            thread.Start();
        }
    }

    public static ComputeWorkers Shared => SharedWorkers.Value;

    /// <summary>Runs rows 0 … rows − 1 of <paramref name="rowWork"/>; <paramref name="threadsPerRow"/> sizes the decision to go wide.</summary>
    public static void Run(IRowWork rowWork, int rows, long threadsPerRow, bool singleThreaded)
    {
        if (singleThreaded || insideBatch || rows < 2 || rows * threadsPerRow < MinimumParallelThreads || Environment.ProcessorCount < 2)
        {
            rowWork.ExecuteRows(0, rows);
            return;
        }
        Shared.RunParallel(rowWork, rows);
    }

    private void RunParallel(IRowWork rowWork, int rows)
    {
        lock (submitGate)
        {
            work = rowWork;
            rowCount = rows;
            chunkCount = Math.Min(rows, (helperCount + 1) * 4);
            rowsPerChunk = (rows + chunkCount - 1) / chunkCount;
            chunkCount = (rows + rowsPerChunk - 1) / rowsPerChunk;
            nextChunk = 0;
            failure = null;
            var helpers = Math.Min(helperCount, chunkCount - 1);
            busyHelpers = helpers;
            helpersDone.Reset();
            if (helpers > 0)
            {
                wake.Release(helpers);
            }
            insideBatch = true;
            try
            {
                RunChunks();
            }
            finally
            {
                insideBatch = false;
            }
            if (helpers > 0)
            {
                helpersDone.Wait();
            }
            work = null;
            failure?.Throw();
        }
    }

    private void HelperLoop()
    {
        HelperPriority.LowerCurrentThread();
        insideBatch = true;
        while (true)
        {
            wake.Wait();
            RunChunks();
            if (Interlocked.Decrement(ref busyHelpers) == 0)
            {
                helpersDone.Set();
            }
        }
    }

    private void RunChunks()
    {
        var current = work!;
        while (true)
        {
            var chunk = Interlocked.Increment(ref nextChunk) - 1;
            if (chunk >= chunkCount)
            {
                return;
            }
            var first = chunk * rowsPerChunk;
            try
            {
                current.ExecuteRows(first, Math.Min(first + rowsPerChunk, rowCount));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                // The batch has failed; let the other threads stop at their next chunk.
                Interlocked.Exchange(ref nextChunk, chunkCount);
            }
        }
    }
}
