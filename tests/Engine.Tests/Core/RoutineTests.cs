/*
 * Checks routines: iterators that a component starts and the world resumes as frames are stepped.
 * Most tests run the Steps iterator with some wait object, then read its log and the returned
 * handle to see how far it got. The cases cover when a routine resumes, which clock a wait
 * follows, how routines nest and wait for each other, and what ends them.
 */
using System.Collections;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Core;

public class RoutineTests
{
    private readonly TestWorld test = new();

    /// <summary>
    /// Has no behaviour of its own; a routine just needs a component as its owner.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private Host MakeHost() => test.Create("host").AddComponent<Host>();

    /// <summary>
    /// Each pass logs and then waits, and "done" is logged only after the last wait has ended. A
    /// count of 2 therefore needs two resumptions: step0 at the start, step1 after the first, done
    /// after the second.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step{i}");
            yield return wait;
        }
        log.Add("done");
    }

    [Fact]
    public void RunsAtOnceToFirstYieldThenOncePerFrame()
    {
        var log = new List<string>();
        var handle = MakeHost().StartRoutine(Steps(log, null, 2));
        // No frame has been stepped yet, so StartRoutine itself must run the iterator up to its
        // first yield.
        Assert.Equal(new[] { "step0" }, log);
        Assert.True(handle.IsRunning);
        test.Step();
        Assert.Equal(new[] { "step0", "step1" }, log);
        test.Step();
        Assert.Equal(new[] { "step0", "step1", "done" }, log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var host = MakeHost();
        var game = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Steps(game, new WaitForSeconds(0.5f), 1));
        host.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.5f), 1));
        // Set after both routines began waiting. Game time then stands still for the next second,
        // while the realtime wait still counts the frames' length.
        test.World.Time.TimeScale = 0f;
        test.StepSeconds(1f);
        Assert.Equal(new[] { "step0" }, game);
        Assert.Equal(new[] { "step0", "done" }, real);

        test.World.Time.TimeScale = 1f;
        // Half a second is enough only if the wait kept its full 0.5 s; nothing was used up while
        // time was frozen.
        test.StepSeconds(0.5f);
        Assert.Equal(new[] { "step0", "done" }, game);
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 frames, so frame 29 is too early and frame 30 ends the
    /// wait. A wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, false)]
    [InlineData(0.5f, 30, true)]
    [InlineData(0f, 0, false)]
    [InlineData(0f, 1, true)]
    public void WaitForSecondsEndsOnTheFrameItsTimeIsReached(float seconds, int frames, bool ended)
    {
        var log = new List<string>();
        MakeHost().StartRoutine(Steps(log, new WaitForSeconds(seconds), 1));
        test.Step(frames);
        Assert.Equal(ended, log.Contains("done"));
    }

    [Fact]
    public void OneWaitObjectServesManyRoutinesAndYields()
    {
        // The end time must belong to the routine and not to this shared object. Routine a resumes
        // at 0.25 s and yields it again, b first yields it at the same moment, and both resume at
        // 0.5 s: a logs step2 and b logs done.
        var wait = new WaitForSeconds(0.25f);
        var host = MakeHost();
        var a = new List<string>();
        var b = new List<string>();
        host.StartRoutine(Steps(a, wait, 4));
        test.StepSeconds(0.25f);
        host.StartRoutine(Steps(b, wait, 1));
        test.StepSeconds(0.25f);
        Assert.Equal(new[] { "step0", "step1", "step2" }, a);
        Assert.Equal(new[] { "step0", "done" }, b);
    }

    [Fact]
    public void UntilWhileNestedAndHandleWaits()
    {
        var host = MakeHost();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag set");
            // Yielding an iterator runs it as a nested routine, and Outer goes on only when it has
            // finished.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitWhile(() => flag);
            log.Add("flag cleared");
        }
        var outer = host.StartRoutine(Outer());
        var waiterLog = new List<string>();
        IEnumerator Waiter()
        {
            // Yielding a handle waits until that other routine has ended.
            yield return outer;
            waiterLog.Add("outer ended");
        }
        host.StartRoutine(Waiter());
        test.Step(3);
        Assert.Empty(log);
        flag = true;
        // One frame covers both entries: the condition is seen to hold, and the nested iterator
        // runs to its first yield without waiting for another frame.
        test.Step();
        Assert.Equal(new[] { "flag set", "inner" }, log);
        test.Step();
        // Outer resumes in the same frame in which Inner ends, then stops at WaitWhile because
        // flag is still true.
        Assert.Equal(new[] { "flag set", "inner", "inner done", "after inner" }, log);
        flag = false;
        test.Step();
        Assert.Equal("flag cleared", log[^1]);
        // The waiter is released in the very frame in which outer ends.
        Assert.Equal(new[] { "outer ended" }, waiterLog);
    }

    [Fact]
    public void StoppingByHandleEndsOnlyThatRoutineAndStaleHandlesDoNothing()
    {
        var host = MakeHost();
        var a = new List<string>();
        var b = new List<string>();
        var first = host.StartRoutine(Steps(a, null, 10));
        host.StopRoutine(first);
        // The stopped routine's record is reused for the next one; the old handle must not reach it.
        var second = host.StartRoutine(Steps(b, null, 10));
        host.StopRoutine(first);
        test.Step(2);
        Assert.Equal(new[] { "step0" }, a);
        Assert.Equal(new[] { "step0", "step1", "step2" }, b);
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var a = MakeHost();
        var b = MakeHost();
        var logA = new List<string>();
        var logB = new List<string>();
        var ha = a.StartRoutine(Steps(logA, null, 10));
        var hb = b.StartRoutine(Steps(logB, null, 10));
        // Takes one of the two ways to end a routine for each host: a is deactivated and b
        // destroyed.
        a.GameObject.SetActive(false);
        test.World.Destroy(b.GameObject);
        test.Step(3);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        Assert.Single(logA);
        Assert.Single(logB);
        // Ended routines must also leave the world's count, not just stop running.
        Assert.Equal(0, test.World.Routines.Count);

        // Activating the object again does not revive its routine; the log keeps its single step0.
        a.GameObject.SetActive(true);
        test.Step();
        Assert.Single(logA);
    }

    [Fact]
    public void InactiveObjectCannotStartARoutine()
    {
        var host = MakeHost();
        host.GameObject.SetActive(false);
        using var capture = test.World.Log.Capture();
        // Starting on an inactive object does not throw. It returns a handle that is not running
        // and leaves one log entry.
        var handle = host.StartRoutine(Steps(new List<string>(), null, 1));
        Assert.False(handle.IsRunning);
        Assert.Single(capture.Entries);
    }
}
