using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Benchmarks;

/// <summary>One frame of 500 running tweens of the kinds the game uses most (moves, spins, pulses, hops, bars).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int TweenCount = 500;

    private EngineWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new EngineWorld(seed: 1);
        world.Log.WriteToConsole = false;
        var scene = world.CreateScene("Bench");
        world.GetSystem<TweenSystem>().SetCapacity(TweenSystem.DefaultTweenCapacity, TweenSystem.DefaultSequenceCapacity);
        AddTweens(world, scene, TweenCount);
        // Warm up past every tween's start, so the measured frames are the steady state.
        for (var i = 0; i < 10; i++)
        {
            world.Step(1f / 60f);
        }
    }

    /// <summary>Starts <paramref name="count"/> endless tweens, cycling through five kinds.</summary>
    public static void AddTweens(EngineWorld world, Scenes.Scene scene, int count)
    {
        var tweens = world.GetSystem<TweenSystem>();
        for (var i = 0; i < count; i++)
        {
            var t = scene.CreateObject($"tweened {i}").Transform;
            t.Position = new Vector3(i % 25, 0f, i / 25);
            var holder = new float[1];
            _ = (i % 5) switch
            {
                0 => t.TweenMove(t.Position + new Vector3(0f, 0f, 3f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenRotate(new Vector3(0f, 360f, 0f), 1.5f, RotateMode.Beyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1),
                2 => t.TweenScale(1.2f, 0.2f).SetLoops(-1, LoopType.Yoyo),
                3 => t.TweenJump(t.Position + new Vector3(2f, 0f, 0f), 1f, 1, 0.5f).SetEase(Ease.InOutExpo).SetLoops(-1, LoopType.Yoyo),
                _ => tweens.To(holder, static o => ((float[])o)[0], static (o, v) => ((float[])o)[0] = v, 1f, 0.3f).SetLoops(-1, LoopType.Restart),
            };
        }
    }

    [Benchmark]
    public void StepWith500Tweens() => world.Step(1f / 60f);
}
