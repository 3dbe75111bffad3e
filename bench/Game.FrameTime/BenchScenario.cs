using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.DungeonCode;
using CodeBase.Mercenaries;
using CodeBase.PlayerCode;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Desktop;
using Delvehold.Engine.Input;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Storage;
using Delvehold.Engine.UI;

namespace Delvehold.FrameTime;

/// <summary>
/// The game's own frame-time run: a seasoned record (three mercenaries, strong technologies, the level
/// whose dungeon holds the most enemies the balance allows, boss included) goes from the loading panel
/// to the base and straight through the portal into that dungeon, where the fight is measured frame by
/// frame in the real window. Then, to show what drawing costs with nothing to draw, the camera stops
/// seeing the world for a while (clear, interface and present are left), and then the interface is
/// switched off too (clear and present alone), and the hero goes home with a win, so the run covers a
/// whole visit with both of its scene changes. The figures are printed one <c>name=value</c> a line.
/// </summary>
public sealed class BenchScenario
{
    /// <summary>Frames measured when the command line does not say.</summary>
    public const int DefaultFrames = 600;

    // Once in the dungeon the fight is left to start (enemies see the hero, pools grow) before measuring.
    private const int WarmUpFrames = 120;
    // The hero lives through the whole run and its first gun keeps bullets in the air without ending
    // the fight early; the enemies' own level makes them tough.
    private const int HealthLevel = 100;
    private const int WeaponLevel = 5;
    private const int MercenaryLevel = 1;
    private const int AttackDistanceLevel = 1;
    private const int Mercenaries = 3;
    // The hero stops this share of its range short of the nearest enemy.
    private const float StandAtRange = 0.6f;
    // Back in the base, frames played before the visit counts as over (the arrival's own work included).
    private const int SettleFrames = 120;
    // A frame longer than this is a hitch a player sees.
    private const double LongFrameMs = 50;

    private readonly DesktopHost host;
    private readonly GameContent content;
    private readonly int level;
    private readonly int measuredFrames;
    private readonly double[] frameMs;
    private readonly double[] stepMs;
    private readonly double[] drawMs;
    private readonly double[] withoutWorldMs;
    private readonly double[] emptyMs;
    // Every frame from the press of the portal until the visit is over, and the worst of each scene change.
    private readonly List<double> visitMs = new(16 * 1024);
    private double toDungeonWorstMs;
    private double toBaseWorstMs;
    private string toDungeonWorstParts = "n/a";
    private string toBaseWorstParts = "n/a";
    private int toDungeonFrames;
    private int toBaseFrames;
    // Collections of each generation during each scene change: a blocking one is a long frame of its own.
    private readonly int[] toDungeonCollections = new int[3];
    private readonly int[] toBaseCollections = new int[3];
    private int baselineMeasured;
    private int renderersDrawn;
    private readonly List<(Camera Camera, int Mask)> hiddenCameras = new();
    private readonly List<Canvas> hiddenCanvases = new();
    private readonly List<string> notes = new();
    private Stage stage;
    private int stageFrames;
    private int measured;
    private double firstFrameMs = -1;
    private double playableMs = -1;
    private long threadBytesBefore;
    private long allBytesBefore;
    private readonly int[] collectionsBefore = new int[3];
    private long threadBytes;
    private long allBytes;
    private readonly int[] collections = new int[3];
    private SceneLoader? loader;
    private PlayerController? hero;
    private TargetStorage? targets;
    private Census start;
    private Census end;

    private BenchScenario(DesktopHost host, GameContent content, int level, int measuredFrames)
    {
        this.host = host;
        this.content = content;
        this.level = level;
        this.measuredFrames = measuredFrames;
        frameMs = new double[measuredFrames];
        stepMs = new double[measuredFrames];
        drawMs = new double[measuredFrames];
        withoutWorldMs = new double[Math.Max(1, measuredFrames / 2)];
        emptyMs = new double[Math.Max(1, measuredFrames / 2)];
        host.InputDriver = Steer;
    }

    private enum Stage
    {
        ToBase,
        ToDungeon,
        WarmUp,
        Measure,
        WithoutWorld,
        Empty,
        BackToBase,
        Settle,
        Done,
    }

    /// <summary>
    /// Writes the scenario's record into <paramref name="store"/> (which must be fresh) and makes the run;
    /// call before the first frame.
    /// </summary>
    public static BenchScenario Prepare(DesktopHost host, GameContent content, KeyValueStore store, string dataDirectory, int frames)
    {
        var level = HeaviestLevel(content, dataDirectory);
        store.Set(content.PlayerStorage.saveKeyString, PlayerJson.ToJson(Record(level)));
        return new BenchScenario(host, content, level, frames);
    }

    /// <summary>Runs the window until the measured frames are done, then prints the figures.</summary>
    public int Run()
    {
        try
        {
            host.Open();
            while (host.RunFrame() && AfterFrame())
            {
            }
        }
        finally
        {
            host.Close();
        }
        Print();
        return measured == measuredFrames && stage == Stage.Done ? 0 : 1;
    }

    /// <summary>
    /// The level whose dungeon spawns the most enemies, looked for from level 30 on, where the balance allows as
    /// many enemies as any hand-made layout has spawn points: the list's dungeons come round in turn, and from the
    /// generator's first level each level's own map is drawn.
    /// </summary>
    private static int HeaviestLevel(GameContent content, string dataDirectory)
    {
        var names = DataReader.Load(dataDirectory, DungeonStorage.FileName).Element.GetProperty(nameof(DungeonStorage.dungeons));
        var layouts = new List<DungeonLayout>();
        foreach (var name in names.EnumerateArray())
        {
            var file = name.GetString() + ".json";
            layouts.Add(DungeonLayout.Load(DataReader.Load(Path.Combine(dataDirectory, CombatContent.LayoutFolder), file)));
        }
        var enemies = content.Combat.Enemies;
        var best = 2;
        var bestCount = -1;
        for (var candidate = 30; candidate < 30 + layouts.Count; candidate++)
        {
            var layout = content.Combat.Dungeons.IsGenerated(candidate)
                ? content.Combat.Dungeons.Generator!.Generate(candidate)
                : layouts[candidate % layouts.Count];
            var required = layout.Count(DungeonCell.RequiredSpawn);
            var optional = layout.Count(DungeonCell.OptionalSpawn);
            // Optional points fill while the count is not above the cap, so one more than the cap can come.
            var count = required + Math.Min(optional, Math.Max(0, enemies.GetMaximumEnemyCount(candidate) + 1 - required));
            if (count > bestCount)
            {
                best = candidate;
                bestCount = count;
            }
        }
        return best;
    }

    private static Player Record(int level)
    {
        var player = new Player { IsTutorialCompleted = true, MoveTutorialCompleted = true };
        foreach (var (type, techLevel) in new[]
                 {
                     (TechnologyType.Weapon, WeaponLevel), (TechnologyType.AttackDistance, AttackDistanceLevel),
                     (TechnologyType.HealthAmount, HealthLevel), (TechnologyType.MercenaryLevel, MercenaryLevel),
                 })
        {
            for (var i = 0; i < techLevel; i++)
            {
                player.AddUpgradeTechnology(type);
            }
        }
        for (var i = 1; i < level; i++)
        {
            player.CompleteDungeon();
        }
        for (var i = 0; i < Mercenaries; i++)
        {
            player.AddMercenary();
        }
        return player;
    }

    /// <summary>Moves the scenario on after each frame; false once it is over.</summary>
    private bool AfterFrame()
    {
        if (firstFrameMs < 0)
        {
            firstFrameMs = SinceStart();
        }
        stageFrames++;
        var world = host.World;
        RecordVisit(host.Statistics);
        switch (stage)
        {
            case Stage.ToBase:
                if (SceneReady("PlayerBase"))
                {
                    playableMs = SinceStart();
                    GameManager.RaiseLevelPrepare();
                    Next(Stage.ToDungeon);
                }
                break;
            case Stage.ToDungeon:
                if (SceneReady("Dungeon"))
                {
                    Next(Stage.WarmUp);
                }
                break;
            case Stage.WarmUp:
                if (stageFrames >= WarmUpFrames)
                {
                    start = Census.Take(world);
                    Next(Stage.Measure);
                    threadBytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    allBytesBefore = GC.GetTotalAllocatedBytes(precise: false);
                    for (var g = 0; g < 3; g++)
                    {
                        collectionsBefore[g] = GC.CollectionCount(g);
                    }
                }
                break;
            case Stage.Measure:
                var stats = host.Statistics;
                frameMs[measured] = stats.LastFrameMilliseconds;
                stepMs[measured] = stats.LastStepMilliseconds;
                drawMs[measured] = stats.LastDrawMilliseconds;
                measured++;
                if (world.GetScene("Dungeon") == null)
                {
                    notes.Add($"the dungeon ended after {measured} measured frames");
                    Next(Stage.Done);
                    return false;
                }
                if (measured == measuredFrames)
                {
                    threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBytesBefore;
                    allBytes = GC.GetTotalAllocatedBytes(precise: false) - allBytesBefore;
                    for (var g = 0; g < 3; g++)
                    {
                        collections[g] = GC.CollectionCount(g) - collectionsBefore[g];
                    }
                    end = Census.Take(world);
                    renderersDrawn = host.DrawnRenderers;
                    Next(Stage.WithoutWorld);
                    HideWorld();
                }
                break;
            case Stage.WithoutWorld:
                // The first frame after the switch was drawn before it, so it is left out.
                if (stageFrames > 1 && !Baseline(withoutWorldMs))
                {
                    Next(Stage.Empty);
                    HideInterface();
                }
                HideWorld();
                break;
            case Stage.Empty:
                if (stageFrames > 1 && !Baseline(emptyMs))
                {
                    ShowAgain();
                    // Home with a win, as the exit portal's button does.
                    GameManager.RaiseLevelFinish(LevelResult.Win);
                    Next(Stage.BackToBase);
                    break;
                }
                HideWorld();
                break;
            case Stage.BackToBase:
                if (SceneReady("PlayerBase"))
                {
                    Next(Stage.Settle);
                }
                break;
            case Stage.Settle:
                if (stageFrames >= SettleFrames)
                {
                    Next(Stage.Done);
                    return false;
                }
                break;
        }
        // Loading that never ends must not hang a benchmark run.
        if (stage is Stage.ToBase or Stage.ToDungeon or Stage.BackToBase && stageFrames > 60 * 60)
        {
            notes.Add($"stuck at {stage} for {stageFrames} frames");
            return false;
        }
        return true;
    }

    /// <summary>
    /// In the dungeon the hero walks at the nearest enemy until it is well in range and then stands, so
    /// it shoots (it only shoots standing) while the crowd closes in; the stick is the player's own.
    /// </summary>
    private void Steer(InputState input)
    {
        if (stage is not (Stage.WarmUp or Stage.Measure))
        {
            return;
        }
        var dungeon = host.World.GetScene("Dungeon");
        if (dungeon == null)
        {
            return;
        }
        if (hero == null || hero.GameObject.Scene != dungeon)
        {
            hero = dungeon.FindComponent<PlayerController>(includeInactive: false);
            targets = dungeon.FindComponent<TargetStorage>(includeInactive: false);
        }
        if (hero == null || targets == null)
        {
            return;
        }
        var from = hero.Transform.Position;
        var foe = Nearest.Find(targets.Enemies, from, float.PositiveInfinity, flat: true, default(LivingFoe), out var distance);
        var stick = Vector2.Zero;
        if (foe != null && distance > StandAtRange * hero.attackDistance)
        {
            var toward = foe.TargetTransform.Position - from;
            // The follow camera looks along +z, so the stick's up is the world's forward.
            stick = Vector2.Normalize(new Vector2(toward.X, toward.Z));
        }
        input.SetGamepad(true, stick);
    }

    private void RecordVisit(FrameStatistics stats)
    {
        if (stage is Stage.ToBase or Stage.Done)
        {
            return;
        }
        var frameMs = stats.LastFrameMilliseconds;
        visitMs.Add(frameMs);
        // Where the worst frame of each change went: the world's step (building the scene) or drawing it,
        // and which frame of the change it was (the new scene wakes in the last frame but one).
        if (stage == Stage.ToDungeon)
        {
            toDungeonFrames++;
            if (frameMs > toDungeonWorstMs)
            {
                toDungeonWorstMs = frameMs;
                toDungeonWorstParts = Parts(stats, toDungeonFrames);
            }
        }
        else if (stage == Stage.BackToBase)
        {
            toBaseFrames++;
            if (frameMs > toBaseWorstMs)
            {
                toBaseWorstMs = frameMs;
                toBaseWorstParts = Parts(stats, toBaseFrames);
            }
        }
    }

    private static string Parts(FrameStatistics stats, int frame) => string.Create(CultureInfo.InvariantCulture,
        $"step {stats.LastStepMilliseconds:0.0} ms, draw {stats.LastDrawMilliseconds:0.0} ms, frame {frame} of the change");

    private void Next(Stage next)
    {
        CountCollections(stage, -1);
        CountCollections(next, 1);
        stage = next;
        stageFrames = 0;
        baselineMeasured = 0;
    }

    private void CountCollections(Stage of, int sign)
    {
        var into = of switch
        {
            Stage.ToDungeon => toDungeonCollections,
            Stage.BackToBase => toBaseCollections,
            _ => null,
        };
        if (into == null)
        {
            return;
        }
        // Counted down as the stage starts and up as it ends, so what is left is what happened in it.
        for (var g = 0; g < 3; g++)
        {
            into[g] -= sign * GC.CollectionCount(g);
        }
    }

    /// <summary>Records the last frame's drawing time; false once <paramref name="into"/> is full.</summary>
    private bool Baseline(double[] into)
    {
        if (baselineMeasured == into.Length)
        {
            return false;
        }
        into[baselineMeasured++] = host.Statistics.LastDrawMilliseconds;
        return baselineMeasured < into.Length;
    }

    /// <summary>The camera sees no layer, so the scene pass only clears (the camera in use may change, so every frame).</summary>
    private void HideWorld()
    {
        var camera = host.World.GetSystem<RenderSettings>().MainCamera;
        if (camera != null && camera.CullingMask != 0)
        {
            hiddenCameras.Add((camera, camera.CullingMask));
            camera.CullingMask = 0;
        }
    }

    private void HideInterface()
    {
        foreach (var scene in host.World.Scenes)
        {
            scene.FindComponents(hiddenCanvases, includeInactive: false);
        }
        foreach (var canvas in hiddenCanvases)
        {
            canvas.Enabled = false;
        }
    }

    /// <summary>Puts the world and the interface back, so a last screenshot shows the fight.</summary>
    private void ShowAgain()
    {
        foreach (var (camera, mask) in hiddenCameras)
        {
            camera.CullingMask = mask;
        }
        foreach (var canvas in hiddenCanvases)
        {
            canvas.Enabled = true;
        }
    }

    private bool SceneReady(string name)
    {
        loader ??= FindLoader();
        return host.World.GetScene(name)?.IsRunning == true && loader != null && !loader.IsLoading;
    }

    private SceneLoader? FindLoader()
    {
        foreach (var scene in host.World.Scenes)
        {
            if (scene.FindComponent<SceneLoader>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void Print()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<(string, string)>
        {
            ("window", $"{host.World.Screen.Width}x{host.World.Screen.Height}"),
            ("level", level.ToString(inv)),
            ("enemies_at_start", start.Enemies.ToString(inv)),
            ("enemies_at_end", end.Enemies.ToString(inv)),
            ("bosses", start.Bosses.ToString(inv)),
            ("mercenaries", start.Mercenaries.ToString(inv)),
            ("fog", start.Fog ? "on" : "off"),
            ("bullets_in_flight_at_start", start.Bullets.ToString(inv)),
            ("particles_at_start", start.Particles.ToString(inv)),
            ("renderers_drawn", renderersDrawn.ToString(inv)),
            ("frames", measured.ToString(inv)),
        };
        if (measured > 0)
        {
            var frames = frameMs.AsSpan(0, measured);
            lines.Add(("frame_median_ms", Ms(Percentile(frames, 0.5))));
            lines.Add(("frame_p99_ms", Ms(Percentile(frames, 0.99))));
            lines.Add(("frame_max_ms", Ms(Percentile(frames, 1.0))));
            lines.Add(("step_median_ms", Ms(Percentile(stepMs.AsSpan(0, measured), 0.5))));
            lines.Add(("step_p99_ms", Ms(Percentile(stepMs.AsSpan(0, measured), 0.99))));
            lines.Add(("draw_median_ms", Ms(Percentile(drawMs.AsSpan(0, measured), 0.5))));
            lines.Add(("draw_p99_ms", Ms(Percentile(drawMs.AsSpan(0, measured), 0.99))));
        }
        if (stage == Stage.Done && measured == measuredFrames)
        {
            lines.Add(("draw_without_world_median_ms", Ms(Percentile(withoutWorldMs, 0.5))));
            lines.Add(("draw_without_world_p99_ms", Ms(Percentile(withoutWorldMs, 0.99))));
            lines.Add(("draw_empty_frame_median_ms", Ms(Percentile(emptyMs, 0.5))));
            lines.Add(("draw_empty_frame_p99_ms", Ms(Percentile(emptyMs, 0.99))));
        }
        if (measured == measuredFrames)
        {
            lines.Add(("alloc_bytes_per_frame_main_thread", (threadBytes / measured).ToString(inv)));
            lines.Add(("alloc_bytes_per_frame_all_threads", (allBytes / measured).ToString(inv)));
            lines.Add(("gc_collections_gen0_gen1_gen2", $"{collections[0]}/{collections[1]}/{collections[2]}"));
        }
        if (stage == Stage.Done)
        {
            var over = 0;
            foreach (var ms in visitMs)
            {
                over += ms > LongFrameMs ? 1 : 0;
            }
            lines.Add(("visit_frames", visitMs.Count.ToString(inv)));
            lines.Add(("visit_worst_frame_ms", Ms(Percentile(CollectionsMarshal.AsSpan(visitMs), 1.0))));
            lines.Add(($"visit_frames_over_{LongFrameMs:0}ms", over.ToString(inv)));
            lines.Add(("to_dungeon_frames", toDungeonFrames.ToString(inv)));
            lines.Add(("to_dungeon_worst_frame_ms", Ms(toDungeonWorstMs)));
            lines.Add(("to_dungeon_worst_frame_parts", toDungeonWorstParts));
            lines.Add(("to_dungeon_gc_collections_gen0_gen1_gen2", string.Join('/', toDungeonCollections)));
            lines.Add(("to_base_frames", toBaseFrames.ToString(inv)));
            lines.Add(("to_base_worst_frame_ms", Ms(toBaseWorstMs)));
            lines.Add(("to_base_worst_frame_parts", toBaseWorstParts));
            lines.Add(("to_base_gc_collections_gen0_gen1_gen2", string.Join('/', toBaseCollections)));
        }
        lines.Add(("startup_first_frame_ms", Ms(firstFrameMs)));
        lines.Add(("startup_playable_ms", Ms(playableMs)));
        lines.Add(("loading_panel_fill_s", content.LoadingTime.ToString("0.0", inv)));
        using (var self = Process.GetCurrentProcess())
        {
            lines.Add(("peak_working_set_mb", (self.PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0.0", inv)));
        }
        lines.Add(("managed_heap_mb", (GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0)).ToString("0.0", inv)));
        lines.Add(("total_allocated_mb", (GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0)).ToString("0.0", inv)));
        foreach (var note in notes)
        {
            lines.Add(("note", note));
        }
        foreach (var (name, value) in lines)
        {
            Console.WriteLine($"{name}={value}");
        }
    }

    private static string Ms(double value) => value < 0 ? "n/a" : value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The nearest-rank percentile of the values (which are reordered).</summary>
    private static double Percentile(Span<double> values, double fraction)
    {
        values.Sort();
        var rank = (int)Math.Ceiling(fraction * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    /// <summary>The hero walks at living enemies only, measured along the floor as the built-in player does.</summary>
    private readonly struct LivingFoe : INearestRule<ITarget>
    {
        public bool Accepts(ITarget item) => item.IsAlive;

        public Vector3 PositionOf(ITarget item) => item.TargetTransform.Position;
    }

    /// <summary>What the dungeon holds at one moment.</summary>
    private struct Census
    {
        public int Enemies;
        public int Bosses;
        public int Mercenaries;
        public int Bullets;
        public int Particles;
        public bool Fog;

        public static Census Take(EngineWorld world)
        {
            var census = new Census();
            var dungeon = world.GetScene("Dungeon");
            if (dungeon == null)
            {
                return census;
            }
            var targets = dungeon.FindComponent<TargetStorage>(includeInactive: false);
            if (targets != null)
            {
                foreach (var enemy in targets.Enemies)
                {
                    if (!enemy.IsAlive)
                    {
                        continue;
                    }
                    if (enemy is CodeBase.EnemyCode.ChargingBossController or CodeBase.EnemyCode.BossGloomcapController)
                    {
                        census.Bosses++;
                    }
                    else
                    {
                        census.Enemies++;
                    }
                }
            }
            var mercenaries = new List<MercenaryController>();
            dungeon.FindComponents(mercenaries, includeInactive: false);
            census.Mercenaries = mercenaries.Count;
            var pool = dungeon.FindComponent<BulletPool>();
            if (pool != null)
            {
                foreach (var bullet in pool.bullets)
                {
                    if (bullet.IsBusy)
                    {
                        census.Bullets++;
                    }
                }
            }
            var systems = new List<ParticleSystem>();
            dungeon.FindComponents(systems, includeInactive: false);
            foreach (var system in systems)
            {
                census.Particles += system.ParticleCount;
            }
            census.Fog = dungeon.FindComponent<FogOfWarManager>(includeInactive: false) != null;
            return census;
        }
    }
}
