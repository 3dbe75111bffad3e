using System.Numerics;
using BenchmarkDotNet.Attributes;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.EnemyCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Benchmarks;

/// <summary>
/// The fight at its busiest, headless at a fixed step: a walled arena with pillars, enemies of every
/// common kind chasing the hero round it and striking when they reach it, and bullets kept in flight
/// through the crowd. One benchmark call is one simulated frame.
/// </summary>
[MemoryDiagnoser]
public class DungeonFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private EngineWorld world = null!;
    private string directory = "";

    [Params(60, 200)]
    public int Enemies { get; set; }

    [Params(300)]
    public int Bullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("delvehold-bench-").FullName;
        world = new EngineWorld(seed: 3);
        world.Log.WriteToConsole = false;
        // The store opens in a newly made, empty directory, so no values saved by an earlier run
        // can affect this one.
        var content = GameContent.Load(GameContent.DefaultDataDirectory, KeyValueStore.Open(directory, world.Log), world.Log);
        var scene = world.CreateScene("Dungeon");
        world.ActiveScene = scene;
        var container = new DiContainer(world, scene);
        var services = scene.CreateObject("Services");
        var targets = services.AddComponent<TargetStorage>();
        // These services must be registered before the pool is injected and the enemies are
        // instantiated, since both go through this container.
        container.RegisterInstance(targets);
        container.RegisterInstance(services.AddComponent<ParticlePool>());
        container.RegisterInstance(services.AddComponent<ResourcesPool>());
        container.RegisterInstance(services.AddComponent<TutorialSystem>());
        container.RegisterInstance(services.AddComponent<CodeBase.World.InfoSplashPool>());

        Arena(scene, 70f);
        // The bake reads the scene, so it has to follow Arena; walls or pillars added later would
        // be missing from the mesh.
        world.GetSystem<NavigationSystem>().Bake(scene);

        var poolObject = scene.CreateObject("BulletPool");
        // The prefab, the count and the injected services are all put in place between Hold and
        // ReleaseHold. Keep any new setting before the release.
        poolObject.Hold();
        var pool = poolObject.AddComponent<BulletPool>();
        pool.bulletPrefab = BulletTemplate.Create();
        pool.startBulletCount = Bullets;
        container.InjectGameObject(poolObject);
        poolObject.ReleaseHold();

        var bait = scene.CreateObject("Hero");
        var baitCollider = bait.AddComponent<CapsuleCollider>();
        baitCollider.Height = 1.8f;
        baitCollider.Center = new Vector3(0f, 0.9f, 0f);
        targets.RegisterAlly(bait.AddComponent<Bait>());
        var gunner = bait.AddComponent<Gunner>();
        // This object does not go through the container, so the gunner gets its pool and targets
        // by hand.
        gunner.pool = pool;
        gunner.targets = targets;
        gunner.muzzle = bait.Transform;
        gunner.inFlight = Bullets;

        var storage = content.Combat.Enemies;
        var kinds = storage.EnemyOrder;
        for (var i = 0; i < Enemies; i++)
        {
            // Cycles through the kinds in order, so the crowd is an even mix. A listed kind
            // without a common enemy would give null and fail on the next use.
            var unit = storage.GetConcreteEnemy(EnemyClass.Common, kinds[i % kinds.Count])!;
            // Tough enough to live through the whole run (and below the size whose hit-point text is made once), with a chase radius that takes in the arena.
            var parameters = new EnemyParameters
            {
                EnemySpeed = unit.GetEnemyParameters.EnemySpeed,
                AttackDistance = unit.GetEnemyParameters.AttackDistance,
                DetectionRadius = 80f,
                enemyHPCurve = AnimationCurve.Constant(90000f),
                enemyPowerCurve = AnimationCurve.Constant(1f),
                enemyRewardCurve = AnimationCurve.Constant(1f),
            };
            // Each enemy is turned about 137.5 degrees from the one before, which spreads
            // neighbours round the circle and avoids lining them up in spokes.
            var angle = i * 2.399963f;
            // Seven rings from 12 to 30 units out, all inside walls that stand 35 from the centre.
            // Enemy 8, for example, gets 12 + 1 * 3 = 15.
            var distance = 12f + (i % 7) * 3f;
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var enemy = container.Instantiate(unit.GetEnemy, at, Quaternion.Identity).GetComponent<EnemyController>()!;
            enemy.InitUnit(parameters, null, null);
        }
        // Past the start-up: the crowd is moving, the pool has grown to what the fight needs.
        for (var i = 0; i < 240; i++)
        {
            world.Step(FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world is shut down before its directory is deleted, so nothing in it is still
        // running when the files go.
        world.Shutdown();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public void Frame() => world.Step(FrameTime);

    /// <summary>A square floor walled round, with a ring of pillars the crowd must flow around.</summary>
    private static void Arena(Delvehold.Engine.Scenes.Scene scene, float size)
    {
        var floor = scene.CreateObject("Floor");
        floor.Layer = CombatLayers.Scenery;
        // Half of the 0.5 thickness below zero, which puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 0.5f, size);
        floor.AddComponent<NavFloor>().Size = new Vector3(size, 0.5f, size);
        for (var i = 0; i < 4; i++)
        {
            var wall = scene.CreateObject($"Wall{i}");
            wall.Layer = CombatLayers.Scenery;
            // Even walls run along X and odd ones along Z, while the first two take the positive
            // side. The order is therefore +Z, +X, -Z, -X.
            var along = i % 2 == 0;
            var offset = (i < 2 ? 1f : -1f) * size * 0.5f;
            wall.Transform.Position = along ? new Vector3(0f, 0.8f, offset) : new Vector3(offset, 0.8f, 0f);
            var wallSize = along ? new Vector3(size, 1.6f, 1f) : new Vector3(1f, 1.6f, size);
            // The collider and the navigation obstacle share one size, so paths are planned round
            // the same box that blocks movement.
            wall.AddComponent<BoxCollider>().Size = wallSize;
            wall.AddComponent<NavObstacle>().Size = wallSize;
        }
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the ring. At radius 18 the pillar centres are about
            // 9.3 apart, leaving gaps of roughly 8 for the crowd.
            var angle = i * MathF.PI / 6f;
            var pillar = scene.CreateObject($"Pillar{i}");
            pillar.Layer = CombatLayers.Scenery;
            pillar.Transform.Position = new Vector3(MathF.Cos(angle) * 18f, 0f, MathF.Sin(angle) * 18f);
            var collider = pillar.AddComponent<CapsuleCollider>();
            collider.Radius = 0.6f;
            collider.Height = 2.4f;
            // Raised by half the height so that the capsule stands on the floor.
            collider.Center = new Vector3(0f, 1.2f, 0f);
            var obstacle = pillar.AddComponent<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Cylinder;
            obstacle.Radius = 0.6f;
        }
    }
}
