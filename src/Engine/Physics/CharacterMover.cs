using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Physics;

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> slides it along what it bumps into, lets it stand on
/// floors and climb low steps and gentle slopes. It is also a solid collider itself (rays hit it, other movers
/// bump into it, it enters trigger volumes) and counts as a body for the colliders on its object and below.
/// </summary>
/// <remarks>
/// Gravity is not applied by the mover: its user adds it to the motion. While the mover is disabled (or its
/// object inactive) it is no collider at all and <see cref="Move"/> does nothing: switching it off stops
/// both collisions and movement.
/// </remarks>
public sealed class CharacterMover : Collider
{
    private const int MaxSubsteps = 64;
    private const int ResolvePasses = 4;
    private const float GroundProbe = 0.01f;
    private const float CeilingNormal = -0.5f;

    private readonly List<Collider> blockers = new();
    private ControllerHit[] hits = new ControllerHit[4];
    private int hitCount;
    private float radius = 0.5f;
    private float height = 2f;
    private float slopeLimit = 45f;
    private float walkableNormalY = MathF.Cos(45f * MathUtil.Deg2Rad);

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The whole height, end caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The highest ledge, in world units, the mover steps onto while walking into it.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest slope, in degrees, the mover can stand on and walk up; steeper ones act as walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = Math.Clamp(value, 0f, 90f);
            walkableNormalY = MathF.Cos(slopeLimit * MathUtil.Deg2Rad);
        }
    }

    /// <summary>Whether the last move ended standing on something walkable.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The distance actually moved by the last move, per second of that frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame's share), stopping at solid colliders and
    /// sliding along them. Triggers do not block. Returns the sides that touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            return CollisionFlags.None;
        }
        var physics = Physics;
        var shape = CurrentShape;
        var start = Transform.Position;
        var reach = new Vector3(GroundProbe + 0.05f);
        var lift = new Vector3(0f, MathF.Max(StepOffset, 0f), 0f);
        blockers.Clear();
        blockers.AddRange(physics.FindBlockers(this,
            Vector3.Min(shape.Min, shape.Min + motion) - reach,
            Vector3.Max(shape.Max, shape.Max + motion) + reach + lift));
        var wasGrounded = IsGrounded;
        hitCount = 0;
        var flags = CollisionFlags.None;
        var grounded = false;
        var direction = MathUtil.NormalizeSafe(motion);
        var length = motion.Length();
        var substeps = (int)Math.Clamp(MathF.Ceiling(length / MathF.Max(0.5f * shape.Radius, 1e-4f)), 1, MaxSubsteps);
        var step = motion / substeps;
        var offset = Vector3.Zero;
        for (var s = 0; s < substeps; s++)
        {
            offset += step;
            for (var pass = 0; pass < ResolvePasses; pass++)
            {
                var touched = false;
                for (var i = 0; i < blockers.Count; i++)
                {
                    var other = blockers[i];
                    if (!ShapeMath.Contact(shape.Translated(offset), other.CurrentShape, out var normal, out var depth, out var point))
                    {
                        continue;
                    }
                    touched = true;
                    RecordHit(other, point, normal, direction, length);
                    if (normal.Y >= walkableNormalY)
                    {
                        flags |= CollisionFlags.Below;
                        grounded = true;
                        // Ground holds the mover up and nothing more: it is lifted straight up and only the fall
                        // is taken out of the move. Pushed along the normal, the edge of the next floor piece
                        // would turn a walk across the seam back the way it came.
                        offset.Y += depth / normal.Y;
                        if (step.Y < 0f)
                        {
                            step.Y = 0f;
                        }
                        continue;
                    }
                    if (normal.Y <= CeilingNormal)
                    {
                        flags |= CollisionFlags.Above;
                    }
                    else
                    {
                        flags |= CollisionFlags.Sides;
                        if ((wasGrounded || grounded) && TryStepUp(shape, ref offset, point, step))
                        {
                            continue;
                        }
                        if (normal.Y > 0f)
                        {
                            // Too steep to stand on: push straight out sideways, so walking into it never climbs it.
                            var flat = new Vector3(normal.X, 0f, normal.Z);
                            var flatLength = flat.Length();
                            if (flatLength > 1e-4f)
                            {
                                depth /= MathF.Max(flatLength, 0.3f);
                                normal = flat / flatLength;
                            }
                        }
                    }
                    offset += normal * depth;
                    var into = Vector3.Dot(step, normal);
                    if (into < 0f)
                    {
                        // What is left of the move goes along the surface instead of into it.
                        step -= normal * into;
                    }
                }
                if (!touched)
                {
                    break;
                }
            }
        }
        if (!grounded && motion.Y <= 0f && TouchesGround(shape.Translated(offset - new Vector3(0f, GroundProbe, 0f))))
        {
            grounded = true;
            flags |= CollisionFlags.Below;
        }
        Transform.Position = start + offset;
        physics.Sync(this);
        var deltaTime = Time.DeltaTime;
        Velocity = deltaTime > 0f ? offset / deltaTime : Vector3.Zero;
        IsGrounded = grounded;
        CollisionFlags = flags;
        ReportHits();
        return flags;
    }

    internal override WorldShape ComputeShape(Transform transform) => CapsuleCollider.CapsuleShape(transform, Center, radius, height, 1);

    protected override void Awake()
    {
        Physics.BodyEpoch++;
    }

    protected override void OnDestroy()
    {
        Physics.BodyEpoch++;
    }

    /// <summary>Lifts the mover onto a ledge no higher than the step offset when there is room on top.</summary>
    private bool TryStepUp(in WorldShape shape, ref Vector3 offset, Vector3 point, Vector3 step)
    {
        var bottom = MathF.Min(shape.SegmentA.Y, shape.SegmentB.Y) - shape.Radius + offset.Y;
        var rise = point.Y - bottom;
        if (rise <= 0f || rise > StepOffset || new Vector2(step.X, step.Z).LengthSquared() < 1e-12f)
        {
            return false;
        }
        var raised = offset + new Vector3(0f, rise + 1e-3f, 0f);
        var lifted = shape.Translated(raised);
        for (var i = 0; i < blockers.Count; i++)
        {
            if (ShapeMath.Overlap(lifted, blockers[i].CurrentShape))
            {
                return false;
            }
        }
        offset = raised;
        return true;
    }

    private bool TouchesGround(in WorldShape probe)
    {
        for (var i = 0; i < blockers.Count; i++)
        {
            if (ShapeMath.Contact(probe, blockers[i].CurrentShape, out var normal, out _, out _) && normal.Y >= walkableNormalY)
            {
                return true;
            }
        }
        return false;
    }

    private void RecordHit(Collider other, Vector3 point, Vector3 normal, Vector3 direction, float length)
    {
        for (var i = 0; i < hitCount; i++)
        {
            if (hits[i].Collider == other)
            {
                return;
            }
        }
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
        }
        hits[hitCount++] = new ControllerHit(this, other, point, normal, direction, length);
    }

    private void ReportHits()
    {
        var count = hitCount;
        hitCount = 0;
        if (count == 0)
        {
            return;
        }
        var components = GameObject.Components;
        for (var h = 0; h < count; h++)
        {
            var hit = hits[h];
            hits[h] = default;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not IControllerHitListener listener || !component.IsActiveAndEnabled || component.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    listener.OnControllerColliderHit(hit);
                }
                catch (Exception e) when (!World.RethrowComponentExceptions)
                {
                    Log.Error($"{component.GetType().Name}.OnControllerColliderHit on '{Name}' failed: {e}");
                }
            }
        }
    }
}
