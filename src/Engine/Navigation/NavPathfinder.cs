namespace Delvehold.Engine.Navigation;

/// <summary>
/// A* over the cells of one mesh, eight neighbours, no cutting past a blocked corner. Its buffers are made
/// once per mesh and stamped per search, so searches allocate nothing once the heap has grown.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    // A hair over the true distance: among equally short walks the search prefers the ones heading for the
    // goal, which cuts the cells it opens on open floor without making paths noticeably longer.
    private const float HeuristicWeight = 1.001f;

    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavMesh mesh;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private int stamp;
    private int[] heapCells = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;

    public NavPathfinder(NavMesh mesh)
    {
        this.mesh = mesh;
        var cells = mesh.Width * mesh.Depth;
        cost = new float[cells];
        parent = new int[cells];
        seenStamp = new int[cells];
        closedStamp = new int[cells];
    }

    /// <summary>The cells of the last path found, start first.</summary>
    public List<int> CellPath { get; } = new(256);

    /// <summary>Cells closed by the last search (for the benchmarks and for tuning).</summary>
    public int LastExpanded { get; private set; }

    public bool Search(int start, int goal)
    {
        CellPath.Clear();
        NextStamp();
        var width = mesh.Width;
        var depth = mesh.Depth;
        var walkable = mesh.Walkable;
        var goalX = goal % width;
        var goalZ = goal / width;
        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seenStamp[start] = stamp;
        Push(start, Heuristic(start % width, start / width, goalX, goalZ));
        var expanded = 0;
        while (heapCount > 0)
        {
            var cell = Pop();
            if (closedStamp[cell] == stamp)
            {
                continue;
            }
            closedStamp[cell] = stamp;
            expanded++;
            if (cell == goal)
            {
                LastExpanded = expanded;
                for (var c = goal; c >= 0; c = parent[c])
                {
                    CellPath.Add(c);
                }
                CellPath.Reverse();
                return true;
            }
            var x = cell % width;
            var z = cell / width;
            var baseCost = cost[cell];
            for (var d = 0; d < 8; d++)
            {
                var nx = x + StepX[d];
                var nz = z + StepZ[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                {
                    continue;
                }
                var next = nz * width + nx;
                if (!walkable[next] || closedStamp[next] == stamp)
                {
                    continue;
                }
                float stepCost = 1f;
                if (d >= 4)
                {
                    if (!walkable[z * width + nx] || !walkable[nz * width + x])
                    {
                        continue;
                    }
                    stepCost = Diagonal;
                }
                var newCost = baseCost + stepCost;
                if (seenStamp[next] == stamp && newCost >= cost[next])
                {
                    continue;
                }
                seenStamp[next] = stamp;
                cost[next] = newCost;
                parent[next] = cell;
                Push(next, newCost + Heuristic(nx, nz, goalX, goalZ));
            }
        }
        LastExpanded = expanded;
        return false;
    }

    /// <summary>Numbers the walkable islands from 1 (0 for blocked cells) with the search's own moves; returns how many there are.</summary>
    public int LabelRegions(int[] regions)
    {
        Array.Clear(regions);
        var width = mesh.Width;
        var depth = mesh.Depth;
        var walkable = mesh.Walkable;
        var stack = parent;
        var count = 0;
        for (var seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || regions[seed] != 0)
            {
                continue;
            }
            count++;
            var top = 0;
            stack[top++] = seed;
            regions[seed] = count;
            while (top > 0)
            {
                var cell = stack[--top];
                var x = cell % width;
                var z = cell / width;
                for (var d = 0; d < 8; d++)
                {
                    var nx = x + StepX[d];
                    var nz = z + StepZ[d];
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    {
                        continue;
                    }
                    var next = nz * width + nx;
                    if (!walkable[next] || regions[next] != 0)
                    {
                        continue;
                    }
                    if (d >= 4 && (!walkable[z * width + nx] || !walkable[nz * width + x]))
                    {
                        continue;
                    }
                    regions[next] = count;
                    stack[top++] = next;
                }
            }
        }
        return count;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(goalX - x);
        var dz = Math.Abs(goalZ - z);
        var diagonal = Math.Min(dx, dz);
        return (Math.Max(dx, dz) - diagonal + diagonal * Diagonal) * HeuristicWeight;
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 0;
        }
        stamp++;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCells.Length)
        {
            Array.Resize(ref heapCells, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKeys[up] <= key)
            {
                break;
            }
            heapCells[i] = heapCells[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapCells[i] = cell;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = heapCells[0];
        var lastCell = heapCells[--heapCount];
        var lastKey = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
            {
                break;
            }
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child])
            {
                child++;
            }
            if (heapKeys[child] >= lastKey)
            {
                break;
            }
            heapCells[i] = heapCells[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        heapCells[i] = lastCell;
        heapKeys[i] = lastKey;
        return top;
    }
}
