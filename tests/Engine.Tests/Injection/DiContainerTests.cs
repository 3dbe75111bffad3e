/*
 * Checks how DiContainer fills [Inject] fields and calls methods named Construct with registered
 * services. The nested components note each call or received service in public fields, which the
 * tests compare with what was registered. Tests either let Instantiate build a Template and wake
 * it, or add components to a scene created with running: false and call Inject, InjectGameObject
 * or InjectScene themselves. xUnit creates a new instance of the class for each test case, so the
 * world and the event list start fresh. Several failures are compared by full message text, so
 * rewording a container message breaks them.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace Delvehold.Engine.Tests.Injection;

public sealed class DiContainerTests
{
    private readonly EngineWorld world = new() { RethrowComponentExceptions = true };
    /// <summary>
    /// AddConsumer hands this one list to each Consumer it sets up, so the order of calls can be
    /// compared across objects.
    /// </summary>
    private readonly List<string> events = new();

    public DiContainerTests() => world.Log.WriteToConsole = false;

    public interface IPool
    {
    }

    public sealed class Pool : IPool
    {
    }

    public sealed class Registry
    {
    }

    public sealed class Consumer : Component
    {
        /// <summary>
        /// The default only keeps the field non-null; AddConsumer swaps in the test's list. The
        /// swap has to come before Construct and Awake, or their entries land in the discarded
        /// list.
        /// </summary>
        public List<string> Events = new();
        public string Label = "";
        public Pool? Pool;
        public Registry? Registry;
        /// <summary>
        /// A second injection would store the same Pool and Registry again and leave no trace in
        /// those fields, so the calls are counted.
        /// </summary>
        public int Constructs;

        protected override void Awake() => Events.Add($"{Label}.Awake");

        protected override void OnEnable() => Events.Add($"{Label}.OnEnable");

        /// <summary>
        /// No code here calls this private method: the container finds it by its name, so renaming
        /// it would leave both services null. Needing two services lets a test register one and
        /// watch the other fail.
        /// </summary>
        private void Construct(Pool pool, Registry registry)
        {
            Constructs++;
            Pool = pool;
            Registry = registry;
            Events.Add($"{Label}.Construct");
        }
    }

    /// <summary>
    /// Asks for IPool, so it is served by a registration made under the interface type.
    /// </summary>
    public sealed class NeedsInterface : Component
    {
        public IPool? Pool;

        public void Construct(IPool pool) => Pool = pool;
    }

    /// <summary>
    /// Asks for the class itself. The body is empty because its test only cares whether the
    /// parameter can be resolved.
    /// </summary>
    public sealed class NeedsConcrete : Component
    {
        public void Construct(Pool pool)
        {
        }
    }

    public sealed class FieldUser : Component
    {
        /// <summary>
        /// Private, so tests see it only through SeenInConstruct. Its name is part of an expected
        /// error message ("field 'registry' needs Registry").
        /// </summary>
        [Inject] private Registry? registry = null;
        [Inject] public DiContainer? Container;
        public Registry? SeenInConstruct;

        /// <summary>
        /// Copies the field at the moment Construct runs; if fields were filled afterwards, the
        /// copy would stay null.
        /// </summary>
        private void Construct() => SeenInConstruct = registry;
    }

    /// <summary>
    /// BaseEnemy and Boss each declare a Construct of their own with different parameters and no
    /// override, so both have to run on a Boss.
    /// </summary>
    public class BaseEnemy : Component
    {
        public List<string> Calls = new();

        protected void Construct(Pool pool) => Calls.Add("base");
    }

    public sealed class Boss : BaseEnemy
    {
        private void Construct(Registry registry) => Calls.Add("boss");
    }

    /// <summary>
    /// Here the derived class overrides Construct. Calling it once per declaring class would reach
    /// Sniper's version twice and log "sniper" two times.
    /// </summary>
    public class Shooter : Component
    {
        public List<string> Calls = new();

        public virtual void Construct(Pool pool) => Calls.Add("shooter");
    }

    public sealed class Sniper : Shooter
    {
        public override void Construct(Pool pool) => Calls.Add("sniper");
    }

    /// <summary>
    /// Both overloads sit in one class, which leaves the container no rule for choosing. Boss
    /// differs: its two methods belong to different classes.
    /// </summary>
    public sealed class TwoConstructs : Component
    {
        public void Construct(Pool pool)
        {
        }

        public void Construct(Registry registry)
        {
        }
    }

    /// <summary>
    /// Injection covers the whole tree before the first Awake, so an Awake may use other components
    /// that already hold their services. Waking then goes object by object, parent first, with
    /// Awake and OnEnable as a pair.
    /// </summary>
    [Fact]
    public void InstantiateConstructsEveryComponentOfTheTreeBeforeAnyWakes()
    {
        var container = new DiContainer(world, world.CreateScene("Base"));
        var pool = new Pool();
        var registry = new Registry();
        container.RegisterInstance(pool);
        container.RegisterInstance(registry);
        // The callback runs while the object is being built, so list and label are in place before
        // Construct logs.
        var template = new Template("Enemy", root =>
        {
            AddConsumer(root, "root");
            AddConsumer(root.CreateChild("gun"), "gun");
        });

        var enemy = container.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal(
            new[] { "root.Construct", "gun.Construct", "root.Awake", "root.OnEnable", "gun.Awake", "gun.OnEnable" },
            events);
        var consumer = enemy.GetComponent<Consumer>()!;
        Assert.Same(pool, consumer.Pool);
        Assert.Same(registry, consumer.Registry);
        Assert.Equal(new Vector3(1, 2, 3), enemy.Transform.Position);
        Assert.True(enemy.ActiveInHierarchy);
    }

    /// <summary>
    /// The container belongs to "Base" but the parent lives in "Dungeon": the parent decides the
    /// scene, while the services still come from the container.
    /// </summary>
    [Fact]
    public void InstantiateUnderAParentGoesToTheParentsScene()
    {
        var container = new DiContainer(world, world.CreateScene("Base"));
        container.RegisterInstance(new Pool());
        container.RegisterInstance(new Registry());
        var dungeon = world.CreateScene("Dungeon");
        var spawn = dungeon.CreateObject("spawn");
        spawn.Transform.Position = new Vector3(5, 0, 0);

        // No position is passed, so the hero lands on its parent at (5, 0, 0).
        var hero = container.Instantiate(new Template("Hero", root => AddConsumer(root, "hero")), spawn.Transform);

        Assert.Same(dungeon, hero.Scene);
        Assert.Same(spawn.Transform, hero.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), hero.Transform.Position);
        Assert.Equal(1, hero.GetComponent<Consumer>()!.Constructs);
    }

    /// <summary>
    /// A failed build must leave nothing behind: no callback has run and the scene holds no root
    /// object.
    /// </summary>
    [Fact]
    public void ObjectWhoseServiceIsMissingNeverWakesAndIsDestroyed()
    {
        var scene = world.CreateScene("Base");
        var container = new DiContainer(world, scene);
        container.RegisterInstance(new Pool());

        var error = Assert.Throws<InjectionException>(() =>
            container.Instantiate(new Template("Enemy", root => AddConsumer(root, "enemy")), Vector3.Zero, Quaternion.Identity));
        // One frame gives a delayed Awake the chance to show up, and a deferred destruction the
        // chance to finish, before the checks.
        world.Step(1f / 60f);

        // This container has a scene but no parent, and then the message says only "game-wide".
        // One made by CreateChild names its scene as well.
        Assert.Equal("Cannot build Consumer: Construct needs Registry, which is not registered game-wide (object 'Enemy')", error.Message);
        Assert.Empty(events);
        Assert.Empty(scene.RootObjects);
    }

    /// <summary>
    /// Pool is registered at both levels and the scene's wins; Registry exists only game-wide and
    /// is found through the parent. The last assertion shows that the child's Pool does not replace
    /// the parent's.
    /// </summary>
    [Fact]
    public void SceneRegistrationsComeFirstThenGameWideOnes()
    {
        var gameWide = new DiContainer(world);
        var gamePool = new Pool();
        var registry = new Registry();
        gameWide.RegisterInstance(gamePool);
        gameWide.RegisterInstance(registry);
        var scene = world.CreateScene("Dungeon");
        var sceneContainer = gameWide.CreateChild(scene);
        var scenePool = new Pool();
        sceneContainer.RegisterInstance(scenePool);

        var consumer = sceneContainer.Instantiate(new Template("Enemy", root => AddConsumer(root, "e")), Vector3.Zero, Quaternion.Identity)
            .GetComponent<Consumer>()!;

        Assert.Same(scenePool, consumer.Pool);
        Assert.Same(registry, consumer.Registry);
        Assert.Same(gamePool, gameWide.Resolve<Pool>());
    }

    [Theory]
    [InlineData(false, "Cannot build Consumer: Construct needs Registry, which is not registered in scene 'Dungeon' or game-wide (object 'enemy')")]
    [InlineData(true, "Cannot build FieldUser: field 'registry' needs Registry, which is not registered in scene 'Dungeon' or game-wide (object 'enemy')")]
    public void MissingRegistrationNamesComponentMemberTypeAndWhereItLooked(bool viaField, string expected)
    {
        var gameWide = new DiContainer(world);
        var scene = world.CreateScene("Dungeon", running: false);
        var sceneContainer = gameWide.CreateChild(scene);
        // With Pool present, Construct gets past its first parameter and fails on Registry, the
        // type both expected messages name.
        sceneContainer.RegisterInstance(new Pool());
        var enemy = scene.CreateObject("enemy");
        if (viaField)
        {
            enemy.AddComponent<FieldUser>();
        }
        else
        {
            AddConsumer(enemy, "enemy");
        }

        var error = Assert.Throws<InjectionException>(() => sceneContainer.InjectScene(scene));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void InterfaceResolvesOnlyWhenRegisteredAsThatInterface()
    {
        var container = new DiContainer(world, world.CreateScene("Base", running: false));
        var pool = new Pool();
        // The type argument is the key: the object is stored under IPool, not under its class.
        // NeedsConcrete is therefore refused even though the registered object is a Pool.
        container.RegisterInstance<IPool>(pool);
        var scene = container.Scene!;
        var byInterface = scene.CreateObject("a").AddComponent<NeedsInterface>();
        var byClass = scene.CreateObject("b").AddComponent<NeedsConcrete>();

        container.Inject(byInterface);
        var error = Assert.Throws<InjectionException>(() => container.Inject(byClass));

        Assert.Same(pool, byInterface.Pool);
        Assert.Contains("needs Pool", error.Message);
    }

    [Fact]
    public void FieldsAreFilledBeforeConstructAndTheContainerResolvesToItself()
    {
        var gameWide = new DiContainer(world);
        gameWide.RegisterInstance(new Registry());
        var scene = world.CreateScene("Dungeon", running: false);
        var sceneContainer = gameWide.CreateChild(scene);
        var user = scene.CreateObject("pool").AddComponent<FieldUser>();

        sceneContainer.InjectScene(scene);

        // The child container gives itself, not its parent, to a DiContainer field.
        Assert.Same(sceneContainer, user.Container);
        Assert.Same(gameWide.Resolve<Registry>(), user.SeenInConstruct);
        Assert.Same(gameWide, gameWide.Resolve<DiContainer>());
        // A container already answers for its own type, so registering another one under
        // DiContainer is refused.
        Assert.Throws<InjectionException>(() => gameWide.RegisterInstance(sceneContainer));
    }

    [Fact]
    public void ConstructOfEveryClassInTheHierarchyRunsBaseFirstAndAnOverrideOnce()
    {
        var container = new DiContainer(world, world.CreateScene("Dungeon", running: false));
        container.RegisterInstance(new Pool());
        container.RegisterInstance(new Registry());
        var boss = container.Scene!.CreateObject("boss").AddComponent<Boss>();
        var sniper = container.Scene.CreateObject("sniper").AddComponent<Sniper>();

        // One pass over the scene injects both objects. Boss logs base class first, so a derived
        // Construct can rely on what its base received.
        container.InjectScene(container.Scene);

        Assert.Equal(new[] { "base", "boss" }, boss.Calls);
        Assert.Equal(new[] { "sniper" }, sniper.Calls);
    }

    /// <summary>
    /// The same component is reached by three routes: directly, through its object and through its
    /// scene. Only the first may call Construct.
    /// </summary>
    [Fact]
    public void ComponentIsInjectedOnlyOnce()
    {
        var container = new DiContainer(world, world.CreateScene("Base", running: false));
        container.RegisterInstance(new Pool());
        container.RegisterInstance(new Registry());
        var consumer = AddConsumer(container.Scene!.CreateObject("c"), "c");

        container.Inject(consumer);
        container.InjectGameObject(consumer.GameObject);
        container.InjectScene(container.Scene);

        Assert.Equal(1, consumer.Constructs);
    }

    [Fact]
    public void BadRegistrationsAndAmbiguousConstructsAreRefused()
    {
        var container = new DiContainer(world, world.CreateScene("Base", running: false));
        container.RegisterInstance(new Pool());
        var ambiguous = container.Scene!.CreateObject("x").AddComponent<TwoConstructs>();

        var twice = Assert.Throws<InjectionException>(() => container.RegisterInstance(new Pool()));
        var overloads = Assert.Throws<InjectionException>(() => container.Inject(ambiguous));

        Assert.Equal("Pool is already registered game-wide", twice.Message);
        Assert.Contains("TwoConstructs declares more than one Construct", overloads.Message);
        // Registry is still unregistered here, so the refusal comes from the mismatch between the
        // type and the Pool instance, not from a duplicate.
        Assert.Throws<ArgumentException>(() => container.RegisterInstance(typeof(Registry), new Pool()));
    }

    /// <summary>
    /// List and label are set after AddComponent returns, so call this where Construct and Awake
    /// have not run yet: in a template callback or in a scene that is not running.
    /// </summary>
    private Consumer AddConsumer(GameObject obj, string label)
    {
        var consumer = obj.AddComponent<Consumer>();
        consumer.Events = events;
        consumer.Label = label;
        return consumer;
    }
}
