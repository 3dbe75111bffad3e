using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>A transparent renderer waiting to be drawn, with what it sorts by.</summary>
internal readonly struct TransparentDraw
{
    public static readonly IComparer<TransparentDraw> FarthestFirst = new Comparer();

    /// <summary>The same order as a delegate made once: sorting an array with a comparer makes a delegate every call.</summary>
    public static readonly Comparison<TransparentDraw> FarthestFirstOrder = FarthestFirst.Compare;

    public TransparentDraw(MeshRenderer renderer, float distanceSquared, int queue)
    {
        Renderer = renderer;
        DistanceSquared = distanceSquared;
        Queue = queue;
    }

    public MeshRenderer Renderer { get; }

    public float DistanceSquared { get; }

    public int Queue { get; }

    private sealed class Comparer : IComparer<TransparentDraw>
    {
        // Lower queues first; within a queue the farthest first, so nearer glass blends over what is behind.
        public int Compare(TransparentDraw a, TransparentDraw b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
