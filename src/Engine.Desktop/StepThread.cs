using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Delvehold.Engine.Desktop;

/// <summary>
/// Runs the world's step on a thread of its own while the frame's thread hands the picture it has just
/// drawn to the display. With a software rasteriser the frame's thread only waits there, so the step and
/// the rasterising no longer take turns. One step at a time: every <see cref="Begin"/> is followed by
/// <see cref="End"/>, which waits for it and throws what it threw.
/// </summary>
internal sealed class StepThread : IDisposable
{
    private readonly Action<float> step;
    private readonly Thread thread;
    private readonly SemaphoreSlim started = new(0);
    private readonly SemaphoreSlim finished = new(0);
    private float deltaTime;
    private double milliseconds;
    private ExceptionDispatchInfo? failure;
    private bool running;
    private bool stopping;

    public StepThread(Action<float> step)
    {
        this.step = step;
        thread = new Thread(Loop) { Name = "Game step", IsBackground = true };
        thread.Start();
    }

    /// <summary>Starts a step of <paramref name="dt"/> seconds.</summary>
    public void Begin(float dt)
    {
        if (running)
        {
            throw new InvalidOperationException("a step is already running");
        }
        deltaTime = dt;
        running = true;
        started.Release();
    }

    /// <summary>Waits for the running step, if any, and returns how long it took in milliseconds (0 without one).</summary>
    public double End()
    {
        if (!running)
        {
            return 0.0;
        }
        finished.Wait();
        running = false;
        var thrown = failure;
        failure = null;
        thrown?.Throw();
        return milliseconds;
    }

    /// <summary>Waits for a running step (without throwing what it threw) and ends the thread.</summary>
    public void Dispose()
    {
        if (running)
        {
            finished.Wait();
            running = false;
        }
        stopping = true;
        started.Release();
        thread.Join();
        started.Dispose();
        finished.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            // The semaphores order these fields' writes and reads between the two threads.
            started.Wait();
            if (stopping)
            {
                return;
            }
            var begun = Stopwatch.GetTimestamp();
            try
            {
                step(deltaTime);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            milliseconds = Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
            finished.Release();
        }
    }
}
