using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Physics;

/// <summary>
/// Makes its object a loose physical thing: forces and impulses move it, gravity pulls it, drag and friction
/// slow it, and it rests on and slides along solid colliders instead of passing through them. Its shape for
/// that is the first solid collider on its own object (without one it moves freely). It does not turn: pushes
/// off its centre move it like pushes through it. Bodies do not collide with each other, only with colliders
/// that have no body, character movers and kinematic bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    private const int MaxSubsteps = 16;
    private const int ResolvePasses = 4;

    private readonly List<Collider> blockers = new();
    private PhysicsWorld? physics;
    private float mass = 1f;
    private Vector3 pendingAcceleration;

    /// <summary>Mass in kilograms; impulses and forces are divided by it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
            }
            mass = value;
        }
    }

    /// <summary>Slowing in the air: each step divides the speed by 1 + Drag × the step's time (0 keeps it).</summary>
    public float Drag { get; set; }

    /// <summary>
    /// Sliding friction against whatever it rests on: the speed along a surface drops by this times the speed
    /// the surface takes away from pushing into it, so on flat ground a sliding body slows by Friction × gravity.
    /// </summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>A kinematic body is moved only by its transform (tweens, code) and ignores forces and gravity.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Whether it rested on something walkable during the last step.</summary>
    public bool IsGrounded { get; private set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>The same as <see cref="AddForce"/>: the body does not turn, so where the push lands does not matter.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => AddForce(force, mode);

    protected override void Awake()
    {
        World.GetSystem<PhysicsWorld>().BodyEpoch++;
    }

    protected override void OnEnable()
    {
        physics = World.GetSystem<PhysicsWorld>();
        physics.Register(this);
    }

    protected override void OnDisable() => physics?.Unregister(this);

    protected override void OnDestroy()
    {
        World.GetSystem<PhysicsWorld>().BodyEpoch++;
    }

    /// <summary>One step of motion; true when the transform moved.</summary>
    internal bool Simulate(float deltaTime)
    {
        if (IsKinematic)
        {
            pendingAcceleration = Vector3.Zero;
            IsGrounded = false;
            return false;
        }
        var velocity = Velocity + (pendingAcceleration + (UseGravity ? physics!.Gravity : Vector3.Zero)) * deltaTime;
        pendingAcceleration = Vector3.Zero;
        if (Drag > 0f)
        {
            velocity /= 1f + Drag * deltaTime;
        }
        if (velocity.LengthSquared() < 1e-12f)
        {
            Velocity = Vector3.Zero;
            return false;
        }
        var collider = OwnCollider();
        var start = Transform.Position;
        if (collider == null)
        {
            Velocity = velocity;
            Transform.Position = start + velocity * deltaTime;
            return true;
        }
        var shape = collider.CurrentShape;
        var motion = velocity * deltaTime;
        var reach = motion.Length() + 0.05f;
        blockers.Clear();
        var found = physics!.FindBlockers(collider, shape.Min - new Vector3(reach), shape.Max + new Vector3(reach));
        for (var i = 0; i < found.Count; i++)
        {
            var other = found[i].AttachedRigidbody;
            if (other == null || other.IsKinematic || !other.IsActiveAndEnabled)
            {
                blockers.Add(found[i]);
            }
        }
        var substeps = (int)Math.Clamp(MathF.Ceiling(motion.Length() / MathF.Max(0.5f * shape.Thickness, 1e-4f)), 1, MaxSubsteps);
        var offset = Vector3.Zero;
        var grounded = false;
        for (var s = 0; s < substeps; s++)
        {
            offset += velocity * (deltaTime / substeps);
            for (var pass = 0; pass < ResolvePasses; pass++)
            {
                var touched = false;
                for (var i = 0; i < blockers.Count; i++)
                {
                    if (!ShapeMath.Contact(shape.Translated(offset), blockers[i].CurrentShape, out var normal, out var depth, out _))
                    {
                        continue;
                    }
                    touched = true;
                    offset += normal * depth;
                    grounded |= normal.Y > 0.7f;
                    velocity = ApplyContact(velocity, normal);
                }
                if (!touched)
                {
                    break;
                }
            }
        }
        IsGrounded = grounded;
        Velocity = velocity;
        Transform.Position = start + offset;
        physics.Sync(collider);
        return true;
    }

    /// <summary>Stops the push into the surface and takes friction off the slide along it.</summary>
    private Vector3 ApplyContact(Vector3 velocity, Vector3 normal)
    {
        var into = Vector3.Dot(velocity, normal);
        if (into >= 0f)
        {
            return velocity;
        }
        velocity -= normal * into;
        var along = velocity - normal * Vector3.Dot(velocity, normal);
        var speed = along.Length();
        var drop = Friction * -into;
        return speed <= drop ? velocity - along : velocity - along * (drop / speed);
    }

    private Collider? OwnCollider()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: false, IsActiveAndEnabled: true } collider)
            {
                return collider;
            }
        }
        return null;
    }
}
