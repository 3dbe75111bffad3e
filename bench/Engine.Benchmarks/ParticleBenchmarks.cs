/*
 * Measures a frame in which looping particle emitters and moving bullets with trails run in one
 * world. SetUp builds both groups and then calls Frame 120 times, two simulated seconds, so that
 * particles with a one-second life are already dying and being replaced when measuring begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;

namespace Delvehold.Engine.Benchmarks;

/// <summary>A busy fight's effects: looping emitters, repeated bursts and bullets with trails; steady frames should allocate nothing.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private EngineWorld world = null!;
    private readonly List<Transform> bullets = new();

    [Params(40)]
    public int Emitters { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        world = new EngineWorld(1);
        world.Log.WriteToConsole = false;
        var scene = world.CreateScene("bench");
        for (var i = 0; i < Emitters; i++)
        {
            var system = scene.CreateObject("effect").AddComponent<ParticleSystem>();
            system.Looping = true;
            // At 120 per second and a life of one second, the steady rate alone asks for about 120
            // live particles per emitter, before the bursts.
            system.RateOverTime = 120f;
            system.StartLifetime = 1f;
            system.GravityModifier = 0.3f;
            system.EndSizeMultiplier = 0f;
            system.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 30f, Radius = 0.1f };
            system.Bursts.Add(new ParticleBurst(0.25f, 20));
        }
        for (var i = 0; i < 100; i++)
        {
            var bullet = scene.CreateObject("bullet");
            bullet.AddComponent<TrailRenderer>();
            bullets.Add(bullet.Transform);
        }
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < bullets.Count; i++)
        {
            // Bullets move before the step so that the step sees the new positions. They cover 12
            // units per simulated second and are never brought back.
            bullets[i].Position += new Vector3(0.2f, 0f, 0f);
        }
        world.Step(1f / 60f);
    }
}
