using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Base;

/// <summary>
/// A bare running scene with the real resource catalogue and pieces, a fresh player record, a resource
/// pool, the tutorial service and a stand-in hero (a "Player"-tagged ball with a <see cref="PlayerController"/>)
/// that is moved by hand: enough to test drops, zones, rooms and the factory without the rest of the game.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static GameContent? sharedContent;
    private static readonly object ContentGate = new();

    public EconomyWorld(int seed = 5, float heroReach = 0.4f)
    {
        World = new EngineWorld(seed) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Scene = World.CreateScene("Base");
        World.ActiveScene = Scene;
        Container = new DiContainer(World, Scene);
        // Each world starts from a new record: the store behind the shared content is never written.
        Content.PlayerStorage.LoadPlayer();

        var services = Scene.CreateObject("Services");
        Pool = ResourcePieceTemplate.Pool(services, Content);
        Tutorial = services.AddComponent<TutorialSystem>();

        var heroObject = Scene.CreateObject("Hero");
        heroObject.Tag = Tags.Player;
        heroObject.Transform.Position = new Vector3(0f, 0f, -30f);
        HeroBall = heroObject.AddComponent<SphereCollider>();
        HeroBall.Radius = heroReach;
        var shot = heroObject.CreateChild("ShotTarget");
        shot.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        Hero = heroObject.AddComponent<PlayerController>();
        Hero.shotTarget = shot.Transform;

        Container.RegisterInstance(Pool);
        Container.RegisterInstance(Tutorial);
        Container.RegisterInstance(Hero);
    }

    public static GameContent Content
    {
        get
        {
            lock (ContentGate)
            {
                if (sharedContent == null)
                {
                    var log = new Log { WriteToConsole = false };
                    var directory = SharedTempFolder.Create("delvehold-economy-");
                    sharedContent = GameContent.Load(GameContent.DefaultDataDirectory, KeyValueStore.Open(directory, log), log);
                }
                return sharedContent;
            }
        }
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public DiContainer Container { get; }

    public ResourcesPool Pool { get; }

    public TutorialSystem Tutorial { get; }

    public PlayerController Hero { get; }

    public SphereCollider HeroBall { get; }

    public Player Player => Content.PlayerStorage.ConcretePlayer;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void MoveHero(Vector3 position) => Hero.Transform.Position = position;

    /// <summary>Builds objects under a held root, injects them from this world's container, then lets them wake.</summary>
    public T Build<T>(string name, Func<GameObject, T> build)
    {
        var root = Scene.CreateObject(name);
        root.Hold();
        var result = build(root);
        Container.InjectGameObject(root);
        root.ReleaseHold();
        return result;
    }

    /// <summary>Pieces of a type in use, in the order the pool made them.</summary>
    public List<ResourceMover> Busy(ResourceType type)
    {
        var list = new List<ResourceMover>();
        foreach (var piece in Pool.ResourceControllers)
        {
            if (piece.IsBusy && piece.GetResourceType == type)
            {
                list.Add(piece);
            }
        }
        return list;
    }

    public int CountOf(ResourceType type)
    {
        var count = 0;
        foreach (var piece in Pool.ResourceControllers)
        {
            if (piece.GetResourceType == type && !piece.IsDestroyed)
            {
                count++;
            }
        }
        return count;
    }

    public void Dispose()
    {
        World.Shutdown();
        Assert.False(RoomController.HasRoomOpeningListeners, "a room still listens after shutdown");
        var left = GameManager.EventsWithListeners().ToList();
        Assert.True(left.Count == 0, $"still subscribed after shutdown: {string.Join(", ", left)}");
    }
}
