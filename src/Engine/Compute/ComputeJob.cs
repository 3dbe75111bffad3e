namespace Delvehold.Engine.Compute;

/// <summary>
/// A piece of compute work for a <see cref="ComputeQueue"/>: <see cref="Execute"/> runs the dispatches (on the
/// queue's thread when it runs in the background), <see cref="Complete"/> hands the results over on the main
/// thread. One job object is made once and submitted again and again; it is in the queue at most once.
/// </summary>
public abstract class ComputeJob
{
    /// <summary>Submitted and not yet completed: its resources may still be in use.</summary>
    public bool IsPending { get; internal set; }

    /// <summary>Runs the work. Touches only what the job owns until <see cref="Complete"/>.</summary>
    protected abstract void Execute();

    /// <summary>Uses the results, on the main thread, in the frame the queue sees the work done.</summary>
    protected abstract void Complete();

    internal void RunExecute() => Execute();

    internal void RunComplete() => Complete();
}
