using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Benchmarks;

/// <summary>A busy frame: 1000 components doing a little work in Update and 500 running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new EngineWorld(seed: 1);
        world.Log.WriteToConsole = false;
        var scene = world.CreateScene("Bench");
        for (var i = 0; i < 1000; i++)
        {
            scene.CreateObject($"walker {i}").AddComponent<Walker>();
        }
        TweenBenchmarks.AddTweens(world, scene, TweenBenchmarks.TweenCount);
        for (var i = 0; i < 10; i++)
        {
            world.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void StepWith1000ComponentsAnd500Tweens() => world.Step(1f / 60f);

    /// <summary>Walks in a circle and turns to face where it goes, like a unit steering each frame.</summary>
    private sealed class Walker : Component
    {
        private float angle;

        protected internal override void Update()
        {
            angle += Time.DeltaTime;
            var direction = new System.Numerics.Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            Transform.Position += direction * (2f * Time.DeltaTime);
            Transform.Rotation = MathUtil.LookRotation(direction);
        }
    }
}
