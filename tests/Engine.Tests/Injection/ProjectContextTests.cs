/*
 * Checks how ProjectContext, SceneManager and DiContainer work together while scenes load, run and
 * unload. InstallGameWide runs GameInstaller, which builds the services that outlive scenes;
 * RegisterLevel stores a scene builder whose LevelInstaller adds the level's own services; Load
 * steps the world until that scene is active. The Logged components write "name.callback" entries
 * to one shared list, from which the tests read the order of events. InstallGameWide has to come
 * before Load, because the level's Hero needs the game-wide Music.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Tests.Injection;

public sealed class ProjectContextTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One test expects an InjectionException to come out of world.Step, so exceptions must not
    /// stop inside the world.
    /// </summary>
    private readonly EngineWorld world = new() { RethrowComponentExceptions = true };
    private readonly SceneManager scenes;
    private readonly ProjectContext project;
    private readonly List<string> events = new();

    public ProjectContextTests()
    {
        world.Log.WriteToConsole = false;
        project = world.GetSystem<ProjectContext>();
        scenes = world.GetSystem<SceneManager>();
        // Short loads and unloads stay well inside the 100 frames StepUntil allows and the ten
        // steps of the failing-load test.
        scenes.LoadFrames = 2;
        scenes.UnloadFrames = 1;
    }

    /// <summary>A component that writes its Construct, Awake, OnEnable and OnDestroy to the test's list.</summary>
    public abstract class Logged : Component
    {
        public List<string> Events = new();

        /// <summary>
        /// The prefix is the object's name, not the class: the BulletPool on object "pool" logs
        /// "pool.Construct", while the Hero built from template "Hero" logs "Hero.Construct".
        /// </summary>
        protected void Note(string what) => Events.Add($"{Name}.{what}");

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void OnDestroy() => Note("OnDestroy");
    }

    public sealed class Music : Logged
    {
        /// <summary>
        /// Has no parameters, yet is still called and logged, which shows when injection reached
        /// this object.
        /// </summary>
        private void Construct() => Note("Construct");
    }

    public sealed class Menu : Logged
    {
        public Music? Music;

        private void Construct(Music music)
        {
            Music = music;
            Note("Construct");
        }
    }

    public sealed class GameInstaller : Installer
    {
        public Template MusicTemplate = null!;
        public Template MenuTemplate = null!;

        public override void InstallBindings(DiContainer container)
        {
            // The order matters: Menu's Construct asks for Music, so Music must be built and
            // registered before Menu is instantiated. Swapped, the second build would fail on a
            // missing service.
            container.RegisterInstance(container.Instantiate(MusicTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<Music>()!);
            container.RegisterInstance(container.Instantiate(MenuTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<Menu>()!);
        }
    }

    public sealed class BulletPool : Logged
    {
        /// <summary>
        /// Filled with the container of the pool's own scene, through which Start can create
        /// objects that receive that scene's services.
        /// </summary>
        [Inject] public DiContainer Container = null!;
        public Template BulletTemplate = null!;

        private void Construct() => Note("Construct");

        /// <summary>
        /// Start comes after injection, so Container is set. The bullet is thus a run-time object,
        /// constructed after the scene has woken.
        /// </summary>
        protected override void Start() => Container.Instantiate(BulletTemplate, Vector3.Zero, Quaternion.Identity);
    }

    public sealed class Bullet : Logged
    {
        public BulletPool? Pool;

        /// <summary>
        /// BulletPool is registered only by LevelInstaller, so a bullet can be built through a
        /// level's container but not through the game-wide one.
        /// </summary>
        private void Construct(BulletPool pool)
        {
            Pool = pool;
            Note("Construct");
        }
    }

    public sealed class Hero : Logged
    {
        public BulletPool? Pool;
        public Music? Music;
        public int Constructs;

        /// <summary>
        /// Takes one service from the scene and one from the game-wide container, so a single call
        /// exercises both lookups.
        /// </summary>
        private void Construct(BulletPool pool, Music music)
        {
            Constructs++;
            Pool = pool;
            Music = music;
            Note("Construct");
        }
    }

    /// <summary>
    /// Needs a Hero that does not exist while the scene builder runs. It works only because
    /// LevelInstaller creates and registers one before the scene's objects are constructed.
    /// </summary>
    public sealed class Zone : Logged
    {
        public Hero? Hero;

        private void Construct(Hero hero)
        {
            Hero = hero;
            Note("Construct");
        }
    }

    public sealed class LevelInstaller : Installer
    {
        public List<string> Events = new();
        public BulletPool Pool = null!;
        public Transform Spawn = null!;
        public Template HeroTemplate = null!;

        /// <summary>
        /// Pool goes in first because instantiating the hero calls its Construct, which asks for
        /// it. The pool's own Construct has not run by then, so Hero may store the reference but
        /// not count on a ready pool. The hero is registered last, in time for Zone.
        /// </summary>
        public override void InstallBindings(DiContainer container)
        {
            Events.Add("installer.InstallBindings");
            container.RegisterInstance(Pool);
            var hero = container.Instantiate(HeroTemplate, Spawn.Position, Quaternion.Identity, Spawn);
            container.RegisterInstance(hero.GetComponent<Hero>()!);
        }
    }

    [Fact]
    public void GameWideInstallersRunOnceAndLaterServicesReceiveEarlierOnes()
    {
        InstallGameWide();

        Assert.Equal(
            new[] { "Music.Construct", "Music.Awake", "Music.OnEnable", "Menu.Construct", "Menu.Awake", "Menu.OnEnable" },
            events);
        var menu = project.Container.Resolve<Menu>();
        Assert.Same(project.Container.Resolve<Music>(), menu.Music);
        Assert.Same(project.Scene, menu.GameObject.Scene);
        Assert.NotSame(project.Scene, world.ActiveScene);
        // A second Install is refused even for an empty template, so game-wide services cannot be
        // set up twice.
        Assert.Throws<InvalidOperationException>(() => project.Install(new Template("again", _ => { })));
    }

    [Fact]
    public void ActivatingSceneRunsItsInstallerThenConstructsEverythingThenWakes()
    {
        InstallGameWide();
        RegisterLevel("Dungeon");
        // Drops the Music and Menu entries so that the indexes below count from the level's first
        // event.
        events.Clear();

        var scene = Load("Dungeon");

        var hero = scene.FindComponent<Hero>()!;
        var zone = scene.FindComponent<Zone>()!;
        var pool = scene.FindComponent<BulletPool>()!;
        // Hero comes before the scene's own objects because the installer instantiates it.
        // Together these are entries 0 to 3, so the first Awake must be entry 4.
        Assert.Equal(
            new[] { "installer.InstallBindings", "Hero.Construct", "pool.Construct", "zone.Construct" },
            events.Take(4));
        var firstWake = events.FindIndex(e => e.EndsWith(".Awake"));
        Assert.Equal(4, firstWake);
        // Bullets are exempt: BulletPool.Start creates them after the scene is awake, so their
        // Construct rightly comes late.
        Assert.DoesNotContain(events.Skip(firstWake), e => e.EndsWith(".Construct") && !e.StartsWith("Bullet"));
        Assert.Equal(1, hero.Constructs);
        Assert.Same(pool, hero.Pool);
        Assert.Same(project.Container.Resolve<Music>(), hero.Music);
        Assert.Same(hero, zone.Hero);
        Assert.Equal("spawn", hero.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void ObjectsCreatedAtRunTimeThroughTheSceneContainerGetTheScenesServices()
    {
        InstallGameWide();
        RegisterLevel("Dungeon");

        var scene = Load("Dungeon");

        var pool = scene.FindComponent<BulletPool>()!;
        Assert.Same(project.ContainerFor(scene), pool.Container);
        // The bullet exists by now because Load runs one more frame after the load is done.
        var bullet = scene.FindComponent<Bullet>()!;
        Assert.Same(pool, bullet.Pool);
        Assert.True(events.IndexOf("Bullet.Construct") < events.IndexOf("Bullet.Awake"));
    }

    /// <summary>
    /// Base has a Zone but no installer. Dungeon stays loaded with a Hero registered, so success
    /// here would mean a lookup had leaked from one scene to another.
    /// </summary>
    [Fact]
    public void SceneCannotReceiveAnotherScenesServices()
    {
        InstallGameWide();
        RegisterLevel("Dungeon");
        scenes.Register("Base", s =>
        {
            var zone = s.CreateObject("zone").AddComponent<Zone>();
            zone.Events = events;
        });
        Load("Dungeon");
        events.Clear();

        scenes.LoadSceneAsync("Base");
        var error = Assert.Throws<InjectionException>(() =>
        {
            // The load fails inside a Step, when the scene's objects are injected; ten steps are
            // ample for a two-frame load.
            for (var i = 0; i < 10; i++)
            {
                world.Step(Frame);
            }
        });

        Assert.Equal("Cannot build Zone: Construct needs Hero, which is not registered in scene 'Base' or game-wide (object 'zone')", error.Message);
        Assert.Null(scenes.GetSceneByName("Base"));
        // An empty list shows that the zone was neither constructed nor woken, and that Dungeon's
        // objects were not destroyed by the failed load.
        Assert.Empty(events);
    }

    [Fact]
    public void UnloadedSceneTakesItsObjectsAndRegistrationsAlong()
    {
        InstallGameWide();
        RegisterLevel("Dungeon");
        var first = Load("Dungeon");
        var firstHero = first.FindComponent<Hero>()!;
        var firstContainer = project.ContainerFor(first);
        events.Clear();

        var unload = scenes.UnloadSceneAsync(first);
        StepUntil(() => unload.IsDone);
        // Loading the same name runs the builder again, so objects, container and registrations
        // all have to be new.
        var second = Load("Dungeon");

        Assert.True(firstHero.IsDestroyed);
        Assert.Contains("Hero.OnDestroy", events);
        Assert.Contains("Bullet.OnDestroy", events);
        Assert.Contains("pool.OnDestroy", events);
        // The hero was registered only in its scene's container and must not have reached the
        // game-wide one.
        Assert.False(project.Container.IsRegistered(typeof(Hero)));
        var secondContainer = project.ContainerFor(second);
        Assert.NotSame(firstContainer, secondContainer);
        Assert.NotSame(firstHero, secondContainer.Resolve<Hero>());
        Assert.Same(second.FindComponent<Hero>(), second.FindComponent<Zone>()!.Hero);
        // Menu lives in the project's scene, so unloading a level leaves it alive.
        Assert.NotNull(project.Container.Resolve<Menu>().GameObject);
        Assert.False(project.Container.Resolve<Menu>().IsDestroyed);
    }

    /// <summary>
    /// The event lists and templates are assigned in the template callbacks, before any Construct
    /// or InstallBindings can use them.
    /// </summary>
    private void InstallGameWide()
    {
        var music = new Template("Music", root => root.AddComponent<Music>().Events = events);
        var menu = new Template("Menu", root => root.AddComponent<Menu>().Events = events);
        project.Install(new Template("Bootstrap", root =>
        {
            var installer = root.AddComponent<GameInstaller>();
            installer.MusicTemplate = music;
            installer.MenuTemplate = menu;
        }));
    }

    /// <summary>
    /// The builder only places objects and passes references; services are handed out when the
    /// scene is activated. It runs anew for each load, while the two templates are shared between
    /// loads.
    /// </summary>
    private void RegisterLevel(string name)
    {
        var bullet = new Template("Bullet", root => root.AddComponent<Bullet>().Events = events);
        var hero = new Template("Hero", root => root.AddComponent<Hero>().Events = events);
        scenes.Register(name, s =>
        {
            var pool = s.CreateObject("pool").AddComponent<BulletPool>();
            pool.Events = events;
            pool.BulletTemplate = bullet;
            var spawn = s.CreateObject("spawn");
            spawn.Transform.Position = new Vector3(3, 0, 4);
            s.CreateObject("zone").AddComponent<Zone>().Events = events;
            var installer = s.CreateObject("installer").AddComponent<LevelInstaller>();
            installer.Events = events;
            installer.Pool = pool;
            installer.Spawn = spawn.Transform;
            installer.HeroTemplate = hero;
        });
    }

    /// <summary>
    /// The extra step gives BulletPool.Start a frame to create its bullet, which tests then look up
    /// in the scene.
    /// </summary>
    private Scene Load(string name)
    {
        var load = scenes.LoadSceneAsync(name);
        StepUntil(() => load.IsDone);
        world.Step(Frame);
        return load.Scene!;
    }

    /// <summary>
    /// Checks before each step, so a condition that already holds costs no frame. The last check
    /// covers success on the 100th step. The condition is called repeatedly and must have no side
    /// effects.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 100 && !condition(); i++)
        {
            world.Step(Frame);
        }
        Assert.True(condition(), "operation did not finish within 100 frames");
    }
}
