using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace CodeBase.ResourceCode;

/// <summary>
/// The scene's pool of resource pieces and the one place where resources enter and leave the player
/// record. Drops, payments and placements reach it as requests through its events; it answers them with
/// pooled pieces, which book their own value through <see cref="PickUp"/> and <see cref="Spend"/>.
/// </summary>
/// <remarks>
/// An amount is shown as at most <see cref="maximumCoinCount"/> pieces whose values never decrease and
/// sum to the amount (see <see cref="PieceValue"/>). Pieces are made when the pool is enabled and one at a
/// time when every piece of a type is busy; they are destroyed only when the pool is prepared again.
/// </remarks>
public sealed class ResourcesPool : Component
{
    public ResourcesStorage? resourcesStorage;
    public PlayerStorage? playerStorage;
    public Transform? resourcesContainer;
    public int startPoolCount = 20;
    public int maximumCoinCount = 5;
    public float splashDelay = 0.05f;

    private readonly List<ResourceMover> resourceControllers = new();
    private WaitForSeconds? resourceSplashDelay;

    /// <summary>Place a crystal piece on a storage unit of the factory: type, from, to, the unit.</summary>
    public event Action<ResourceType, Vector3, Vector3, StorageUnit>? SpawnAndPlaceAction;

    /// <summary>Drop an amount of a resource at a point.</summary>
    public event Action<ResourceType, Vector3, int>? SpawnDropAction;

    /// <summary>Take an amount from the player towards a point: type, from, to, amount.</summary>
    public event Action<ResourceType, Vector3, Vector3, int>? TakeResourceAction;

    /// <summary>Take one cylinder from the player towards a point, calling back when it lands.</summary>
    public event Action<Vector3, Vector3, Action?>? TakeCylinderAction;

    /// <summary>The player's count of a type changed by a pickup (positive) or a payment (negative).</summary>
    public event Action<ResourceType, int>? ResourceChangeAction;

    public bool HasSpawnDropListeners => SpawnDropAction != null;

    /// <summary>Every piece the pool owns, in creation order.</summary>
    public IReadOnlyList<ResourceMover> ResourceControllers => resourceControllers;

    public void RaiseSpawnDrop(ResourceType type, Vector3 position, int count) => SpawnDropAction?.Invoke(type, position, count);

    public void RaiseSpawnAndPlace(ResourceType type, Vector3 from, Vector3 to, StorageUnit unit) => SpawnAndPlaceAction?.Invoke(type, from, to, unit);

    public void RaiseTakeResource(ResourceType type, Vector3 from, Vector3 to, int count) => TakeResourceAction?.Invoke(type, from, to, count);

    public void RaiseTakeCylinder(Vector3 from, Vector3 to, Action? callback) => TakeCylinderAction?.Invoke(from, to, callback);

    public void RaiseResourceChange(ResourceType type, int change) => ResourceChangeAction?.Invoke(type, change);

    /// <summary>How many pieces an amount is shown as: none for nothing, one per unit up to the cap, else the cap.</summary>
    public static int PieceCount(int count, int maximum) => count <= 0 || maximum < 1 ? 0 : Math.Min(count, maximum);

    /// <summary>
    /// The value of piece <paramref name="index"/> of <paramref name="pieces"/> when <paramref name="remainder"/>
    /// is still unshown: an even share of what is left, so values never decrease and the last takes the rest.
    /// </summary>
    public static int PieceValue(int remainder, int index, int pieces) => remainder / (pieces - index);

    /// <summary>A piece reached the hero: its value enters the record.</summary>
    public void PickUp(ResourceType type, int count)
    {
        playerStorage?.ConcretePlayer.AddResource(type, count);
        RaiseResourceChange(type, count);
    }

    /// <summary>A piece left the hero towards a payment: its value leaves the record at once.</summary>
    public void Spend(ResourceType type, int count)
    {
        playerStorage?.ConcretePlayer.AddResource(type, -count);
        RaiseResourceChange(type, -count);
    }

    public void SpawnDrop(ResourceType type, Vector3 position, int count)
    {
        if (PieceCount(count, maximumCoinCount) > 0)
        {
            StartRoutine(SpawnResources(type, position, count));
        }
    }

    public void SpawnAndPlace(ResourceType type, Vector3 from, Vector3 to, StorageUnit unit) =>
        GetFreeResource(type)?.ShowAndMoveResource(from, to, unit);

    public void TakeResourceReaction(ResourceType type, Vector3 from, Vector3 to, int count)
    {
        var pieces = PieceCount(count, maximumCoinCount);
        var remainder = count;
        for (var i = 0; i < pieces; i++)
        {
            var value = PieceValue(remainder, i, pieces);
            remainder -= value;
            TakeResource(type, from, to, value);
        }
    }

    public void TakeResource(ResourceType type, Vector3 from, Vector3 to, int count) => GetFreeResource(type)?.TakeResource(from, to, count);

    public void TakeCylinderReaction(Vector3 from, Vector3 to, Action? callback) =>
        GetFreeResource(ResourceType.Cylinder)?.TakeResource(from, to, callback);

    public void ShowResource(ResourceType type, Vector3 position, int count) => GetFreeResource(type)?.ShowResource(position, count);

    /// <summary>The first idle piece of the type, made if every piece of it is busy; none if the catalogue lacks the type.</summary>
    public ResourceMover? GetFreeResource(ResourceType type)
    {
        var free = FindIdle(type);
        if (free != null)
        {
            return free;
        }
        return AddResource(type) ? FindIdle(type) : null;
    }

    /// <summary>Makes one more piece of the type; false (and a log line) when the catalogue has no usable record of it.</summary>
    public bool AddResource(ResourceType type)
    {
        var record = resourcesStorage?.GetConcreteResource(type);
        if (record?.ConcreteResourceMover == null)
        {
            Log.Error($"{Name}: the resource catalogue has no piece for {type}; the request is ignored");
            return false;
        }
        var container = resourcesContainer ?? Transform;
        var piece = record.ConcreteResourceMover.Instantiate(container).GetComponent<ResourceMover>();
        if (piece == null)
        {
            Log.Error($"{Name}: the piece '{record.ConcreteResourceMover.Name}' for {type} has no {nameof(ResourceMover)}; the request is ignored");
            return false;
        }
        piece.Init(type, container, this);
        resourceControllers.Add(piece);
        return true;
    }

    /// <summary>Destroys every piece, in flight or not, and makes the start stock of each record afresh.</summary>
    public void PreparePool()
    {
        for (var i = 0; i < resourceControllers.Count; i++)
        {
            World.Destroy(resourceControllers[i].GameObject);
        }
        resourceControllers.Clear();
        if (resourcesStorage == null)
        {
            return;
        }
        var records = resourcesStorage.ResourcesList;
        for (var r = 0; r < records.Count; r++)
        {
            for (var i = 0; i < startPoolCount; i++)
            {
                if (!AddResource(records[r].GetResourceType))
                {
                    break;
                }
            }
        }
    }

    protected override void OnEnable()
    {
        resourceSplashDelay = new WaitForSeconds(splashDelay);
        PreparePool();
        SpawnAndPlaceAction += SpawnAndPlace;
        SpawnDropAction += SpawnDrop;
        TakeResourceAction += TakeResourceReaction;
        TakeCylinderAction += TakeCylinderReaction;
    }

    protected override void OnDisable()
    {
        SpawnAndPlaceAction -= SpawnAndPlace;
        SpawnDropAction -= SpawnDrop;
        TakeResourceAction -= TakeResourceReaction;
        TakeCylinderAction -= TakeCylinderReaction;
    }

    private ResourceMover? FindIdle(ResourceType type)
    {
        for (var i = 0; i < resourceControllers.Count; i++)
        {
            var piece = resourceControllers[i];
            if (!piece.IsBusy && piece.GetResourceType == type && !piece.IsDestroyed)
            {
                return piece;
            }
        }
        return null;
    }

    private IEnumerator SpawnResources(ResourceType type, Vector3 position, int count)
    {
        var pieces = PieceCount(count, maximumCoinCount);
        var remainder = count;
        for (var i = 0; i < pieces; i++)
        {
            var value = PieceValue(remainder, i, pieces);
            remainder -= value;
            ShowResource(type, position, value);
            yield return resourceSplashDelay;
        }
    }
}
