using System.Numerics;
using CodeBase.Effects;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;

namespace Delvehold.Game.Tests.combat;

/// <summary>
/// A bare world with one running scene and the scene services a fight needs, registered in a scene
/// container: enough to test targets, bullets and enemies without the rest of the game.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public CombatWorld(int seed = 11)
    {
        World = new Delvehold.Engine.Core.World(seed) { RethrowComponentExceptions = true };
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

    public Delvehold.Engine.Core.World World { get; }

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

    /// <summary>A target standing at a point, with a solid collider on its root as an enemy's has.</summary>
    public DummyTarget Dummy(Vector3 position, int hp = 10, string name = "Dummy", float radius = 0.5f)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = radius;
        var target = obj.AddComponent<DummyTarget>();
        target.hp = hp;
        return target;
    }

    public void Dispose() => World.Shutdown();
}
