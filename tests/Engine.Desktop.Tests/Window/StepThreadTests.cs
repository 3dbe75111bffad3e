/*
 * Checks the hand-over between a caller and a StepThread: Begin starts a step with its time, End
 * waits for it, returns how long it took and passes on what it threw. The steps write to plain
 * locals without a lock, which works because the tests read them only after End or Dispose has
 * waited.
 */
namespace Delvehold.Engine.Desktop.Tests.Window;

public sealed class StepThreadTests
{
    [Fact]
    public void EachStepRunsOnceOnItsOwnThreadWithItsTimeAndIsOverWhenEndReturns()
    {
        var steps = new List<(float Dt, int Thread)>();
        using var thread = new StepThread(dt =>
        {
            Thread.Sleep(5);
            steps.Add((dt, Environment.CurrentManagedThreadId));
        });

        // With no step begun, End returns at once with zero.
        Assert.Equal(0.0, thread.End());
        thread.Begin(0.25f);
        var took = thread.End();
        thread.Begin(0.5f);
        thread.End();

        Assert.Equal(new[] { 0.25f, 0.5f }, steps.Select(s => s.Dt));
        Assert.All(steps, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Thread));
        // Milliseconds: the step sleeps for 5, and the lower bound of 4 allows for coarse timers.
        Assert.InRange(took, 4.0, 10_000.0);
    }

    [Fact]
    public void WhatAStepThrowsIsThrownByEndAndTheNextStepStillRuns()
    {
        var calls = 0;
        using var thread = new StepThread(_ =>
        {
            if (++calls == 1)
            {
                throw new InvalidDataException("broken component");
            }
        });

        thread.Begin(0.1f);
        var thrown = Assert.Throws<InvalidDataException>(() => thread.End());
        thread.Begin(0.1f);
        thread.End();

        Assert.Equal("broken component", thrown.Message);
        Assert.Contains(nameof(WhatAStepThrowsIsThrownByEndAndTheNextStepStillRuns), thrown.StackTrace);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ASecondBeginBeforeEndIsRefusedAndDisposingWaitsForTheRunningStep()
    {
        var finished = false;
        var thread = new StepThread(_ =>
        {
            Thread.Sleep(20);
            finished = true;
        });
        thread.Begin(0.1f);

        Assert.Throws<InvalidOperationException>(() => thread.Begin(0.1f));
        // No End comes first, so the flag, set after a 20 ms sleep, can be true only if Dispose
        // waited.
        thread.Dispose();

        Assert.True(finished);
    }
}
