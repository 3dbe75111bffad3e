/*
 * Checks how SceneManager loads and unloads registered scenes over several frames. A test
 * registers a builder, asks for a load or unload, and moves the work on by stepping the world,
 * since the operations progress inside Step. Builders, hooks and Recorder components write to one
 * shared event list, whose order shows what ran when. The constructor fixes the frame counts on
 * which the step counts and progress values in the tests depend.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rethrowing brings an exception from a component out to the test instead of leaving it hidden
    /// behind a later assertion.
    /// </summary>
    private readonly EngineWorld world = new() { RethrowComponentExceptions = true };
    private readonly SceneManager scenes;
    private readonly List<string> events = new();

    public SceneManagerTests()
    {
        world.Log.WriteToConsole = false;
        scenes = world.GetSystem<SceneManager>();
        // With four frames a load gains 0.9 / 4 = 0.225 of progress a frame; changing either count
        // breaks the exact numbers and step counts below.
        scenes.LoadFrames = 4;
        scenes.UnloadFrames = 3;
    }

    /// <summary>
    /// A time scale of 0 stops game time, yet loading has to advance by the same amount each step.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void LoadHoldsAtNinetyPercentUntilActivationIsAllowedWhateverTheTimeScale(float timeScale)
    {
        var built = 0;
        scenes.Register("Dungeon", s => { built++; Recorder.Add(s.CreateObject("door"), events, "door"); });
        world.Time.TimeScale = timeScale;

        var load = scenes.LoadSceneAsync("Dungeon");
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        // Four steps reach the held progress; the other eight show that waiting longer neither
        // builds the scene nor moves the progress.
        for (var i = 0; i < 12; i++)
        {
            world.Step(Frame);
            seen.Add(load.Progress);
        }

        Assert.Equal(0.225f, seen[0], 0.0001f);
        Assert.Equal(0.45f, seen[1], 0.0001f);
        Assert.Equal(0.675f, seen[2], 0.0001f);
        Assert.All(seen.Skip(3), p => Assert.Equal(SceneOperation.HeldProgress, p));
        Assert.False(load.IsDone);
        Assert.Equal(0, built);
        Assert.Null(scenes.GetSceneByName("Dungeon"));

        load.AllowSceneActivation = true;
        // The first step after permission only runs the builder, so the scene can be found by name
        // but its door has recorded nothing.
        world.Step(Frame);

        // Made in one frame, woken in the next: neither frame carries the whole scene.
        Assert.False(load.IsDone);
        Assert.Equal(SceneOperation.HeldProgress, load.Progress);
        Assert.Equal(1, built);
        Assert.Same(load.Scene, scenes.GetSceneByName("Dungeon"));
        Assert.False(load.Scene!.IsRunning);
        Assert.Empty(events);

        world.Step(Frame);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, built);
        Assert.True(load.Scene!.IsRunning);
        // The waking frame also runs Start and the first Update, so all four calls come from one
        // step.
        Assert.Equal(new[] { "door.Awake", "door.OnEnable", "door.Start", "door.Update" }, events);
    }

    [Fact]
    public void CollectingAfterMakingGivesTheCollectionAFrameOfItsOwnBeforeTheSceneWakes()
    {
        scenes.CollectAfterMaking = true;
        scenes.Register("Dungeon", s => Recorder.Add(s.CreateObject("door"), events, "door"));
        var load = scenes.LoadSceneAsync("Dungeon");
        // Activation is allowed from the outset, so the fourth loading frame also makes the scene,
        // with no extra frame spent on holding.
        for (var i = 0; i < 4; i++)
        {
            world.Step(Frame);
        }
        Assert.NotNull(load.Scene);
        Assert.False(load.Scene!.IsRunning);

        // Counted just before the step, so the rise has to come during the frame between making
        // and waking. Collections of older generations count towards generation 0 as well.
        var before = GC.CollectionCount(0);
        world.Step(Frame);

        Assert.True(GC.CollectionCount(0) > before);
        Assert.False(load.IsDone);
        Assert.False(load.Scene.IsRunning);
        Assert.Empty(events);

        world.Step(Frame);

        Assert.True(load.IsDone);
        Assert.Equal(new[] { "door.Awake", "door.OnEnable", "door.Start", "door.Update" }, events);
    }

    [Fact]
    public void CancellingALoadWhoseSceneIsMadeButNotRunningDropsItUnwoken()
    {
        scenes.Register("Dungeon", s => Recorder.Add(s.CreateObject("door"), events, "door"));
        var load = scenes.LoadSceneAsync("Dungeon");
        // Stops on the very frame in which the scene appears, leaving the narrow gap before waking
        // in which the cancel must still work.
        StepUntil(() => load.Scene != null);
        // Kept apart because the cancelled operation drops its reference, and the scene itself
        // must still be shown to be unloaded.
        var made = load.Scene!;

        Assert.True(scenes.CancelLoad(load));
        // Further steps would wake the scene if the cancelled load were still queued.
        for (var i = 0; i < 4; i++)
        {
            world.Step(Frame);
        }

        Assert.True(load.HasFailed);
        Assert.False(load.IsDone);
        Assert.Null(load.Scene);
        Assert.False(made.IsLoaded);
        Assert.Null(scenes.GetSceneByName("Dungeon"));
        Assert.Empty(events);
    }

    [Fact]
    public void ACancelledLoadNeverBuildsItsSceneAndAMadeSceneCannotBeCancelled()
    {
        var built = 0;
        scenes.Register("Dungeon", _ => built++);
        var held = scenes.LoadSceneAsync("Dungeon");
        held.AllowSceneActivation = false;
        world.Step(Frame);

        Assert.True(scenes.CancelLoad(held));
        // Permission given after the cancel must not bring the load back to life.
        held.AllowSceneActivation = true;
        // Eight steps exceed the four loading frames and the waking frame, so a load still alive
        // would have built by now.
        for (var i = 0; i < 8; i++)
        {
            world.Step(Frame);
        }
        Assert.True(held.HasFailed);
        Assert.False(held.IsDone);
        Assert.Equal(0, built);
        Assert.Null(scenes.GetSceneByName("Dungeon"));

        var made = scenes.LoadSceneAsync("Dungeon");
        for (var i = 0; i < 8; i++)
        {
            world.Step(Frame);
        }
        Assert.True(made.IsDone);
        // Once a load is done, cancelling answers false and leaves the built scene counted once.
        Assert.False(scenes.CancelLoad(made));
        Assert.Equal(1, built);
    }

    [Fact]
    public void ActivationBuildsHeldThenRunsHooksThenWakesEverything()
    {
        scenes.Register("Base", s =>
        {
            var root = s.CreateObject("root");
            Recorder.Add(root, events, "root");
            Recorder.Add(root.CreateChild("child"), events, "child");
            events.Add("built");
        });
        // Hooks run in the order they were added, after the builder has finished and before
        // anything wakes, so they can still change objects that have seen no callback.
        scenes.AddActivationHook(s =>
        {
            Assert.False(s.IsRunning);
            Assert.All(s.RootObjects, o => Assert.False(o.ActiveInHierarchy));
            events.Add($"hook {s.Name}");
        });
        scenes.AddActivationHook(_ => events.Add("second hook"));

        var load = scenes.LoadSceneAsync("Base");
        StepUntil(() => load.IsDone);

        // Waking goes object by object, parent first, with Awake and OnEnable together. Start
        // waits until the whole scene is awake, and Update until each Start has run.
        Assert.Equal(
            new[]
            {
                "built", "hook Base", "second hook",
                "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
                "root.Start", "child.Start", "root.Update", "child.Update",
            },
            events);
    }

    [Fact]
    public void UnloadDisablesAndDestroysTheSceneObjectsOnItsLastFrame()
    {
        scenes.Register("Base", s => Recorder.Add(s.CreateObject("chest").CreateChild("lid"), events, "lid"));
        var load = scenes.LoadSceneAsync("Base");
        StepUntil(() => load.IsDone);
        var scene = load.Scene!;
        var lid = scene.RootObjects[0].Transform.GetChild(0).GameObject;
        // Drops the calls made while loading, so the lists below hold only what happens during the
        // unload.
        events.Clear();

        var unload = scenes.UnloadSceneAsync(scene);
        // Asking twice for the same scene has to give the operation already under way, not start a
        // second one.
        Assert.Same(unload, scenes.UnloadSceneAsync(scene));
        world.Step(Frame);
        world.Step(Frame);
        Assert.False(unload.IsDone);
        // The scene stays alive and updating until the last of its three unload frames.
        Assert.Equal(new[] { "lid.Update", "lid.Update" }, events);

        world.Step(Frame);

        Assert.True(unload.IsDone);
        // The third step adds no further Update: the objects are disabled and destroyed before
        // they would have had one.
        Assert.Equal(new[] { "lid.Update", "lid.Update", "lid.OnDisable", "lid.OnDestroy" }, events);
        Assert.True(lid.IsDestroyed);
        Assert.False(scene.IsLoaded);
        Assert.Null(scenes.GetSceneByName("Base"));
        Assert.DoesNotContain(scene, world.Scenes);
    }

    [Fact]
    public void LoadRequestedAfterAnUnloadIsDoneBuildsOnlyOnceTheOldObjectsAreGone()
    {
        // Captured by the first builder so that the second can check, at the moment it runs, that
        // the old object is already gone.
        Recorder? oldHero = null;
        scenes.Register("Base", s => oldHero = Recorder.Add(s.CreateObject("hero"), events, "base hero"));
        scenes.Register("Dungeon", s =>
        {
            Assert.NotNull(oldHero);
            Assert.True(oldHero!.IsDestroyed);
            Assert.Null(scenes.GetSceneByName("Base"));
            events.Add("dungeon built");
        });
        var first = scenes.LoadSceneAsync("Base");
        StepUntil(() => first.IsDone);

        var unload = scenes.UnloadSceneAsync(first.Scene!);
        StepUntil(() => unload.IsDone);
        var second = scenes.LoadSceneAsync("Dungeon");
        StepUntil(() => second.IsDone);

        Assert.True(events.IndexOf("base hero.OnDestroy") < events.IndexOf("dungeon built"));
    }

    [Fact]
    public void UnknownSceneNeverFinishesAndLogsOneError()
    {
        using var capture = world.Log.Capture();

        var load = scenes.LoadSceneAsync("Nowhere");
        // Thirty steps are far more than a load needs, and the single error shows that the failure
        // is not logged again each frame.
        for (var i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Contains("'Nowhere'", error);
    }

    [Fact]
    public void BuilderThatThrowsDropsTheHalfBuiltSceneWithoutWakingIt()
    {
        // Switched off for this test, which expects the builder's exception as a log entry rather
        // than thrown out of Step.
        world.RethrowComponentExceptions = false;
        using var capture = world.Log.Capture();
        scenes.Register("Broken", s =>
        {
            // Added before the throw, so there is an object that would record calls if the
            // half-built scene were woken.
            Recorder.Add(s.CreateObject("early"), events, "early");
            throw new InvalidOperationException("layout file missing");
        });

        var load = scenes.LoadSceneAsync("Broken");
        for (var i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }

        Assert.False(load.IsDone);
        Assert.True(load.HasFailed);
        Assert.Empty(events);
        Assert.Null(scenes.GetSceneByName("Broken"));
        Assert.Contains("layout file missing", Assert.Single(capture.Messages(LogLevel.Error)));
    }

    [Fact]
    public void SetActiveSceneAcceptsOnlyLoadedScenes()
    {
        scenes.Register("Base", _ => { });
        var start = world.CreateScene("Start");
        var load = scenes.LoadSceneAsync("Base");
        StepUntil(() => load.IsDone);
        // Finishing a load does not change the active scene; that takes the explicit call below.
        Assert.Same(start, scenes.ActiveScene);

        Assert.True(scenes.SetActiveScene(load.Scene!));
        Assert.Same(load.Scene, world.ActiveScene);

        var unload = scenes.UnloadSceneAsync(load.Scene!);
        StepUntil(() => unload.IsDone);
        Assert.False(scenes.SetActiveScene(load.Scene!));
        // Unloading the active scene hands the role back to the one still loaded.
        Assert.Same(start, scenes.ActiveScene);
        // Unloading a scene that is already gone gives a finished operation at once, so a caller
        // waiting on it does not hang.
        Assert.True(scenes.UnloadSceneAsync(load.Scene!).IsDone);
    }

    [Fact]
    public void SceneLoadsAgainAfterItWasUnloaded()
    {
        var builds = 0;
        scenes.Register("Dungeon", s => { builds++; s.CreateObject("room"); });

        var first = scenes.LoadSceneAsync("Dungeon");
        StepUntil(() => first.IsDone);
        var unload = scenes.UnloadSceneAsync(first.Scene!);
        StepUntil(() => unload.IsDone);
        var second = scenes.LoadSceneAsync("Dungeon");
        StepUntil(() => second.IsDone);

        Assert.Equal(2, builds);
        // The builder runs again for a fresh scene, and the name must lead to that one, not to the
        // unloaded first.
        Assert.NotSame(first.Scene, second.Scene);
        Assert.Single(second.Scene!.RootObjects);
        Assert.Same(second.Scene, scenes.GetSceneByName("Dungeon"));
    }

    /// <summary>
    /// Steps the world until the condition holds, testing it before each step so that no frame runs
    /// beyond the one that met it. After 100 steps it fails the test instead of looping for ever.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 100 && !condition(); i++)
        {
            world.Step(Frame);
        }
        Assert.True(condition(), "operation did not finish within 100 frames");
    }
}
