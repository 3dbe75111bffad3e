using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.ResourceCode;

/// <summary>
/// One visible coin, crystal or cylinder, owned by the scene's <see cref="ResourcesPool"/>. It drops and
/// scatters where the hero can collect it, flies to the hero when touched, hops from the hero to a payment
/// point, or hops onto a cell of the crystal grid; it books its own value with the pool.
/// </summary>
/// <remarks>
/// States: idle (hidden, not busy) → dropping (hop, collider off) → lying (slow spin, collider on) →
/// flying to the hero → idle; idle → paying (booked at once) → idle; idle → placing → placed (fast spin,
/// collider on) → flying → idle. The trigger volume is off while the piece hops, so a piece in the air
/// cannot be collected.
/// </remarks>
public sealed class ResourceMover : Component, ITriggerListener
{
    /// <summary>Height the hero is aimed at, above its feet: pieces vanish into its chest, not its boots.</summary>
    public const float TargetHeight = 1f;

    /// <summary>Distance to the aim point at which a flying piece counts as collected.</summary>
    public const float CollectDistance = 0.1f;

    public const float DropRadius = 2f;
    public const float PaymentRadius = 1f;
    public const float HopHeight = 1f;

    public float moveSpeed = 10f;
    public float timeInteraction = 0.5f;
    public AnimationCurve resourceMoveCurve = AnimationCurve.Constant(0f);
    public float yMultiplier = 4f;
    public GameObject? resourceBody;
    public ParticleSystem? sfx;
    public Collider? resourceCollider;

    private Transform? poolContainer;
    private RoutineHandle moveCoroutine;
    private Vector3 tmpPosition;
    private int resourceCount;
    private ResourcesPool? resourcesPool;
    private StorageUnit? storageUnit;
    private Action? landedDrop;
    private Action? landedPlaced;
    private Action? landedPayment;
    private Action? landedCylinder;
    private Action? cylinderCallback;

    /// <summary>In use: handed out by the pool and not yet back.</summary>
    public bool IsBusy { get; private set; }

    public ResourceType GetResourceType { get; private set; }

    /// <summary>The hero may collect the piece now (a touch starts its flight).</summary>
    public bool CanReact { get; private set; }

    /// <summary>The value the piece carries.</summary>
    public int ResourceCount => resourceCount;

    /// <summary>The crystal-grid cell this piece lies on, until the hero touches it.</summary>
    public StorageUnit? StorageUnit => storageUnit;

    /// <summary>Whether the piece is on its way to the hero.</summary>
    public bool IsFlying => moveCoroutine.IsRunning;

    /// <summary>The point the flight aims at this frame, curve rise included.</summary>
    public Vector3 AimPoint => tmpPosition;

    public void Init(ResourceType type, Transform container, ResourcesPool pool)
    {
        resourcesPool = pool;
        GetResourceType = type;
        poolContainer = container;
        CanReact = false;
        HideResource();
    }

    /// <summary>Drops a piece worth <paramref name="count"/> at a point: it hops out 2 units and lies spinning.</summary>
    public void ShowResource(Vector3 position, int count)
    {
        resourceCount = count;
        IsBusy = true;
        CanReact = true;
        Place(position);
        ShowBody();
        Transform.TweenJump(OnFloor(position, position + RandomOffset(DropRadius)), HopHeight, 1, timeInteraction).OnComplete(landedDrop ??= LandDrop);
        sfx?.Play();
    }

    /// <summary>A payment worth <paramref name="count"/> hops from the hero to a point; it is booked as it leaves.</summary>
    public void TakeResource(Vector3 from, Vector3 to, int count)
    {
        BeginPayment(from, count);
        Transform.TweenJump(to, HopHeight, 1, timeInteraction).OnComplete(landedPayment ??= HideResource);
        resourcesPool?.Spend(GetResourceType, resourceCount);
    }

    /// <summary>One cylinder hops from the hero to a rack slot; <paramref name="callback"/> runs after it lands.</summary>
    public void TakeResource(Vector3 from, Vector3 to, Action? callback)
    {
        BeginPayment(from, 1);
        cylinderCallback = callback;
        Transform.TweenJump(to, HopHeight, 1, timeInteraction).OnComplete(landedCylinder ??= LandCylinder);
        resourcesPool?.Spend(GetResourceType, resourceCount);
    }

    /// <summary>A crystal hops onto a grid cell and waits there to be collected; nothing is booked yet.</summary>
    public void ShowAndMoveResource(Vector3 from, Vector3 to, StorageUnit unit)
    {
        storageUnit = unit;
        resourceCount = 1;
        IsBusy = true;
        CanReact = false;
        Place(from);
        Spin(timeInteraction);
        ShowBody();
        Transform.TweenJump(to, HopHeight, 1, timeInteraction).OnComplete(landedPlaced ??= LandPlaced);
    }

    /// <summary>Starts the flight to the hero; a piece on a grid cell frees the cell first.</summary>
    public void PickUp(Transform target)
    {
        if (storageUnit != null)
        {
            var unit = storageUnit;
            storageUnit = null;
            unit.ReleaseUnit();
        }
        if (moveCoroutine.IsRunning)
        {
            StopRoutine(moveCoroutine);
        }
        moveCoroutine = StartRoutine(PlayPlayerPickUp(target));
    }

    public void HideResource()
    {
        CanReact = false;
        Transform.KillTweens();
        if (resourceBody != null)
        {
            resourceBody.SetActive(false);
        }
        SetCollider(false);
        IsBusy = false;
        if (poolContainer != null)
        {
            Transform.SetParent(poolContainer);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (CanReact && other.Tag == Tags.Player)
        {
            PickUp(other.Transform);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private IEnumerator PlayPlayerPickUp(Transform target)
    {
        sfx?.Stop();
        CanReact = false;
        SetCollider(false);
        var timer = 0f;
        while (true)
        {
            var t = MathUtil.Clamp01(timer / timeInteraction);
            var goal = target.Position + new Vector3(0f, TargetHeight, 0f);
            tmpPosition = goal + new Vector3(0f, resourceMoveCurve.Evaluate(t) * yMultiplier, 0f);
            Transform.Position = MathUtil.MoveTowards(Transform.Position, tmpPosition, moveSpeed * Time.DeltaTime);
            var distance = Vector3.Distance(Transform.Position, goal);
            timer += Time.DeltaTime;
            yield return null;
            if (distance <= CollectDistance)
            {
                resourcesPool?.PickUp(GetResourceType, resourceCount);
                SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundCues.PickupOf(GetResourceType), Transform.Position);
                HideResource();
                yield break;
            }
        }
    }

    private void BeginPayment(Vector3 from, int count)
    {
        resourceCount = count;
        IsBusy = true;
        CanReact = false;
        Place(from + RandomOffset(PaymentRadius));
        Spin(timeInteraction);
        ShowBody();
    }

    private void LandDrop()
    {
        Spin(timeInteraction * 3f);
        SetCollider(true);
    }

    private void LandPlaced()
    {
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.CrystalLand, Transform.Position);
        CanReact = true;
        SetCollider(true);
    }

    private void LandCylinder()
    {
        var callback = cylinderCallback;
        cylinderCallback = null;
        HideResource();
        callback?.Invoke();
    }

    private void Place(Vector3 position)
    {
        Transform.KillTweens();
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>An endless turn about the vertical axis, one turn per <paramref name="period"/> seconds.</summary>
    private void Spin(float period) =>
        Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), period, RotateMode.Beyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

    private void ShowBody()
    {
        if (resourceBody != null)
        {
            resourceBody.SetActive(true);
        }
    }

    private void SetCollider(bool on)
    {
        if (resourceCollider == null)
        {
            return;
        }
        resourceCollider.Enabled = on;
        if (on)
        {
            resourceCollider.ResetSweep();
        }
    }

    /// <summary>
    /// Where a hop from <paramref name="from"/> toward <paramref name="landing"/> may come down: short of
    /// the walkable floor's edge, so a piece never lands inside a wall where the hero could not touch it.
    /// </summary>
    private Vector3 OnFloor(Vector3 from, Vector3 landing)
    {
        var navigation = World.GetSystem<NavigationSystem>();
        if (navigation.FindMesh(from) == null || !navigation.Raycast(from, landing, out var edge))
        {
            return landing;
        }
        return new Vector3(edge.Position.X, landing.Y, edge.Position.Z);
    }

    private Vector3 RandomOffset(float radius)
    {
        var angle = (float)World.Random.NextDouble() * MathF.PI * 2f;
        return new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
    }
}
