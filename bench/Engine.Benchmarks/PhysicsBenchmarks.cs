/*
 * Measures a physics step of a crowded arena, and separately a raycast through the same arena.
 * Setup places the floor, walls, zones, walkers and bullets from one seeded random source, so
 * changing the order of the draws changes the whole layout. It then runs 120 steps. During each
 * step BenchWalker and BenchBullet move their objects and turn or return them at the edges, which
 * keeps the load steady over a long run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Benchmarks;

/// <summary>
/// One frame of a busy dungeon: 200 walkers on character movers, 300 bullets flying as triggers and 100
/// floor zones, on a walled floor. The goal is no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Half the width of the arena: the walls are centred 40 units from the middle and the floor is
    /// 80 across.
    /// </summary>
    private const float Arena = 40f;

    private EngineWorld world = null!;
    private PhysicsWorld physics = null!;
    /// <summary>
    /// Reused by each raycast so that the query needs no new array; it has room for 16 hits.
    /// </summary>
    private readonly RaycastHit[] hits = new RaycastHit[16];

    [GlobalSetup]
    public void Setup()
    {
        world = new EngineWorld(3);
        var scene = world.CreateScene("bench");
        physics = world.GetSystem<PhysicsWorld>();
        var random = new Random(5);
        // Centred at -0.5 with a thickness of 1, the floor has its top at y = 0, the height where
        // walkers are placed.
        Solid(scene, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(Arena * 2f, 1f, Arena * 2f));
        Solid(scene, "north", new Vector3(0f, 1f, Arena), new Vector3(Arena * 2f, 2f, 1f));
        Solid(scene, "south", new Vector3(0f, 1f, -Arena), new Vector3(Arena * 2f, 2f, 1f));
        Solid(scene, "east", new Vector3(Arena, 1f, 0f), new Vector3(1f, 2f, Arena * 2f));
        Solid(scene, "west", new Vector3(-Arena, 1f, 0f), new Vector3(1f, 2f, Arena * 2f));
        for (var i = 0; i < 100; i++)
        {
            var zone = Solid(scene, "zone", RandomPoint(random, 0.1f), new Vector3(3f, 0.2f, 3f));
            zone.IsTrigger = true;
        }
        for (var i = 0; i < 200; i++)
        {
            var walker = scene.CreateObject("walker");
            walker.Transform.Position = RandomPoint(random, 0f);
            var mover = walker.AddComponent<CharacterMover>();
            mover.Center = new Vector3(0f, 1f, 0f);
            mover.Radius = 0.4f;
            var walk = walker.AddComponent<BenchWalker>();
            // Normalizing gives each walker the same speed whatever direction was drawn.
            walk.Direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f));
        }
        for (var i = 0; i < 300; i++)
        {
            var bullet = scene.CreateObject("bullet");
            bullet.Transform.Position = RandomPoint(random, 1f);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            var fly = bullet.AddComponent<BenchBullet>();
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            // 30 units per second comes to 0.5 per frame, more than the bullet's diameter of 0.2,
            // so successive positions do not overlap.
            fly.Step = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (30f * Frame);
        }
        // Settle the walkers onto the floor and fill every pool before measuring.
        for (var i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }
    }

    [Benchmark]
    public void StepWithMoversBulletsAndZones() => world.Step(Frame);

    /// <summary>
    /// The ray starts one unit in from the corner and runs along the diagonal. The opposite corner
    /// is about 110 units away, so a length of 200 crosses the whole arena.
    /// </summary>
    [Benchmark]
    public int RaycastAllAcrossTheArena() =>
        physics.RaycastAll(new Vector3(-Arena + 1f, 1f, -Arena + 1f), new Vector3(1f, 0f, 1f), 200f, Layers.AllMask, hits, includeTriggers: true);

    private static BoxCollider Solid(Scenes.Scene scene, string name, Vector3 position, Vector3 size)
    {
        var box = scene.CreateObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Maps each draw from 0..1 to -37..37, which keeps spawned objects 3 units clear of the wall
    /// centres.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float y) =>
        new(((float)random.NextDouble() * 2f - 1f) * (Arena - 3f), y, ((float)random.NextDouble() * 2f - 1f) * (Arena - 3f));

    /// <summary>Walks straight on with gravity and bounces off the arena's edges, so the crowd stays spread out.</summary>
    private sealed class BenchWalker : Component
    {
        private CharacterMover mover = null!;

        public Vector3 Direction { get; set; }

        /// <summary>
        /// The mover must already be on the object when this component is added, which is why Setup
        /// adds CharacterMover first.
        /// </summary>
        protected override void Awake() => mover = GetComponent<CharacterMover>()!;

        protected internal override void Update()
        {
            var p = Transform.Position;
            var d = Direction;
            // Turns only a walker that is still heading outward. Without the sign test, one
            // standing at 37.5 would flip on each frame and never leave the edge.
            if (MathF.Abs(p.X) > Arena - 3f && MathF.Sign(d.X) == MathF.Sign(p.X))
            {
                d.X = -d.X;
            }
            if (MathF.Abs(p.Z) > Arena - 3f && MathF.Sign(d.Z) == MathF.Sign(p.Z))
            {
                d.Z = -d.Z;
            }
            Direction = d;
            // The downward speed is constant and does not build up between frames; it presses the
            // walker to the floor while it walks at 4 units per second.
            mover.Move((Direction * 4f + new Vector3(0f, -9.81f, 0f)) * Frame);
        }
    }

    /// <summary>Flies on a straight line like a tweened bullet and is fired again from the far side when it leaves.</summary>
    private sealed class BenchBullet : Component
    {
        private SphereCollider sphere = null!;

        public Vector3 Step { get; set; }

        protected override void Awake() => sphere = GetComponent<SphereCollider>()!;

        protected internal override void Update()
        {
            var p = Transform.Position + Step;
            // Tests the next position before storing it, so a bullet at X 39.8 moving 0.5 outward
            // is sent to -39.8 and keeps the same Step from there.
            if (MathF.Abs(p.X) > Arena || MathF.Abs(p.Z) > Arena)
            {
                Transform.Position = -Transform.Position;
                sphere.ResetSweep();
                return;
            }
            Transform.Position = p;
        }
    }
}
