/*
 * Steps an engine world frame by frame while a SceneLoader swaps the base and the dungeon, and
 * checks event order, game time and the number of live heroes. The loader sits in the Start scene,
 * which is not among the scenes it swaps, so it survives each change. Tests usually settle a first
 * scene with LoadAndSettle, clear the recorded events if they check them, begin the load under
 * test and then step until it ends or reaches a chosen stage.
 */
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Game.Tests.Core;

/// <summary>
/// The scene loader on its own: a start scene holding it and two playable scenes whose only object is a
/// hero stand-in that counts its frames and the game time it lived through.
/// </summary>
public sealed class SceneLoaderTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineWorld world = new(1) { RethrowComponentExceptions = true };
    private readonly SceneLoader loader;
    /// <summary>
    /// Both handlers append to this one list, so it also shows the order of starts and finishes
    /// across scenes.
    /// </summary>
    private readonly List<(string Event, SceneType Scene)> events = new();

    public SceneLoaderTests()
    {
        world.Log.WriteToConsole = false;
        var scenes = world.GetSystem<SceneManager>();
        foreach (var type in new[] { SceneType.PlayerBase, SceneType.Dungeon })
        {
            // The name registered is the enum's text, which is also what the tests pass to
            // GetScene. The builder makes a new hero for each load.
            scenes.Register(type.ToString(), scene => scene.CreateObject("Hero").AddComponent<HeroStandIn>());
        }
        var start = world.CreateScene("Start");
        world.ActiveScene = start;
        loader = start.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        loader.StartSceneLoadingAction += OnStart;
        loader.FinishSceneLoadingAction += OnFinish;
    }

    public void Dispose()
    {
        // Handlers come off before the shutdown, so nothing raised while the world closes can
        // reach the list.
        loader.StartSceneLoadingAction -= OnStart;
        loader.FinishSceneLoadingAction -= OnFinish;
        world.Shutdown();
    }

    public static TheoryData<SceneType, bool, SceneType?> Loads => new()
    {
        // the scene to load, whether it unloads first, the scene running before it
        { SceneType.PlayerBase, false, null },
        { SceneType.Dungeon, true, SceneType.PlayerBase },
        { SceneType.PlayerBase, true, SceneType.Dungeon },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void EachLoadRaisesOneFinishAfterItsSceneStartedAndLeavesOneHero(SceneType scene, bool unloadFirst, SceneType? before)
    {
        // A null means the load begins with only the Start scene present.
        if (before is { } old)
        {
            LoadAndSettle(old, unloadFirst: false);
        }
        // Drops the events of the settling load, leaving just those of the load under test.
        events.Clear();

        Load(scene, unloadFirst);
        Assert.Equal(scene, loader.CurrentScene);
        StepSeconds(3f, checkHeroes: true);

        // Comparing the whole list catches a doubled or early finish as well as a missing one.
        Assert.Equal(new[] { ("start", scene), ("finish", scene) }, events);
        var loaded = world.GetScene(scene.ToString());
        Assert.NotNull(loaded);
        Assert.Same(loaded, world.ActiveScene);
        Assert.True(loaded!.FindComponent<HeroStandIn>()!.Started);
        Assert.Single(Heroes());
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void TheOldSceneRunsAtFullSpeedForHalfASecondBeforeItUnloads()
    {
        LoadAndSettle(SceneType.PlayerBase, unloadFirst: false);
        var baseHero = world.GetScene("PlayerBase")!.FindComponent<HeroStandIn>()!;
        // The hero has already lived through the settling time, so only the growth from here on is
        // measured.
        var livedBefore = baseHero.GameSeconds;

        loader.LoadDungeon();
        var framesLeft = 0;
        // The cap of 600 frames turns a scene that never unloads into a failed range check instead
        // of an endless loop.
        while (world.GetScene("PlayerBase") != null && framesLeft < 600)
        {
            Assert.Equal(SceneType.Dungeon, loader.CurrentScene);
            // Checked before each step, so it covers each frame that begins with the old scene
            // still present.
            Assert.Equal(1f, world.Time.TimeScale);
            world.Step(Frame);
            framesLeft++;
        }

        // The base ran through the start delay (30 frames) and the unload's frames, with game time running.
        Assert.InRange(framesLeft, 30, 34);
        // 30 frames make 0.5 seconds and 34 make about 0.57; the bounds leave a little room on
        // both sides.
        Assert.InRange(baseHero.GameSeconds - livedBefore, 0.49f, 0.58f);
    }

    [Fact]
    public void GameTimeStandsStillFromTheStartOfTheLoadUntilItReachesNinetyPercent()
    {
        LoadAndSettle(SceneType.PlayerBase, unloadFirst: false);
        loader.LoadDungeon();
        var frozenFrames = 0;
        // A negative value means no frozen frame has been seen yet.
        var timeAtFreeze = -1.0;
        for (var i = 0; i < 120 && loader.IsLoading; i++)
        {
            world.Step(Frame);
            if (world.Time.TimeScale == 0f)
            {
                frozenFrames++;
                // Keeps the time of the first frozen frame; each later one must show exactly the
                // same time.
                timeAtFreeze = timeAtFreeze < 0 ? world.Time.Time : timeAtFreeze;
                Assert.Equal(timeAtFreeze, world.Time.Time);
                Assert.True(loader.LoadingProgress < SceneOperation.HeldProgress, $"frozen at {loader.LoadingProgress}");
                Assert.Null(world.GetScene("Dungeon"));
            }
        }

        // The checks in the loop run only on frozen frames, so without this count a load that
        // never froze would pass.
        Assert.True(frozenFrames > 0, "game time was never frozen");
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.NotNull(world.GetScene("Dungeon"));
    }

    /// <summary>
    /// These texts are also the keys of the switch in StepUntil, so a new stage needs an arm there
    /// or the test throws.
    /// </summary>
    public static TheoryData<string> Interruptions => new()
    {
        "during the start delay",
        "while the old scene unloads",
        "while the new scene loads with time frozen",
        "once activation is allowed",
        "once the new scene is active, before its finish",
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void AnInterruptedLoadLeavesOnlyTheNewSceneWithOneHero(string when)
    {
        LoadAndSettle(SceneType.PlayerBase, unloadFirst: false);
        events.Clear();
        loader.LoadDungeon();
        StepUntil(when);

        // The base is asked for while the dungeon load is still under way, in some stages with the
        // old base still present.
        loader.LoadBase(true);
        StepSeconds(4f, checkHeroes: true);

        // The dungeon's start has no matching finish: a load that is cut short must not report its
        // end.
        Assert.Equal(new[] { ("start", SceneType.Dungeon), ("start", SceneType.PlayerBase), ("finish", SceneType.PlayerBase) }, events);
        Assert.Null(world.GetScene("Dungeon"));
        Assert.Same(world.GetScene("PlayerBase"), world.ActiveScene);
        Assert.Single(Heroes());
        Assert.Equal(1f, world.Time.TimeScale);
        // The two scenes left are Start and the base.
        Assert.Equal(2, world.Scenes.Count);
    }

    private void StepUntil(string when)
    {
        // Each stage is recognised from outside, by time scale, progress and which scenes exist.
        // Allowed activation, for example, is the short gap in which the base is gone, time runs
        // again and progress has reached the held value, but the dungeon does not exist yet.
        Func<bool> reached = when switch
        {
            "during the start delay" => () => world.Time.Time > 0.2,
            "while the old scene unloads" => () => world.GetScene("PlayerBase") is { } old && world.Time.Time > 0.5 && loader.LoadingProgress > 0f,
            "while the new scene loads with time frozen" => () => world.Time.TimeScale == 0f && loader.LoadingProgress > 0.3f,
            "once activation is allowed" => () => world.GetScene("PlayerBase") == null && world.Time.TimeScale == 1f
                && loader.LoadingProgress >= SceneOperation.HeldProgress && world.GetScene("Dungeon") == null,
            "once the new scene is active, before its finish" => () => world.GetScene("Dungeon") != null,
            _ => throw new ArgumentOutOfRangeException(nameof(when), when, null),
        };
        // The condition is tested before each step, so stepping stops at the first frame that
        // meets it; 300 frames is the limit.
        for (var i = 0; i < 300 && !reached(); i++)
        {
            world.Step(Frame);
        }
        Assert.True(reached(), $"never got to '{when}'");
        // If the load had already ended, the interruption would be an ordinary second load and the
        // case would prove nothing.
        Assert.True(loader.IsLoading, $"the load was over before '{when}'");
    }

    private void LoadAndSettle(SceneType scene, bool unloadFirst)
    {
        Load(scene, unloadFirst);
        StepSeconds(3f, checkHeroes: false);
        // A load still running here would mix its events and frozen time into the test that
        // follows.
        Assert.False(loader.IsLoading);
    }

    private void Load(SceneType scene, bool unloadFirst)
    {
        // LoadDungeon takes no flag, so unloadFirst has an effect only when the base is loaded.
        if (scene == SceneType.Dungeon)
        {
            loader.LoadDungeon();
        }
        else
        {
            loader.LoadBase(unloadFirst);
        }
    }

    private void StepSeconds(float seconds, bool checkHeroes)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            world.Step(Frame);
            if (checkHeroes)
            {
                // Looked at after each frame, because two heroes overlapping for a moment would be
                // gone again by the end.
                Assert.True(Heroes().Count <= 1, $"{Heroes().Count} heroes running at frame {i}");
            }
        }
    }

    private List<HeroStandIn> Heroes()
    {
        var heroes = new List<HeroStandIn>();
        foreach (var scene in world.Scenes)
        {
            scene.FindComponents(heroes, includeInactive: false);
        }
        // Leaves out heroes that are disabled or whose scene is not running, so a scene still on
        // its way in or out does not count as a second hero.
        heroes.RemoveAll(static h => !h.Enabled || !h.GameObject.Scene.IsRunning);
        return heroes;
    }

    private void OnStart(SceneType scene) => events.Add(("start", scene));

    private void OnFinish(SceneType scene) => events.Add(("finish", scene));

    private sealed class HeroStandIn : Component
    {
        public bool Started { get; private set; }

        public float GameSeconds { get; private set; }

        protected override void Start() => Started = true;

        /// <summary>
        /// Adds up the engine's frame time instead of counting frames, so the sum tells how much
        /// game time the scene lived through.
        /// </summary>
        protected override void Update() => GameSeconds += Time.DeltaTime;
    }
}
