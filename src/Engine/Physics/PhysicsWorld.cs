using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Physics;

/// <summary>
/// The physics of one world: the enabled colliders in a spatial grid, ray and overlap queries, rigid bodies
/// and trigger contacts. Once per frame, in the physics phase, it moves the rigid bodies and then reports
/// trigger contacts (see <see cref="ITriggerListener"/>). A frame with no game time passing (time scale 0)
/// has no physics step: bodies rest and no contact is reported.
/// </summary>
/// <remarks>
/// <para>Any two colliders touching, at least one of them a trigger, are a trigger contact, whether or not
/// either has a body, unless they are on the same object, belong to the same body, or their layers are set
/// to ignore each other (<see cref="IgnoreLayerCollision"/>). Contacts are found from where the transforms
/// stand at the step, however they got there (tweens, direct sets, movers). A trigger that moved since the
/// last step is tested along the straight path between the two places, so a fast bullet cannot pass through
/// a thin target between two frames; see <see cref="Collider.ResetSweep"/> for jumps that are not paths.</para>
/// <para>Queries (ray casts, overlaps, character movers) look colliders up where the last step, a mover or a
/// body left them; a collider moved by hand since the step is still tested where it now is if it is found,
/// but may be missed if it moved far. <see cref="SyncTransforms"/> brings the lookup up to date at once.</para>
/// </remarks>
public sealed class PhysicsWorld : EngineSystem
{
    private const float DefaultCellSize = 4f;

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> candidates = new();
    private readonly int[] layerCollisionMasks = new int[32];
    private readonly SpatialGrid grid = new(DefaultCellSize);
    private uint nextSerial;
    private int queryStamp;

    private ulong[] pairKeys = new ulong[64];
    private TriggerPair[] pairs = new TriggerPair[64];
    private int pairCount;
    private ulong[] contactKeys = new ulong[64];
    private TriggerPair[] contacts = new TriggerPair[64];
    private int contactCount;
    private ulong[] nextContactKeys = new ulong[64];
    private TriggerPair[] nextContacts = new TriggerPair[64];
    private int nextContactCount;

    public PhysicsWorld()
    {
        Array.Fill(layerCollisionMasks, Layers.AllMask);
    }

    public override FramePhase Phase => FramePhase.Physics;

    /// <summary>The acceleration of bodies that use gravity; character movers are given it by their users.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The edge of a grid cell in world units: about the size of the things that move around.</summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            grid.SetCellSize(value);
            for (var i = 0; i < colliders.Count; i++)
            {
                grid.Remove(colliders[i]);
            }
            for (var i = 0; i < colliders.Count; i++)
            {
                grid.Update(colliders[i], colliders[i].CurrentShape);
                colliders[i].BinnedStamp = colliders[i].ShapeStamp;
            }
        }
    }

    /// <summary>How many colliders take part now (active, enabled).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>How many trigger contacts were current after the last step.</summary>
    public int ContactCount => contactCount;

    /// <summary>Bumped whenever a rigid body or character mover appears or goes, so colliders look for their body again.</summary>
    internal int BodyEpoch { get; set; }

    /// <summary>Makes two layers pass through each other (no trigger contacts, no blocking) or touch again.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisionMasks[layerA] &= ~(1 << layerB);
            layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollisionMasks[layerA] |= 1 << layerB;
            layerCollisionMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Triggers count only with <paramref name="includeTriggers"/>. A ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }
        candidates.Clear();
        grid.QueryRay(origin, dir, maxDistance, ++queryStamp, candidates);
        var best = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask, includeTriggers) ||
                !ShapeMath.Raycast(collider.CurrentShape, origin, dir, maxDistance, out var distance, out var normal))
            {
                continue;
            }
            // Equal distances go to the collider registered first, so results do not depend on grid order.
            if (distance < best || (distance == best && collider.Serial < hit.Collider!.Serial))
            {
                best = distance;
                hit = new RaycastHit { Point = origin + dir * distance, Normal = normal, Distance = distance, Collider = collider };
            }
        }
        return hit.Collider != null;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>
    /// Every collider the ray enters within <paramref name="maxDistance"/>, nearest first, written into
    /// <paramref name="results"/>; when there are more than fit, the nearest are kept. Returns how many were written.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Span<RaycastHit> results, bool includeTriggers = false)
    {
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || results.Length == 0)
        {
            return 0;
        }
        candidates.Clear();
        grid.QueryRay(origin, dir, maxDistance, ++queryStamp, candidates);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask, includeTriggers) ||
                !ShapeMath.Raycast(collider.CurrentShape, origin, dir, maxDistance, out var distance, out var normal))
            {
                continue;
            }
            var hit = new RaycastHit { Point = origin + dir * distance, Normal = normal, Distance = distance, Collider = collider };
            if (count == results.Length)
            {
                if (!Nearer(hit, results[count - 1]))
                {
                    continue;
                }
                count--;
            }
            var at = count++;
            while (at > 0 && Nearer(hit, results[at - 1]))
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = hit;
        }
        return count;
    }

    /// <summary>
    /// The colliders overlapping a sphere, in registration order, written into <paramref name="results"/>
    /// (as many as fit). Returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        var probe = WorldShape.Round(center, center, MathF.Max(radius, 0f));
        candidates.Clear();
        grid.Query(probe.Min, probe.Max, ++queryStamp, candidates);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask, includeTriggers) || !ShapeMath.Overlap(probe, collider.CurrentShape))
            {
                continue;
            }
            if (count == results.Length)
            {
                if (collider.Serial > results[count - 1].Serial)
                {
                    continue;
                }
                count--;
            }
            var at = count++;
            while (at > 0 && results[at - 1].Serial > collider.Serial)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = collider;
        }
        return count;
    }

    /// <summary>Brings the lookup of every collider up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            Sync(colliders[i]);
        }
    }

    public override void Step()
    {
        if (World.Time.DeltaTime <= 0f)
        {
            return;
        }
        SyncTransforms();
        if (bodies.Count > 0)
        {
            var moved = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                moved |= bodies[i].Simulate(World.Time.DeltaTime);
            }
            if (moved)
            {
                SyncTransforms();
            }
        }
        FindTriggerContacts();
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].SweepFrom = colliders[i].CurrentShape.Center;
        }
        ReportTriggerContacts();
    }

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered)
        {
            return;
        }
        if (collider.Serial == 0)
        {
            collider.Serial = ++nextSerial;
        }
        collider.RegistryIndex = colliders.Count;
        colliders.Add(collider);
        collider.SweepFrom = collider.CurrentShape.Center;
        Sync(collider);
    }

    internal void Unregister(Collider collider)
    {
        var index = collider.RegistryIndex;
        if (index < 0)
        {
            return;
        }
        var last = colliders.Count - 1;
        if (index != last)
        {
            colliders[index] = colliders[last];
            colliders[index].RegistryIndex = index;
        }
        colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
        grid.Remove(collider);
        collider.BinnedStamp = -1;
    }

    internal void Register(Rigidbody body)
    {
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }
    }

    internal void Unregister(Rigidbody body) => bodies.Remove(body);

    /// <summary>Updates one collider's place in the grid after it moved (movers and bodies call this at once).</summary>
    internal void Sync(Collider collider)
    {
        ref readonly var shape = ref collider.CurrentShape;
        if (collider.BinnedStamp != collider.ShapeStamp)
        {
            grid.Update(collider, shape);
            collider.BinnedStamp = collider.ShapeStamp;
        }
    }

    /// <summary>
    /// The solid colliders near a box that <paramref name="self"/> may bump into, for movers and bodies.
    /// The list is the world's scratch list: use it before the next query.
    /// </summary>
    internal List<Collider> FindBlockers(Collider self, Vector3 min, Vector3 max)
    {
        candidates.Clear();
        grid.Query(min, max, ++queryStamp, candidates);
        var write = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (!other.IsTrigger && CanTouch(self, other))
            {
                candidates[write++] = other;
            }
        }
        candidates.RemoveRange(write, candidates.Count - write);
        return candidates;
    }

    /// <summary>Whether two colliders may touch at all: different objects, different bodies, layers not ignoring each other.</summary>
    internal bool CanTouch(Collider a, Collider b)
    {
        if (a == b || a.GameObject == b.GameObject || (layerCollisionMasks[a.Layer & 31] & (1 << (b.Layer & 31))) == 0)
        {
            return false;
        }
        var bodyA = a.Body;
        return bodyA == null || bodyA != b.Body;
    }

    private static bool Accepts(Collider collider, int layerMask, bool includeTriggers) =>
        (includeTriggers || !collider.IsTrigger) && (layerMask & (1 << (collider.Layer & 31))) != 0;

    private static bool Nearer(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!.Serial < b.Collider!.Serial);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        }
    }

    private void FindTriggerContacts()
    {
        pairCount = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger)
            {
                continue;
            }
            ref readonly var shape = ref trigger.CurrentShape;
            var moved = shape.Center - trigger.SweepFrom;
            var min = Vector3.Min(shape.Min, shape.Min - moved);
            var max = Vector3.Max(shape.Max, shape.Max - moved);
            candidates.Clear();
            grid.Query(min, max, ++queryStamp, candidates);
            for (var j = 0; j < candidates.Count; j++)
            {
                var other = candidates[j];
                // A pair of triggers is found from both sides; the one registered first keeps it.
                if (other.IsTrigger && other.Serial < trigger.Serial && FindsBack(other, trigger))
                {
                    continue;
                }
                if (CanTouch(trigger, other) && Touching(trigger, other))
                {
                    AddPair(trigger, other);
                }
            }
        }
        if (pairCount > 1)
        {
            Array.Sort(pairKeys, pairs, 0, pairCount);
        }
    }

    /// <summary>Whether <paramref name="trigger"/>'s own search region reaches <paramref name="other"/>'s bounds.</summary>
    private static bool FindsBack(Collider trigger, Collider other)
    {
        ref readonly var shape = ref trigger.CurrentShape;
        var moved = shape.Center - trigger.SweepFrom;
        return other.CurrentShape.BoundsOverlap(Vector3.Min(shape.Min, shape.Min - moved), Vector3.Max(shape.Max, shape.Max - moved));
    }

    private static bool Touching(Collider a, Collider b)
    {
        ref readonly var shapeA = ref a.CurrentShape;
        ref readonly var shapeB = ref b.CurrentShape;
        if (ShapeMath.Overlap(shapeA, shapeB))
        {
            return true;
        }
        var relative = (shapeA.Center - a.SweepFrom) - (shapeB.Center - b.SweepFrom);
        if (relative.LengthSquared() < 1e-12f)
        {
            return false;
        }
        // Touching where they started and apart now means they came apart: that is no contact this step.
        return !ShapeMath.Overlap(shapeA.Translated(-relative), shapeB) && ShapeMath.SweptOverlap(shapeA, shapeB, relative);
    }

    private void AddPair(Collider a, Collider b)
    {
        if (pairCount == pairKeys.Length)
        {
            Array.Resize(ref pairKeys, pairCount * 2);
            Array.Resize(ref pairs, pairCount * 2);
        }
        pairKeys[pairCount] = TriggerPair.KeyOf(a, b);
        pairs[pairCount] = a.Serial < b.Serial ? new TriggerPair(a, b) : new TriggerPair(b, a);
        pairCount++;
    }

    private void ReportTriggerContacts()
    {
        // Endings first, so a listener that hears one volume left and another entered in the same step ends inside.
        for (int i = 0, j = 0; i < contactCount; i++)
        {
            while (j < pairCount && pairKeys[j] < contactKeys[i])
            {
                j++;
            }
            if (j == pairCount || pairKeys[j] != contactKeys[i])
            {
                Notify(contacts[i], TriggerPhase.Exit);
            }
        }
        nextContactCount = 0;
        if (nextContactKeys.Length < pairCount)
        {
            nextContactKeys = new ulong[pairKeys.Length];
            nextContacts = new TriggerPair[pairKeys.Length];
        }
        for (int j = 0, i = 0; j < pairCount; j++)
        {
            while (i < contactCount && contactKeys[i] < pairKeys[j])
            {
                i++;
            }
            var pair = pairs[j];
            var ongoing = i < contactCount && contactKeys[i] == pairKeys[j];
            var live = pair.A.IsLive && pair.B.IsLive;
            if (live)
            {
                Notify(pair, ongoing ? TriggerPhase.Stay : TriggerPhase.Enter);
            }
            // A contact whose collider went away during this step's calls is kept, so its exit comes next step.
            if (live || ongoing)
            {
                nextContactKeys[nextContactCount] = pairKeys[j];
                nextContacts[nextContactCount] = pair;
                nextContactCount++;
            }
        }
        Array.Clear(contacts, 0, contactCount);
        (contactKeys, nextContactKeys) = (nextContactKeys, contactKeys);
        (contacts, nextContacts) = (nextContacts, contacts);
        contactCount = nextContactCount;
        Array.Clear(pairs, 0, pairCount);
    }

    private void Notify(in TriggerPair pair, TriggerPhase phase)
    {
        NotifySide(pair.A, pair.B, phase);
        NotifySide(pair.B, pair.A, phase);
    }

    private void NotifySide(Collider self, Collider other, TriggerPhase phase)
    {
        var owner = self.GameObject;
        NotifyObject(owner, other, phase);
        var body = self.Body;
        if (body != null && body.GameObject != owner)
        {
            NotifyObject(body.GameObject, other, phase);
        }
    }

    private void NotifyObject(GameObject target, Collider other, TriggerPhase phase)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerListener listener || !component.IsActiveAndEnabled || component.IsDestroyed)
            {
                continue;
            }
            try
            {
                Call(listener, other, phase);
            }
            catch (Exception e) when (!World.RethrowComponentExceptions)
            {
                World.Log.Error($"{component.GetType().Name}.OnTrigger{phase} on '{target.Name}' failed: {e}");
            }
        }
    }

    private static void Call(ITriggerListener listener, Collider other, TriggerPhase phase)
    {
        switch (phase)
        {
            case TriggerPhase.Enter:
                listener.OnTriggerEnter(other);
                break;
            case TriggerPhase.Stay:
                listener.OnTriggerStay(other);
                break;
            default:
                listener.OnTriggerExit(other);
                break;
        }
    }
}
