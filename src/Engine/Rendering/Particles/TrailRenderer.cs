using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>
/// A ribbon behind a moving object (a bullet's streak): the points its transform passed through in the last
/// <see cref="Lifetime"/> seconds, kept in a ring of <see cref="MaxPoints"/>, drawn from the head (start width and
/// colour) to the tail (end width and colour). Points are recorded after everything has moved in the frame. A
/// trail that is switched off forgets its points, so a pooled bullet fired again does not streak from its last
/// spot.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] points = new TrailPoint[64];
    private int oldest;
    private int count;
    private Vector3 lastSeen;
    private bool seen;

    /// <summary>Seconds each point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are recorded; old ones still fade out while this is off.</summary>
    public bool Emitting { get; set; } = true;

    public Material? Material { get; set; }

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>How many points the ring holds; when it is full the oldest point gives way.</summary>
    public int MaxPoints
    {
        get => points.Length;
        set
        {
            var capacity = Math.Max(2, value);
            if (capacity != points.Length)
            {
                points = new TrailPoint[capacity];
                oldest = 0;
                count = 0;
            }
        }
    }

    public int PointCount => count;

    /// <summary>A recorded point; 0 is the oldest, <see cref="PointCount"/> − 1 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail holds {count} points");
        }
        return points[(oldest + index) % points.Length];
    }

    /// <summary>The ribbon's width at a fraction of its length: 0 at the head, 1 at the tail.</summary>
    public float WidthAt(float fraction) => MathUtil.Lerp(StartWidth, EndWidth, fraction);

    public Color ColorAt(float fraction) => Color.Lerp(StartColor, EndColor, fraction);

    /// <summary>Forgets every point, for an object that jumps to a new place.</summary>
    public void Clear()
    {
        oldest = 0;
        count = 0;
        seen = false;
    }

    /// <summary>Drops expired points and records the transform's position if it has moved far enough.</summary>
    public void Record(double now)
    {
        while (count > 0 && now - points[oldest].Time >= Lifetime)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
        }
        if (!Emitting || Lifetime <= 0f)
        {
            return;
        }
        var position = Transform.Position;
        var moved = !seen || position != lastSeen;
        lastSeen = position;
        seen = true;
        if (count == 0 && !moved)
        {
            // Standing still with an empty trail: nothing to draw, so nothing to keep.
            return;
        }
        if (count > 0)
        {
            var newest = points[(oldest + count - 1) % points.Length].Position;
            if (Vector3.DistanceSquared(position, newest) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }
        if (count == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
        }
        points[(oldest + count) % points.Length] = new TrailPoint(position, now);
        count++;
    }

    protected override void OnEnable() => World.GetSystem<ParticleSimulation>().Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<ParticleSimulation>().Remove(this);
        Clear();
    }

    internal int RegistryIndex { get; set; } = -1;
}
