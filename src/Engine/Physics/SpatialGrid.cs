/*
 * Finds candidate colliders for box and ray queries by keeping linked lists of nodes, one list per
 * occupied cell, with the dictionary holding the first node of each. Update turns a shape's bounds
 * into a cell range and links one node per cell, and Remove unlinks them through the node indices
 * stored in the collider's own slot. Query and QueryRay read those lists plus the oversized list,
 * and mark colliders with the caller's stamp, so each search needs a stamp its colliders do not
 * already carry. Both append to the results without clearing them.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Delvehold.Engine.Physics;

/// <summary>
/// A uniform grid of cubic cells hashed by their coordinates. Each collider is listed in every cell its
/// bounds touch, so a query looks only at the colliders near it; a collider is re-listed only when the cells
/// it touches change. Colliders too big for the grid (floors, long walls) are kept in a short list that every
/// query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 4096;
    /// <summary>
    /// Shifts cell coordinates to positive values so that each fits in 21 bits of a key.
    /// </summary>
    private const int Bias = 1 << 20;

    private readonly Dictionary<long, int> heads = new();
    private readonly List<Collider> oversized = new();
    /// <summary>
    /// Pool holding the nodes of all cells; links are indices into it, so they stay valid when the
    /// array grows.
    /// </summary>
    private Node[] nodes = new Node[256];
    private int nodeCount;
    /// <summary>
    /// First node of the chain of released nodes, linked through Next; -1 when there is none to
    /// reuse.
    /// </summary>
    private int freeNode = -1;
    private float cellSize;
    private float inverseCellSize;
    /// <summary>
    /// Inclusive range of cells that binned colliders have occupied. It starts inverted, so an
    /// empty grid fails the low &lt;= high tests, and Remove leaves it as it is.
    /// </summary>
    private int usedX0 = int.MaxValue, usedY0 = int.MaxValue, usedZ0 = int.MaxValue;
    private int usedX1 = int.MinValue, usedY1 = int.MinValue, usedZ1 = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        SetCellSize(cellSize);
    }

    public float CellSize => cellSize;

    /// <summary>Changes the cell size; the caller lists every collider again afterwards.</summary>
    public void SetCellSize(float size)
    {
        // The negated comparison also rejects NaN, which would pass a plain size <= 0 check.
        if (!(size > 0f) || float.IsInfinity(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "the cell size must be a positive number");
        }
        cellSize = size;
        inverseCellSize = 1f / size;
    }

    /// <summary>Lists the collider under the cells of its current bounds, or moves it there.</summary>
    public void Update(Collider collider, in WorldShape shape)
    {
        CellOf(shape.Min, out var x0, out var y0, out var z0);
        CellOf(shape.Max, out var x1, out var y1, out var z1);
        // Taken by reference, so the writes below land in the collider itself and Remove sees the
        // same slot.
        ref var slot = ref collider.GridSlot;
        if (slot.Binned && slot.X0 == x0 && slot.Y0 == y0 && slot.Z0 == z0 && slot.X1 == x1 && slot.Y1 == y1 && slot.Z1 == z1)
        {
            return;
        }
        // Must run before the slot is overwritten: it needs the old Oversized flag and node list,
        // and it leaves NodeCount at 0 for the linking loop to fill from the start.
        Remove(collider);
        slot.X0 = x0;
        slot.Y0 = y0;
        slot.Z0 = z0;
        slot.X1 = x1;
        slot.Y1 = y1;
        slot.Z1 = z1;
        slot.Binned = true;
        // Both ends are inclusive: cells 0 to 1, 0 to 0 and 2 to 3 give 2 * 1 * 2 = 4. Coordinate
        // limits each span to under 2^21 cells, so the product fits in a long.
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerCollider)
        {
            slot.Oversized = true;
            oversized.Add(collider);
            return;
        }
        slot.Oversized = false;
        // The index array is kept across moves and replaced only when the new range needs more
        // room.
        if (slot.Nodes == null || slot.Nodes.Length < cells)
        {
            slot.Nodes = new int[Math.Max((int)cells, 4)];
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    slot.Nodes[slot.NodeCount++] = Link(collider, Key(x, y, z));
                }
            }
        }
        usedX0 = Math.Min(usedX0, x0);
        usedY0 = Math.Min(usedY0, y0);
        usedZ0 = Math.Min(usedZ0, z0);
        usedX1 = Math.Max(usedX1, x1);
        usedY1 = Math.Max(usedY1, y1);
        usedZ1 = Math.Max(usedZ1, z1);
    }

    /// <summary>
    /// Does nothing for a collider that is not listed, so Update can call it for a first listing
    /// too.
    /// </summary>
    public void Remove(Collider collider)
    {
        ref var slot = ref collider.GridSlot;
        if (!slot.Binned)
        {
            return;
        }
        slot.Binned = false;
        if (slot.Oversized)
        {
            oversized.Remove(collider);
            slot.Oversized = false;
            return;
        }
        for (var i = 0; i < slot.NodeCount; i++)
        {
            Unlink(slot.Nodes[i]);
        }
        slot.NodeCount = 0;
    }

    /// <summary>Appends every collider whose bounds overlap the box, each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        CellOf(min, out var x0, out var y0, out var z0);
        CellOf(max, out var x1, out var y1, out var z1);
        // Trims the box to the occupied range, so a huge box does not probe empty space; on an
        // empty grid this leaves the range inverted and skips the cells.
        x0 = Math.Max(x0, usedX0);
        y0 = Math.Max(y0, usedY0);
        z0 = Math.Max(z0, usedZ0);
        x1 = Math.Min(x1, usedX1);
        y1 = Math.Min(y1, usedY1);
        z1 = Math.Min(z1, usedZ1);
        if (x0 <= x1 && y0 <= y1 && z0 <= z1)
        {
            var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            // With 10 occupied cells, a box of 27 cells exceeds 20 and takes the full walk. Either
            // path gives the same colliders, because Consider tests the real bounds.
            if (cells > MaxCellsPerQuery || cells > heads.Count * 2L)
            {
                // Cheaper to look at every listed cell than to probe mostly empty ones.
                foreach (var head in heads.Values)
                {
                    Collect(head, min, max, stamp, results);
                }
            }
            else
            {
                for (var x = x0; x <= x1; x++)
                {
                    for (var y = y0; y <= y1; y++)
                    {
                        for (var z = z0; z <= z1; z++)
                        {
                            if (heads.TryGetValue(Key(x, y, z), out var head))
                            {
                                Collect(head, min, max, stamp, results);
                            }
                        }
                    }
                }
            }
        }
        for (var i = 0; i < oversized.Count; i++)
        {
            Consider(oversized[i], min, max, stamp, results);
        }
    }

    /// <summary>
    /// Appends every collider listed in a cell the ray passes through within <paramref name="maxDistance"/>,
    /// each once, walking the cells in order along the ray.
    /// </summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxDistance, int stamp, List<Collider> results)
    {
        for (var i = 0; i < oversized.Count; i++)
        {
            var collider = oversized[i];
            if (collider.QueryStamp != stamp)
            {
                collider.QueryStamp = stamp;
                results.Add(collider);
            }
        }
        if (usedX0 > usedX1)
        {
            return;
        }
        var boxMin = new Vector3(usedX0, usedY0, usedZ0) * cellSize;
        // The far face of the last cell lies one cell beyond its index, hence the + 1.
        var boxMax = new Vector3(usedX1 + 1, usedY1 + 1, usedZ1 + 1) * cellSize;
        if (!ClipRay(origin, direction, boxMin, boxMax, maxDistance, out var enter, out var exit))
        {
            return;
        }
        var start = origin + direction * enter;
        CellOf(start, out var x, out var y, out var z);
        // A start on the far face floors to the cell outside: with cell size 2 and last cell 3,
        // entering at x = 8 gives cell 4, which is pulled back to 3.
        x = Math.Clamp(x, usedX0, usedX1);
        y = Math.Clamp(y, usedY0, usedY1);
        z = Math.Clamp(z, usedZ0, usedZ1);
        Span<int> cell = stackalloc int[] { x, y, z };
        Span<int> step = stackalloc int[3];
        Span<float> next = stackalloc float[3];
        Span<float> delta = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                step[i] = 0;
                next[i] = float.PositiveInfinity;
                delta[i] = float.PositiveInfinity;
                continue;
            }
            step[i] = d > 0f ? 1 : -1;
            var boundary = (cell[i] + (d > 0f ? 1 : 0)) * cellSize;
            // Measured from the origin, not from the entry point, so it compares directly with
            // exit. With cell size 2, origin 1, direction 0.5 and cell 0, the first crossing is at
            // (2 - 1) / 0.5 = 2 and later ones follow every 4.
            next[i] = (boundary - origin[i]) / d;
            delta[i] = cellSize / MathF.Abs(d);
        }
        // Each step moves one cell along one axis and never back, so the spans bound the walk; the
        // extra 3 leaves slack, and the count ends the loop even if exit does not.
        var limit = (usedX1 - usedX0) + (usedY1 - usedY0) + (usedZ1 - usedZ0) + 3;
        for (var visited = 0; visited <= limit; visited++)
        {
            if (heads.TryGetValue(Key(cell[0], cell[1], cell[2]), out var head))
            {
                for (var n = head; n >= 0; n = nodes[n].Next)
                {
                    var collider = nodes[n].Collider!;
                    if (collider.QueryStamp != stamp)
                    {
                        collider.QueryStamp = stamp;
                        results.Add(collider);
                    }
                }
            }
            // Picks the axis whose cell boundary comes first; an axis the ray runs parallel to has
            // an infinite distance.
            var axis = next[0] < next[1] ? (next[0] < next[2] ? 0 : 2) : (next[1] < next[2] ? 1 : 2);
            if (next[axis] > exit)
            {
                return;
            }
            cell[axis] += step[axis];
            next[axis] += delta[axis];
        }
    }

    /// <summary>
    /// Narrows the interval from 0 to maxDistance by each axis's pair of faces; it is empty when
    /// the ray misses the box, stops short of it or points away.
    /// </summary>
    private static bool ClipRay(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (origin[i] < min[i] || origin[i] > max[i])
                {
                    return false;
                }
                continue;
            }
            var t1 = (min[i] - origin[i]) / d;
            var t2 = (max[i] - origin[i]) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
        }
        return enter <= exit;
    }

    private void Collect(int head, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (var n = head; n >= 0; n = nodes[n].Next)
        {
            Consider(nodes[n].Collider!, min, max, stamp, results);
        }
    }

    private static void Consider(Collider collider, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        if (collider.QueryStamp == stamp)
        {
            return;
        }
        // Stamped before the test, so a collider rejected in one cell is not tested again in the
        // next.
        collider.QueryStamp = stamp;
        if (collider.CurrentShape.BoundsOverlap(min, max))
        {
            results.Add(collider);
        }
    }

    private int Link(Collider collider, long key)
    {
        int node;
        if (freeNode >= 0)
        {
            node = freeNode;
            freeNode = nodes[node].Next;
        }
        else
        {
            if (nodeCount == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
            }
            node = nodeCount++;
        }
        // The reference points into the dictionary, so no entry may be added or removed before
        // head is written. A new entry starts as 0, a valid node index, so exists decides whether
        // there is a next node.
        ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(heads, key, out var exists);
        nodes[node] = new Node { Collider = collider, Key = key, Prev = -1, Next = exists ? head : -1 };
        if (exists)
        {
            nodes[head].Prev = node;
        }
        head = node;
        return node;
    }

    private void Unlink(int node)
    {
        var prev = nodes[node].Prev;
        var next = nodes[node].Next;
        if (prev >= 0)
        {
            nodes[prev].Next = next;
        }
        else if (next >= 0)
        {
            heads[nodes[node].Key] = next;
        }
        else
        {
            // Dropping the emptied cell keeps heads.Count equal to the number of occupied cells,
            // which Query compares against.
            heads.Remove(nodes[node].Key);
        }
        if (next >= 0)
        {
            nodes[next].Prev = prev;
        }
        // Comes last because the key and links are read above; it also lets go of the collider
        // reference.
        nodes[node] = new Node { Next = freeNode, Prev = -1 };
        freeNode = node;
    }

    private void CellOf(Vector3 point, out int x, out int y, out int z)
    {
        x = Coordinate(point.X);
        y = Coordinate(point.Y);
        z = Coordinate(point.Z);
    }

    private int Coordinate(float value)
    {
        // Floor rather than a cast keeps negatives apart: with cell size 2, -1 falls in cell -1,
        // not 0.
        var scaled = MathF.Floor(value * inverseCellSize);
        // Far-away or broken positions all land in the edge cells rather than wrapping around.
        if (!(scaled > -Bias + 1))
        {
            return -Bias + 1;
        }
        return scaled < Bias - 1 ? (int)scaled : Bias - 1;
    }

    /// <summary>
    /// Coordinate's range makes each biased part 1 to 2^21 - 1, so the three fields cannot overlap
    /// and distinct cells get distinct keys.
    /// </summary>
    private static long Key(int x, int y, int z) => ((long)(x + Bias) << 42) | ((long)(y + Bias) << 21) | (long)(z + Bias);

    private struct Node
    {
        public Collider? Collider;
        /// <summary>
        /// Lets Unlink find the dictionary entry when the first node of a cell goes.
        /// </summary>
        public long Key;
        public int Prev;
        public int Next;
    }
}
