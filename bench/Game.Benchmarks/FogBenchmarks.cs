using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace Delvehold.Game.Benchmarks;

/// <summary>
/// The fog at its default size (a 256 × 256 grid over 128 × 128 units, a 1024 × 1024 final texture, two
/// blur iterations) over a dungeon's walls, with ten moving vision sources: the fog computation tick, the
/// presentation tick and both as a frame runs them, each against the same kernels written plainly on one
/// thread. The sources step back and forth before every tick and vision is set to disappear, so every
/// tick has real work: a fog that has settled skips its passes and costs next to nothing.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[InvocationCount(1)]
public class FogBenchmarks
{
    private const float Tick = 0.02f;
    private const string FogTickCategory = "fog computation tick";
    private const string PresentationCategory = "presentation tick";
    private const string FrameCategory = "both ticks";

    // A dungeon of 16 × 16 cells of 8 units: rooms joined by doorways, pillars in the halls.
    private static readonly string[] Map =
    [
        "################",
        "#......#.......#",
        "#..o...#...o...#",
        "#..........#...#",
        "#......#...#...#",
        "###.####...#.###",
        "#......#.......#",
        "#..o......o....#",
        "#......#.......#",
        "####.######.####",
        "#......#.......#",
        "#..o...#...o...#",
        "#..............#",
        "#......#...o...#",
        "#......#.......#",
        "################",
    ];

    private EngineWorld world = null!;
    private FogOfWarManager manager = null!;
    private readonly List<VisionComponent> sources = new();
    private readonly List<Vector3> homes = new();
    private StraightforwardFog plain = null!;
    private bool stepped;

    [GlobalSetup]
    public void Setup()
    {
        world = new EngineWorld(1) { RethrowComponentExceptions = true };
        world.Log.WriteToConsole = false;
        var scene = world.CreateScene("Fog");
        world.ActiveScene = scene;
        manager = scene.CreateObject("Fog of war").AddComponent(new FogOfWarManager
        {
            m_ShaderReferencesObject = FogPrograms.CreateReferences(),
            m_LogWarnings = false,
            m_VisionDissapear = true,
        });
        const float cell = 8f;
        for (var row = 0; row < Map.Length; row++)
        {
            for (var column = 0; column < Map[row].Length; column++)
            {
                var at = new Vector3(-64f + (column + 0.5f) * cell, 0f, 64f - (row + 0.5f) * cell);
                switch (Map[row][column])
                {
                    case '#':
                        Blocker(scene, at, new Vector3(cell, 3f, cell));
                        break;
                    case 'o':
                        Blocker(scene, at, new Vector3(2f, 3f, 2f));
                        break;
                    case '.' when sources.Count < 10 && (row * 7 + column * 3) % 11 == 0:
                        var source = scene.CreateObject("Source").AddComponent<VisionComponent>();
                        source.Transform.Position = at;
                        source.m_VisionRange = 12f;
                        sources.Add(source);
                        homes.Add(at);
                        break;
                }
            }
        }
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // The benchmark calls the ticks itself.
        manager.CancelInvoke();
        plain = new StraightforwardFog(manager);
        if (sources.Count != 10)
        {
            throw new InvalidOperationException($"the map placed {sources.Count} sources, not 10");
        }
        CheckPlainAgrees();
    }

    // The yardstick must compute the same fog, or the ratio means nothing. Sight lines walked in other
    // float steps may settle a few cells on the edge of a wall's shadow differently.
    private void CheckPlainAgrees()
    {
        MoveSources();
        manager.UpdateFogOfWar();
        plain.FogTick(VisionHandler.INSTANCE.GetVisionPoints());
        var coarse = manager.CoarseFog!;
        var differing = 0;
        var seen = 0;
        for (var y = 0; y < coarse.Height; y++)
        {
            for (var x = 0; x < coarse.Width; x++)
            {
                var value = coarse.Data[coarse.IndexOf(x, y)];
                seen += value > 0f ? 1 : 0;
                differing += MathF.Abs(value - plain.Coarse(x, y)) > 1e-6f ? 1 : 0;
            }
        }
        if (seen < 2000 || differing > coarse.Width * coarse.Height / 200)
        {
            throw new InvalidOperationException($"the plain fog differs in {differing} cells; {seen} cells are seen");
        }
        Console.WriteLine($"// plain fog agrees: {differing} of {coarse.Width * coarse.Height} cells differ, {seen} seen");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Shutdown();
        VisionHandler.INSTANCE.Dispose();
    }

    [IterationSetup(Targets = [nameof(FogTick), nameof(PlainFogTick)])]
    public void BeforeFogTick() => MoveSources();

    [IterationSetup(Targets = [nameof(PresentationTick), nameof(PlainPresentationTick)])]
    public void BeforePresentationTick()
    {
        MoveSources();
        manager.UpdateFogOfWar();
        plain.FogTick(VisionHandler.INSTANCE.GetVisionPoints());
    }

    [IterationSetup(Targets = [nameof(BothTicks), nameof(PlainBothTicks)])]
    public void BeforeFrame() => MoveSources();

    [BenchmarkCategory(FogTickCategory), Benchmark(Baseline = true, Description = "plain, one thread")]
    public void PlainFogTick() => plain.FogTick(VisionHandler.INSTANCE.GetVisionPoints());

    [BenchmarkCategory(FogTickCategory), Benchmark(Description = "fog pass + upscale")]
    public void FogTick() => manager.UpdateFogOfWar();

    [BenchmarkCategory(PresentationCategory), Benchmark(Baseline = true, Description = "plain, one thread")]
    public void PlainPresentationTick() => plain.PresentationTick(3f * Tick, disappear: true, manager.m_BlurIterations);

    [BenchmarkCategory(PresentationCategory), Benchmark(Description = "blend + blur")]
    public void PresentationTick() => manager.LerpTexture();

    [BenchmarkCategory(FrameCategory), Benchmark(Baseline = true, Description = "plain, one thread")]
    public void PlainBothTicks()
    {
        plain.FogTick(VisionHandler.INSTANCE.GetVisionPoints());
        plain.PresentationTick(3f * Tick, disappear: true, manager.m_BlurIterations);
    }

    [BenchmarkCategory(FrameCategory), Benchmark(Description = "both ticks")]
    public void BothTicks()
    {
        manager.UpdateFogOfWar();
        manager.LerpTexture();
    }

    // Every source steps 0.75 units one way or back, and the clock moves on one tick, as between two ticks in play.
    private void MoveSources()
    {
        stepped = !stepped;
        var offset = stepped ? new Vector3(0.75f, 0f, 0.5f) : Vector3.Zero;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Transform.Position = homes[i] + offset;
        }
        world.Step(Tick);
    }

    private static void Blocker(Delvehold.Engine.Scenes.Scene scene, Vector3 at, Vector3 size)
    {
        var obj = scene.CreateObject("Wall");
        obj.Transform.Position = at + new Vector3(0f, size.Y * 0.5f, 0f);
        obj.AddComponent<BoxCollider>().Size = size;
        obj.AddComponent<VisionBlockComponent>();
    }
}
