using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Compute;

/// <summary>
/// Compute work queued as on a GPU: jobs run in the order they were submitted, on a thread of their own that
/// spreads each dispatch over the compute helpers, while the frame goes on. Each frame the queue completes,
/// on the main thread, the jobs that are done, so their results are used when ready and a busy machine
/// delays the work, never the frame.
/// </summary>
/// <remarks>
/// Until <see cref="RunsInBackground"/> is set, a job runs and completes inside <see cref="Submit"/>: headless
/// worlds stay deterministic, frame for frame. A failure in a job is rethrown on the main thread when the
/// queue completes it.
/// </remarks>
public sealed class ComputeQueue : EngineSystem
{
    // Enough for every job in flight at once; a job is never queued twice.
    private const int Capacity = 64;

    private readonly object gate = new();
    private readonly Queue<ComputeJob> waiting = new(Capacity);
    private readonly Queue<(ComputeJob Job, ExceptionDispatchInfo? Failure)> done = new(Capacity);
    private Thread? thread;
    private bool stopping;
    private bool background;

    public override FramePhase Phase => FramePhase.Effects;

    // Completed before any effect or drawing of the frame uses what the jobs made.
    public override int OrderInPhase => int.MinValue;

    /// <summary>Whether jobs run on the queue's own thread; switching it off first finishes every job.</summary>
    public bool RunsInBackground
    {
        get => background;
        set
        {
            if (background == value)
            {
                return;
            }
            if (!value)
            {
                Finish();
            }
            background = value;
        }
    }

    /// <summary>Jobs submitted and not yet completed.</summary>
    public int PendingCount { get; private set; }

    public void Submit(ComputeJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (job.IsPending)
        {
            throw new InvalidOperationException($"compute job {job.GetType().Name} is already queued; wait for it to complete before submitting it again");
        }
        job.IsPending = true;
        PendingCount++;
        if (!background)
        {
            try
            {
                job.RunExecute();
            }
            finally
            {
                job.IsPending = false;
                PendingCount--;
            }
            job.RunComplete();
            return;
        }
        lock (gate)
        {
            waiting.Enqueue(job);
            if (thread == null)
            {
                thread = new Thread(Work) { IsBackground = true, Name = "Compute queue" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Completes the jobs that are done, in the order they were submitted.</summary>
    public override void Step() => CompleteDone(wait: false);

    /// <summary>Waits for every submitted job and completes them all (before resources they use are changed or freed).</summary>
    public void Finish() => CompleteDone(wait: true);

    public override void Shutdown()
    {
        Finish();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join();
        thread = null;
    }

    private void CompleteDone(bool wait)
    {
        while (PendingCount > 0)
        {
            ComputeJob job;
            ExceptionDispatchInfo? failure;
            lock (gate)
            {
                if (done.Count == 0)
                {
                    if (!wait)
                    {
                        return;
                    }
                    Monitor.Wait(gate);
                    continue;
                }
                (job, failure) = done.Dequeue();
            }
            job.IsPending = false;
            PendingCount--;
            failure?.Throw();
            job.RunComplete();
        }
    }

    private void Work()
    {
        HelperPriority.LowerCurrentThread();
        while (RunNext())
        {
        }
    }

    // Waits for a job and runs it, in a frame of its own: while the thread waits for the next job, nothing
    // of the last one (a whole scene, through the job's owner) stays reachable from its stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool RunNext()
    {
        ComputeJob job;
        lock (gate)
        {
            while (waiting.Count == 0 && !stopping)
            {
                Monitor.Wait(gate);
            }
            if (waiting.Count == 0)
            {
                return false;
            }
            job = waiting.Dequeue();
        }
        ExceptionDispatchInfo? failure = null;
        try
        {
            job.RunExecute();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        lock (gate)
        {
            done.Enqueue((job, failure));
            Monitor.PulseAll(gate);
        }
        return true;
    }
}
