using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Physics;

/// <summary>
/// A volume that rays hit, character movers and rigid bodies stand on and bump into, and that reports trigger
/// contacts. It takes part in physics while it is active and enabled: it joins its world's
/// <see cref="PhysicsWorld"/> when enabled and leaves it when disabled. Its size follows the transform's world
/// (lossy) scale; its tag and layer are its object's.
/// </summary>
/// <remarks>
/// A collider belongs to a body when a <see cref="Rigidbody"/> or <see cref="CharacterMover"/> sits on its object or a
/// parent: trigger calls then also go to the body's object, and colliders of the same body never touch each other.
/// </remarks>
public abstract class Collider : Component
{
    internal GridSlot GridSlot;
    internal int RegistryIndex = -1;
    internal uint Serial;
    internal Vector3 SweepFrom;
    internal int QueryStamp;
    internal int ShapeStamp;
    internal int BinnedStamp = -1;

    private Vector3 center;
    private bool isTrigger;
    private int shapeVersion;
    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;
    private WorldShape shape;
    private PhysicsWorld? physics;
    private Component? body;
    private int bodyTransformVersion = -1;
    private int bodyEpoch = -1;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports contacts and lets everything pass; only other colliders block movers and bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    public string Tag => GameObject.Tag;

    public int Layer => GameObject.Layer;

    /// <summary>The world axis-aligned bounds of the shape as the transform places it now.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly var s = ref CurrentShape;
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body as Rigidbody;

    internal bool IsRegistered => RegistryIndex >= 0;

    /// <summary>The physics of the collider's world, looked up once.</summary>
    internal PhysicsWorld Physics => physics ??= World.GetSystem<PhysicsWorld>();

    /// <summary>Whether the collider still counts for new contacts: registered and not on its way out.</summary>
    internal bool IsLive => RegistryIndex >= 0 && !IsDestroyed && !GameObject.IsDestroyed;

    /// <summary>The rigid body or character mover this collider moves with, found on its object or a parent.</summary>
    internal Component? Body
    {
        get
        {
            var version = Transform.Version;
            var epoch = Physics.BodyEpoch;
            if (version != bodyTransformVersion || epoch != bodyEpoch)
            {
                body = FindBody();
                bodyTransformVersion = version;
                bodyEpoch = epoch;
            }
            return body;
        }
    }

    /// <summary>The shape where the transform places it now, recomputed only when the transform or a size changed.</summary>
    internal ref readonly WorldShape CurrentShape
    {
        get
        {
            var version = Transform.Version;
            if (version != cachedTransformVersion || shapeVersion != cachedShapeVersion)
            {
                shape = ComputeShape(Transform);
                cachedTransformVersion = version;
                cachedShapeVersion = shapeVersion;
                ShapeStamp++;
            }
            return ref shape;
        }
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer and even if it is a trigger.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero)
        {
            return false;
        }
        if (!ShapeMath.Raycast(CurrentShape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            return false;
        }
        hit = new RaycastHit { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    /// <summary>
    /// Forgets where the collider stood at the last physics step, so the next step tests it only where it is
    /// now. Call it after placing a collider somewhere new (a pooled bullet fired again), or the jump would be
    /// tested as a path and report everything in between.
    /// </summary>
    public void ResetSweep() => SweepFrom = CurrentShape.Center;

    protected override void OnEnable()
    {
        Physics.Register(this);
    }

    protected override void OnDisable() => physics?.Unregister(this);

    /// <summary>The shape in world space for the transform as it is now.</summary>
    internal abstract WorldShape ComputeShape(Transform transform);

    /// <summary>Subclasses call this whenever a value that changes the shape is set.</summary>
    protected void ShapeChanged() => shapeVersion++;

    private Component? FindBody()
    {
        if (this is CharacterMover)
        {
            return this;
        }
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody or CharacterMover && !components[i].IsDestroyed)
                {
                    return components[i];
                }
            }
        }
        return null;
    }

    /// <summary>The world scale without signs: a mirrored object has the same size.</summary>
    private protected static Vector3 AbsoluteScale(Transform transform) => Vector3.Abs(transform.LossyScale);
}
