/*
 * Checks when and on which thread a ComputeQueue runs its jobs and completes them. A job has two
 * halves: Execute, which moves to a worker when RunsInBackground is set, and Complete, which runs
 * on the main thread during a world step or Finish. Job writes both halves to a shared log, whose
 * order the tests compare, and Gate holds the worker until the test opens it. With the background
 * off, both halves run inside Submit.
 */
using Delvehold.Engine.Compute;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Compute;

public sealed class ComputeQueueTests : IDisposable
{
    // Long enough never to be reached by a working queue; a broken one fails instead of hanging the run.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly EngineWorld world = new(1) { RethrowComponentExceptions = true };
    private readonly ComputeQueue queue;
    private readonly List<string> log = new();

    public ComputeQueueTests()
    {
        world.Log.WriteToConsole = false;
        // The queue belongs to the world, which is why stepping the world completes its jobs.
        queue = world.GetSystem<ComputeQueue>();
    }

    /// <summary>
    /// The test runner calls this after each test, so a world and its queue do not outlive the test
    /// that used them.
    /// </summary>
    public void Dispose() => world.Shutdown();

    [Fact]
    public void WithoutTheBackgroundAJobRunsAndCompletesInsideSubmit()
    {
        var job = new Job("a", log);
        queue.Submit(job);

        Assert.Equal(new[] { "a ran", "a completed" }, log);
        Assert.Equal(Environment.CurrentManagedThreadId, job.RanOnThread);
        Assert.False(job.IsPending);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void InTheBackgroundJobsRunOffTheMainThreadInOrderAndCompleteInAFrameOnTheMainThread()
    {
        queue.RunsInBackground = true;
        var gate = new Gate(log);
        var a = new Job("a", log);
        var b = new Job("b", log);
        queue.Submit(gate);
        queue.Submit(a);
        queue.Submit(b);

        // The first job is held: frames go on, and nothing completes.
        for (var i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }
        // The worker is held inside the gate, before that job's own log entry, so the list is not
        // being written to while it is read here.
        Assert.True(a.IsPending && b.IsPending);
        Assert.DoesNotContain("a completed", log);

        gate.Open();
        // b was submitted last, so once it has run the two before it have too. Completion must
        // still wait for the next step.
        Assert.True(SpinWait.SpinUntil(() => b.HasRun, Patience), "the queue never ran the jobs");
        Assert.DoesNotContain("a completed", log);
        world.Step(1f / 60f);

        Assert.Equal(new[] { "gate ran", "a ran", "b ran", "gate completed", "a completed", "b completed" }, log);
        Assert.NotEqual(Environment.CurrentManagedThreadId, a.RanOnThread);
        Assert.Equal(Environment.CurrentManagedThreadId, a.CompletedOnThread);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void FinishWaitsForEveryJobAndCompletesThem()
    {
        queue.RunsInBackground = true;
        // ToList matters: without it each later pass over the query would create new jobs instead
        // of checking those submitted.
        var jobs = Enumerable.Range(0, 10).Select(i => new Job($"{i}", log)).ToList();
        foreach (var job in jobs)
        {
            queue.Submit(job);
        }

        queue.Finish();

        Assert.All(jobs, j => Assert.False(j.IsPending));
        // The "ran" entries are filtered out, and the rest must match the order of submission. No
        // world step is taken, so Finish does the completing.
        Assert.Equal(jobs.Select(j => $"{j.Name} completed"), log.Where(l => l.EndsWith("completed", StringComparison.Ordinal)));
    }

    [Fact]
    public void AJobIsQueuedOnceAtATime()
    {
        queue.RunsInBackground = true;
        var gate = new Gate(log);
        queue.Submit(gate);

        // The closed gate keeps the job pending, so the second Submit is sure to meet a job still
        // in the queue.
        Assert.Throws<InvalidOperationException>(() => queue.Submit(gate));
        gate.Open();
        queue.Finish();
        // The same object may be queued again once completed. The gate stays open after the first
        // Open, so this run does not wait.
        queue.Submit(gate);
        queue.Finish();
        Assert.Equal(2, log.Count(l => l == "gate completed"));
    }

    [Fact]
    public void AFailureInTheBackgroundIsThrownOnTheMainThreadAndTheQueueGoesOn()
    {
        queue.RunsInBackground = true;
        var failing = new Job("bad", log) { Fails = true };
        var after = new Job("after", log);
        queue.Submit(failing);
        queue.Submit(after);
        // Waiting for the second job proves that the worker went on after the first one threw.
        Assert.True(SpinWait.SpinUntil(() => after.HasRun, Patience));

        // The exception from the worker surfaces in this step with its type and message kept. The
        // failed job stops being pending, but its Complete is not called.
        var thrown = Assert.Throws<InvalidOperationException>(() => world.Step(1f / 60f));
        Assert.Equal("bad failed", thrown.Message);
        Assert.False(failing.IsPending);
        world.Step(1f / 60f);
        Assert.Contains("after completed", log);
        Assert.DoesNotContain("bad completed", log);
    }

    private class Job(string name, List<string> log) : ComputeJob
    {
        private volatile bool hasRun;

        public string Name => name;

        public bool Fails { get; init; }

        public bool HasRun => hasRun;

        public int RanOnThread { get; private set; }

        public int CompletedOnThread { get; private set; }

        protected override void Execute()
        {
            RanOnThread = Environment.CurrentManagedThreadId;
            Work();
            lock (log)
            {
                log.Add($"{name} ran");
            }
            // Set after the thread id and the log entry, so a test that sees it true also sees
            // those. It comes before the throw, so a failing job counts as having run.
            hasRun = true;
            if (Fails)
            {
                throw new InvalidOperationException($"{name} failed");
            }
        }

        /// <summary>
        /// Called before the "ran" entry is written, which lets a derived job hold up the worker
        /// without appearing in the log.
        /// </summary>
        protected virtual void Work()
        {
        }

        protected override void Complete()
        {
            CompletedOnThread = Environment.CurrentManagedThreadId;
            log.Add($"{name} completed");
        }
    }

    private sealed class Gate(List<string> log) : Job("gate", log)
    {
        private readonly ManualResetEventSlim open = new(false);

        public void Open() => open.Set();

        /// <summary>
        /// The wait is bounded, so a test that never opens the gate ends in a failure and does not
        /// block the worker for good.
        /// </summary>
        protected override void Work() => Assert.True(open.Wait(Patience), "the gate was never opened");
    }
}
