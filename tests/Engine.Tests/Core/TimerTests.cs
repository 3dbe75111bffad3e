/*
 * Checks named timers that a component starts with Invoke or InvokeRepeating and that fire while
 * the world steps. Callbacks count or note the frame, so the tests can tell when a timer fired,
 * how often, and whether it stopped. They also cover long frames, frozen time, inactive owners and
 * the release of timers when the owner goes away.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Core;

public class TimerTests
{
    private readonly TestWorld test = new();

    private sealed class Host : Component
    {
    }

    [Fact]
    public void RepeatingTimerFiresAfterItsDelayThenEveryPeriod()
    {
        var host = test.Create("h").AddComponent<Host>();
        var fired = new List<long>();
        host.InvokeRepeating("tick", () => fired.Add(test.World.Time.FrameCount), 0.5f, 0.25f);
        test.StepSeconds(1.0f);
        // Due at 0.5, 0.75 and 1.0 s: frames 30, 45 and 60 at 60 fps.
        Assert.Equal(new long[] { 30, 45, 60 }, fired);
        Assert.True(host.IsInvoking("tick"));
        host.CancelInvoke("tick");
        test.StepSeconds(1.0f);
        Assert.Equal(3, fired.Count);
        Assert.False(host.IsInvoking("tick"));
    }

    [Fact]
    public void OneShotTimerFiresOnceAndRestartingANameReplacesIt()
    {
        var host = test.Create("h").AddComponent<Host>();
        var count = 0;
        host.Invoke("once", () => count++, 0.1f);
        // Starting a second timer under the same name drops the first. Were both kept, count would
        // end at 11 instead of 10.
        host.Invoke("once", () => count += 10, 0.2f);
        test.StepSeconds(1f);
        Assert.Equal(10, count);
        Assert.False(host.IsInvoking("once"));
    }

    [Fact]
    public void LongFrameCatchesUpMissedPeriods()
    {
        var host = test.Create("h").AddComponent<Host>();
        var count = 0;
        host.InvokeRepeating("countdown", () => count++, 1f, 1f);
        // The limit is raised above 5.5 s so that the long frame is not cut short.
        test.World.Time.MaximumDeltaTime = 10f;
        test.World.Step(5.5f);
        // The timer is due at 1, 2, 3, 4 and 5 s, so the single frame has to fire it five times.
        Assert.Equal(5, count);
    }

    [Fact]
    public void TimersWaitWhileInactiveFreezeWithGameTimeAndEndWithTheirOwner()
    {
        var host = test.Create("h").AddComponent<Host>();
        var count = 0;
        host.InvokeRepeating("t", () => count++, 0.1f, 0.1f);
        test.World.Time.TimeScale = 0f;
        test.StepSeconds(1f);
        Assert.Equal(0, count);
        test.World.Time.TimeScale = 1f;
        // Game time runs again here, so only the inactive owner can be holding the timer back.
        host.GameObject.SetActive(false);
        test.StepSeconds(1f);
        Assert.Equal(0, count);
        host.GameObject.SetActive(true);
        test.Step();
        // Asks only for at least one call, which leaves open how many of the missed periods are
        // made up.
        Assert.True(count >= 1);
        test.World.Destroy(host.GameObject);
        // The destruction is carried out in this step, so the count to compare with is read after
        // it.
        test.Step();
        var after = count;
        test.StepSeconds(1f);
        Assert.Equal(after, count);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryTimerOfADestroyedOwnerIsLetGoSoNothingKeepsItAlive(bool wholeScene)
    {
        var scene = test.World.CreateScene("Unloaded");
        var host = scene.CreateObject("h").AddComponent<Host>();
        var other = test.Create("other").AddComponent<Host>();
        var fired = 0;
        // The owner gets two repeating timers and one still pending at 5 s, so dropping just one
        // of them, or just those that have fired, would fail the test.
        host.InvokeRepeating("first", () => fired++, 0f, 0.1f);
        host.InvokeRepeating("second", () => fired++, 0f, 0.1f);
        host.Invoke("third", () => fired++, 5f);
        other.InvokeRepeating("kept", () => { }, 0f, 0.1f);
        test.StepSeconds(0.5f);

        if (wholeScene)
        {
            test.World.GetSystem<Delvehold.Engine.Scenes.SceneManager>().UnloadSceneAsync(scene);
        }
        else
        {
            test.World.Destroy(host.GameObject);
        }
        // Read before the next step: once removal is requested, no timer of this owner may fire
        // again.
        var firedThen = fired;
        test.StepSeconds(1f);

        Assert.Equal(firedThen, fired);
        // The one timer left is "kept", whose owner lies outside the unloaded scene.
        Assert.Equal(1, test.World.Timers.Count);
        Assert.True(other.IsInvoking("kept"));
    }
}
