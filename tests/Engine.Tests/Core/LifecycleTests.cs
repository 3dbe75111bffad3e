/*
 * Pins down the order in which the engine calls a component's lifecycle methods. Each test builds
 * objects in a TestWorld, attaches RecordingComponents through Add, and compares the journal with
 * an exact list. Every component added that way writes to the same list, so the checks cover the
 * order between objects as well as within one. xUnit creates a new instance of the class for each
 * test, so world and journal start out empty.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly TestWorld test = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// Journal and Label are set before AddComponent gets the component, because on an active
    /// object Awake and OnEnable are recorded during that call.
    /// </summary>
    private RecordingComponent Add(GameObject obj, string label) =>
        obj.AddComponent(new RecordingComponent { Journal = journal, Label = label });

    [Fact]
    public void FullOrderOverTwoFramesAndDestroy()
    {
        var obj = test.Create("a");
        Add(obj, "a");
        test.Step();
        // Two frames are stepped but the journal holds one Update: an object marked for
        // destruction before a frame gets only OnDisable and OnDestroy in it.
        test.World.Destroy(obj);
        test.Step();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            // Destroyed during the frame's flush, after the frame's own calls.
            "a.OnDisable", "a.OnDestroy",
        }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(test.Scene.RootObjects);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = Add(test.Create("spawner"), "s");
        GameObject? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Without this guard the second frame would spawn another child and put extra Awake
            // and OnEnable entries in the second list.
            if (spawned == null)
            {
                spawned = test.Create("child");
                Add(spawned, "c");
            }
        };
        test.Step();
        // The child wakes inside the spawner's Update, so its two entries fall between s.Update
        // and s.LateUpdate. It has not started yet, so it gets no LateUpdate in this frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate" }, journal);

        journal.Clear();
        test.Step();
        // c.Start comes before s.Update although the spawner is older: pending starts run ahead of
        // the frame's updates.
        Assert.Equal(new[] { "c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void ChildUnderInactiveParentWakesOnlyWhenParentActivates()
    {
        var parent = test.Create("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        Add(child, "c");
        test.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        // No step follows, so waking must happen within SetActive itself.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);

        // Awake happens once in a component's life, while OnDisable and OnEnable repeat with each
        // change of the parent's state.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void DisabledComponentWakesButNeitherEnablesNorUpdates()
    {
        var obj = test.Create("held");
        // The object is switched off before Add so that Enabled can be cleared before the
        // component wakes. On an active object OnEnable would already be in the journal.
        obj.SetActive(false);
        var c = Add(obj, "c");
        c.Enabled = false;
        obj.SetActive(true);
        test.Step(2);
        Assert.Equal(new[] { "c.Awake" }, journal);

        // Start was held back during the two disabled frames and comes in the first frame the
        // component is enabled.
        c.Enabled = true;
        test.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void HeldObjectWakesOnRelease()
    {
        var obj = test.Create("template");
        obj.Hold();
        Add(obj, "c");
        Add(obj.CreateChild("part"), "p");
        Assert.Empty(journal);
        // Release wakes the parent before its child, and each component finishes its Awake and
        // OnEnable pair before the next one begins.
        obj.ReleaseHold();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "p.Awake", "p.OnEnable" }, journal);
    }

    [Fact]
    public void SceneNotRunningHoldsItsObjectsUntilRun()
    {
        var scene = test.World.CreateScene("Later", running: false);
        var obj = scene.CreateObject("x");
        Add(obj, "x");
        // Stepping the world does not wake the object while its scene is not running; only Run
        // does.
        test.Step();
        Assert.Empty(journal);
        scene.Run();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
    }

    [Fact]
    public void DestroyedObjectGetsNoMoreCallsAndIsRemovedAtTheEndOfTheFrame()
    {
        var victim = Add(test.Create("victim"), "v");
        var killer = Add(test.Create("killer"), "k");
        test.Step();
        journal.Clear();
        // The victim was created first and has already updated when the killer runs, so v.Update
        // is still recorded. It then misses LateUpdate, and its teardown waits until k.LateUpdate
        // is done.
        killer.OnUpdate = _ => test.World.Destroy(victim.GameObject);
        test.Step();
        Assert.Equal(new[] { "v.Update", "k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy" }, journal);
        Assert.DoesNotContain(victim.GameObject, test.Scene.RootObjects);
    }

    [Fact]
    public void UnloadingASceneDisablesAndDestroysEverythingInIt()
    {
        var scene = test.World.CreateScene("Level");
        var root = scene.CreateObject("root");
        Add(root, "r");
        Add(root.CreateChild("child"), "c");
        test.World.UnloadScene(scene);
        // Teardown takes two passes: the disable pass goes from parent to child, then the destroy
        // pass from child to parent, so a child's OnDestroy runs while its parent has not had its
        // own.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable", "r.OnDisable", "c.OnDisable", "c.OnDestroy", "r.OnDestroy" }, journal);
        Assert.False(scene.IsLoaded);
    }

    [Fact]
    public void PauseAndQuitReachEveryWokenComponentOnce()
    {
        Add(test.Create("a"), "a");
        var inactive = test.Create("b");
        inactive.SetActive(false);
        Add(inactive, "b");
        journal.Clear();
        test.World.NotifyPause(true);
        // Repeating the current pause state must add no entry. The component on "b" never woke, so
        // it hears of neither pause nor quit.
        test.World.NotifyPause(true);
        test.World.NotifyPause(false);
        test.World.NotifyQuit();
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)", "a.Quit" }, journal);
    }

    [Fact]
    public void ExceptionsAreLoggedWhenNotRethrown()
    {
        // With rethrowing off, a throw in one component's Update must not end the frame: "bad" was
        // created first, and "good" still has to update after it.
        test.World.RethrowComponentExceptions = false;
        var c = Add(test.Create("bad"), "bad");
        var other = Add(test.Create("good"), "good");
        c.OnUpdate = _ => throw new InvalidOperationException("boom");
        using var capture = test.World.Log.Capture();
        test.Step();
        Assert.Contains(journal, e => e == "good.Update");
        // The log entry must carry both the exception's text and the component type and method
        // that threw, so the fault can be traced.
        Assert.Contains(capture.Entries, e => e.Message.Contains("boom") && e.Message.Contains("RecordingComponent.Update"));
        Assert.True(other.IsStarted);
    }
}
