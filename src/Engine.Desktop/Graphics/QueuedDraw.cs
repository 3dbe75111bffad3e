using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>A renderer waiting to be drawn, with what it sorts by.</summary>
internal readonly struct QueuedDraw
{
    /// <summary>
    /// Lower queues first; within a queue the farthest first, so nearer glass blends over what is behind.
    /// Made once as a delegate: sorting a span with a comparer object makes a delegate every call.
    /// </summary>
    public static readonly Comparison<QueuedDraw> FarthestFirst = (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.DistanceSquared.CompareTo(a.DistanceSquared);

    /// <summary>
    /// Lower queues (here: shader programs) first, so each program is switched to once; within one the
    /// nearest first, so what is hidden behind fails the depth test before it is shaded.
    /// </summary>
    public static readonly Comparison<QueuedDraw> NearestFirst = (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.DistanceSquared.CompareTo(b.DistanceSquared);

    public QueuedDraw(MeshRenderer renderer, float distanceSquared, int queue)
    {
        Renderer = renderer;
        DistanceSquared = distanceSquared;
        Queue = queue;
    }

    public MeshRenderer Renderer { get; }

    public float DistanceSquared { get; }

    public int Queue { get; }
}
