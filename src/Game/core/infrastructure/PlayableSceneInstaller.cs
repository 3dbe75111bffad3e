using System.Numerics;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.CommonCode.Infrastructure;

/// <summary>
/// What the base's and the dungeon's installers share: register the scene's five services, then create
/// the scene's hero last, so its Construct can receive them.
/// </summary>
public abstract class PlayableSceneInstaller : Installer
{
    public Transform? heroSpawn;
    public Template? heroPrefab;
    public TargetStorage? targetStorage;
    public BulletPool? bulletPool;
    public ParticlePool? particlePool;
    public ResourcesPool? resourcesPool;
    public InfoSplashPool? infoSplashPool;

    /// <summary>Whether this scene is a dungeon; the hero behaves differently there.</summary>
    protected abstract bool IsDungeon { get; }

    public override void InstallBindings(DiContainer container)
    {
        container.RegisterInstance(Required(particlePool, nameof(particlePool)));
        container.RegisterInstance(Required(targetStorage, nameof(targetStorage)));
        container.RegisterInstance(Required(bulletPool, nameof(bulletPool)));
        container.RegisterInstance(Required(resourcesPool, nameof(resourcesPool)));
        container.RegisterInstance(Required(infoSplashPool, nameof(infoSplashPool)));

        var spawn = Required(heroSpawn, nameof(heroSpawn));
        var hero = container.Instantiate(Required(heroPrefab, nameof(heroPrefab)), spawn.Position, Quaternion.Identity, spawn);
        var controller = hero.GetComponent<PlayerController>()
                         ?? throw new InvalidOperationException($"hero template '{heroPrefab!.Name}' has no PlayerController");
        controller.Init(IsDungeon);
        container.RegisterInstance(controller);
    }

    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{GetType().Name} in scene '{GameObject.Scene.Name}' has no {field}");
}
