using System.Numerics;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Base;

/// <summary>
/// A bare running scene with the scene services the world's small components use, the game's real data
/// (for the player record and the balance), and walkers: tagged colliders moved by hand.
/// </summary>
internal sealed class WorldBench : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string folder;

    public WorldBench(int seed = 3)
    {
        World = new EngineWorld(seed) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("delvehold-bench-").FullName;
        Content = GameContent.Load(GameContent.DefaultDataDirectory, KeyValueStore.Open(folder, World.Log), World.Log);
        Scene = World.CreateScene("Bench", running: false);
        World.ActiveScene = Scene;
        Container = new DiContainer(World, Scene);
        var services = Scene.CreateObject("Services");
        Resources = services.AddComponent<ResourcesPool>();
        Tutorial = services.AddComponent<TutorialSystem>();
        Particles = services.AddComponent<ParticlePool>();
        Splashes = services.AddComponent<CodeBase.World.InfoSplashPool>();
        Splashes.infoSplashPrefab = InfoSplashTemplate.Create();
        Particles.particles = ParticleTemplates.All();
        Container.RegisterInstance(Resources);
        Container.RegisterInstance(Tutorial);
        Container.RegisterInstance(Particles);
        Container.RegisterInstance(Splashes);
    }

    public EngineWorld World { get; }

    public GameContent Content { get; }

    public Scene Scene { get; }

    public DiContainer Container { get; }

    public ResourcesPool Resources { get; }

    public TutorialSystem Tutorial { get; }

    public ParticlePool Particles { get; }

    public CodeBase.World.InfoSplashPool Splashes { get; }

    /// <summary>Gives every component built so far its references, then lets the scene wake, as a loaded scene does.</summary>
    public void Start()
    {
        Container.InjectScene(Scene);
        Scene.Run();
    }

    /// <summary>A unit's stand-in: a solid sphere with a tag, standing where it is put.</summary>
    public GameObject Walker(string tag, Vector3 position)
    {
        var walker = Scene.CreateObject(tag + "Walker");
        walker.Tag = tag;
        walker.Transform.Position = position;
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        return walker;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose()
    {
        World.Shutdown();
        Directory.Delete(folder, recursive: true);
    }
}
