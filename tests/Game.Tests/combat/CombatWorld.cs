using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Effects;
using CodeBase.EnemyCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Combat;

/// <summary>
/// A bare world with one running scene and the scene services a fight needs, registered in a scene
/// container: enough to test targets, bullets and enemies without the rest of the game.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static GameContent? sharedContent;
    private static readonly object ContentGate = new();

    public CombatWorld(int seed = 11)
    {
        World = new EngineWorld(seed) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Scene = World.CreateScene("Fight");
        World.ActiveScene = Scene;
        Container = new DiContainer(World, Scene);
        var services = Scene.CreateObject("Services");
        Targets = services.AddComponent<TargetStorage>();
        Particles = services.AddComponent<ParticlePool>();
        Resources = services.AddComponent<ResourcesPool>();
        Tutorial = services.AddComponent<TutorialSystem>();
        Splashes = services.AddComponent<CodeBase.World.InfoSplashPool>();
        Container.RegisterInstance(Targets);
        Container.RegisterInstance(Particles);
        Container.RegisterInstance(Resources);
        Container.RegisterInstance(Tutorial);
        Container.RegisterInstance(Splashes);
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public DiContainer Container { get; }

    public TargetStorage Targets { get; }

    public ParticlePool Particles { get; }

    public ResourcesPool Resources { get; }

    public TutorialSystem Tutorial { get; }

    public CodeBase.World.InfoSplashPool Splashes { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>A target standing at a point, with a solid collider on its root as an enemy's has: a ball, or upright when given a height.</summary>
    public DummyTarget Dummy(Vector3 position, int hp = 10, string name = "Dummy", float radius = 0.5f, float height = 0f)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        if (height > 0f)
        {
            // Standing like a person, feet at the pivot.
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = height;
            capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        }
        else
        {
            obj.AddComponent<SphereCollider>().Radius = radius;
        }
        var target = obj.AddComponent<DummyTarget>();
        target.hp = hp;
        return target;
    }

    /// <summary>
    /// The game's data, read once for every test: the templates it holds are recipes, so tests share them;
    /// only its player record changes, and <see cref="Level"/> sets it for each test.
    /// </summary>
    public static GameContent Content
    {
        get
        {
            lock (ContentGate)
            {
                if (sharedContent == null)
                {
                    var directory = SharedTempFolder.Create("delvehold-combat-");
                    var log = new Delvehold.Engine.Diagnostics.Log { WriteToConsole = false };
                    sharedContent = GameContent.Load(GameContent.DefaultDataDirectory, KeyValueStore.Open(directory, log), log);
                }
                return sharedContent;
            }
        }
    }

    public int Level
    {
        get => Content.PlayerStorage.ConcretePlayer.CurrentLevel;
        set => Content.PlayerStorage.ConcretePlayer.CurrentLevel = value;
    }

    /// <summary>A walkable floor centred on the origin, baked into the scene's navigation mesh.</summary>
    public NavMesh Floor(float width, float depth)
    {
        var floor = Scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, depth);
        floor.AddComponent<NavFloor>().Size = new Vector3(width, 0.5f, depth);
        return World.GetSystem<NavigationSystem>().Bake(Scene);
    }

    /// <summary>An enemy of the catalogue, made through the container as a spawn point makes it, and started.</summary>
    public EnemyController Spawn(EnemyClass enemyClass, EnemyType type, Vector3 at, float yaw = 0f, PortalController? portal = null,
        ChestController? chest = null)
    {
        var unit = Content.Combat.Enemies.GetConcreteEnemy(enemyClass, type)!;
        var enemy = Container.Instantiate(unit.GetEnemy, at, MathUtil.Euler(0f, yaw, 0f)).GetComponent<EnemyController>()!;
        enemy.InitUnit(unit.GetEnemyParameters, portal, chest);
        return enemy;
    }

    public void Dispose()
    {
        World.Shutdown();
        Level = 1;
    }
}
