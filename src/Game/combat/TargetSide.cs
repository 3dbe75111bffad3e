using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>
/// One side of the target registry: targets keyed by their root transform, kept in registration order.
/// Searches walk the list in place; an area attack walks a copy, because a blow can make a victim leave.
/// </summary>
internal sealed class TargetSide
{
    private readonly List<Transform> keys = new();
    private readonly List<ITarget> targets = new();
    private readonly Dictionary<Transform, ITarget> byTransform = new();
    private ITarget[] snapshot = new ITarget[16];
    private bool snapshotInUse;

    public IReadOnlyList<ITarget> Targets => targets;

    public bool Contains(Transform key) => byTransform.ContainsKey(key);

    public void Add(ITarget target)
    {
        var key = target.TargetTransform;
        if (byTransform.TryAdd(key, target))
        {
            keys.Add(key);
            targets.Add(target);
        }
    }

    public void Remove(Transform key)
    {
        if (!byTransform.Remove(key))
        {
            return;
        }
        var index = keys.IndexOf(key);
        keys.RemoveAt(index);
        targets.RemoveAt(index);
    }

    public bool IsAlive(Transform key) => byTransform.TryGetValue(key, out var target) && target.IsAlive;

    public void Attack(Transform key, int power)
    {
        if (byTransform.TryGetValue(key, out var target))
        {
            target.GetDamage(power);
        }
    }

    /// <summary>The living target nearest to a point within a distance (inclusive); the first registered wins a tie.</summary>
    public ITarget? Nearest(Vector3 position, float distance) =>
        CodeBase.CommonCode.Nearest.Find(targets, position, distance, flat: false, default(LivingTarget), out _);

    /// <summary>Every living target within the radius (inclusive) takes the power once; there is no falloff.</summary>
    public void AreaAttack(Vector3 position, float radius, int power)
    {
        var count = targets.Count;
        ITarget[] copy;
        if (snapshotInUse)
        {
            // A blow started another blast while this one runs: rare enough to pay for its own copy.
            copy = new ITarget[count];
        }
        else
        {
            if (snapshot.Length < count)
            {
                snapshot = new ITarget[Math.Max(count, snapshot.Length * 2)];
            }
            copy = snapshot;
            snapshotInUse = true;
        }
        targets.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var target = copy[i];
                if (target.IsAlive && Vector3.Distance(position, target.TargetTransform.Position) <= radius)
                {
                    target.GetDamage(power);
                }
            }
        }
        finally
        {
            if (copy == snapshot)
            {
                Array.Clear(snapshot, 0, count);
                snapshotInUse = false;
            }
        }
    }

    /// <summary>Living entries over all entries; 0 for an empty side.</summary>
    public float AliveFraction()
    {
        if (targets.Count == 0)
        {
            return 0f;
        }
        var alive = 0;
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsAlive)
            {
                alive++;
            }
        }
        return (float)alive / targets.Count;
    }

    private readonly struct LivingTarget : INearestRule<ITarget>
    {
        public bool Accepts(ITarget item) => item.IsAlive;

        public Vector3 PositionOf(ITarget item) => item.TargetTransform.Position;
    }
}
