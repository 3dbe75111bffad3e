namespace Delvehold.Engine.Navigation;

/// <summary>
/// Shortest walks over the cells of one mesh: eight neighbours, no cutting past a blocked corner. The main
/// search jumps along rows, columns and diagonals and only stops at cells where a walk could turn, so on
/// open floor it touches a fraction of the cells a plain A* opens; the plain A* stays as the fallback.
/// Buffers are made once per mesh and stamped per search, so searches allocate nothing once the heap has grown.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    // A hair over the true distance: among equally short walks the search prefers the ones heading for the
    // goal, which cuts the cells it opens on open floor without making paths noticeably longer.
    private const float HeuristicWeight = 1.001f;

    // A run stops after this many cells even on open floor. Unbounded, every step of a diagonal run scans
    // whole rows and columns of a wide room; bounded, the search opens a few more cells and scans far fewer.
    private const int MaxRun = 48;

    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavMesh mesh;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private readonly int[][] runs;
    private int stamp;
    private int goalCell;
    private int goalX;
    private int goalZ;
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
        runs = new[] { new int[cells], new int[cells], new int[cells], new int[cells] };
    }

    /// <summary>The cells of the last path found, start first.</summary>
    public List<int> CellPath { get; } = new(256);

    /// <summary>Plain A* over the eight neighbours of every cell: slow, but simple enough to trust.</summary>
    public bool Search(int start, int goal) => Run(start, goal, jumps: false);

    /// <summary>
    /// Jump point search: A* whose successors are the next cells along each open direction at which a
    /// shortest walk might have to turn (a wall beside the line ends, the goal, or a diagonal from which a
    /// straight run finds one). <see cref="CellPath"/> then holds those turning cells, start and goal included;
    /// each leads to the next along a straight or diagonal run of walkable cells.
    /// </summary>
    public bool SearchJumps(int start, int goal) => Run(start, goal, jumps: true);

    private bool Run(int start, int goal, bool jumps)
    {
        CellPath.Clear();
        NextStamp();
        var width = mesh.Width;
        goalCell = goal;
        goalX = goal % width;
        goalZ = goal / width;
        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seenStamp[start] = stamp;
        Push(start, Heuristic(start % width, start / width));
        while (heapCount > 0)
        {
            var cell = Pop();
            if (closedStamp[cell] == stamp)
            {
                continue;
            }
            closedStamp[cell] = stamp;
            if (cell == goal)
            {
                for (var c = goal; c >= 0; c = parent[c])
                {
                    CellPath.Add(c);
                }
                CellPath.Reverse();
                return true;
            }
            if (jumps)
            {
                ExpandJumps(cell);
            }
            else
            {
                ExpandNeighbours(cell);
            }
        }
        return false;
    }

    private void ExpandNeighbours(int cell)
    {
        var width = mesh.Width;
        var depth = mesh.Depth;
        var walkable = mesh.Walkable;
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
            if (!walkable[next])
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
            Relax(cell, next, nx, nz, cost[cell] + stepCost);
        }
    }

    private void ExpandJumps(int cell)
    {
        var width = mesh.Width;
        var x = cell % width;
        var z = cell / width;
        var from = parent[cell];
        for (var d = 0; d < 8; d++)
        {
            var dx = StepX[d];
            var dz = StepZ[d];
            if (!IsNatural(x, z, from, dx, dz))
            {
                continue;
            }
            var jump = Jump(x + dx, z + dz, dx, dz);
            if (jump < 0)
            {
                continue;
            }
            var jx = jump % width;
            var jz = jump / width;
            Relax(cell, jump, jx, jz, cost[cell] + Octile(Math.Abs(jx - x), Math.Abs(jz - z)));
        }
    }

    /// <summary>Reaching <paramref name="next"/> through <paramref name="cell"/> at this cost: kept and queued if it beats what is known.</summary>
    private void Relax(int cell, int next, int nx, int nz, float newCost)
    {
        if (closedStamp[next] == stamp || (seenStamp[next] == stamp && newCost >= cost[next]))
        {
            return;
        }
        seenStamp[next] = stamp;
        cost[next] = newCost;
        parent[next] = cell;
        Push(next, newCost + Heuristic(nx, nz));
    }

    /// <summary>Takes in a freshly baked mesh: numbers its islands into <paramref name="regions"/> and returns how many; fills the run table.</summary>
    public int Prepare(int[] regions)
    {
        BuildRuns();
        return LabelRegions(regions);
    }

    private int LabelRegions(int[] regions)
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

    private float Heuristic(int x, int z) =>
        Octile(Math.Abs(goalX - x), Math.Abs(goalZ - z)) * HeuristicWeight;

    private static float Octile(int dx, int dz)
    {
        var diagonal = Math.Min(dx, dz);
        return Math.Max(dx, dz) - diagonal + diagonal * Diagonal;
    }

    private bool Open(int x, int z) => mesh.IsWalkableCell(x, z);

    /// <summary>
    /// Whether a walk that reached (x, z) from its parent cell may carry on in direction (dx, dz): straight on,
    /// the sides (a wall may have ended there), and the diagonal between two open ones. The start goes every way.
    /// </summary>
    private bool IsNatural(int x, int z, int from, int dx, int dz)
    {
        if (!Open(x + dx, z + dz) || (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))))
        {
            return false;
        }
        if (from < 0)
        {
            return true;
        }
        var width = mesh.Width;
        var px = Math.Sign(x - from % width);
        var pz = Math.Sign(z - from / width);
        if (px != 0 && pz != 0)
        {
            // Came diagonally: on along the diagonal or either of its two straight parts.
            return (dx == px && dz == pz) || (dx == px && dz == 0) || (dx == 0 && dz == pz);
        }
        if (px != 0)
        {
            // Came along x: on, either side, or on-and-to-a-side.
            return dx == px || (dx == 0 && dz != 0);
        }
        return dz == pz || (dz == 0 && dx != 0);
    }

    /// <summary>
    /// Runs from (x, z) in direction (dx, dz) to the first cell worth stopping at, or -1 when the run hits a
    /// wall first. A straight run stops where an open cell beside it has a wall behind it (a walk may turn
    /// round that wall's end there); a diagonal run stops where either of its straight parts would stop.
    /// </summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0)
        {
            return JumpStraight(x, z, dx, dz);
        }
        var width = mesh.Width;
        while (true)
        {
            if (!Open(x, z))
            {
                return -1;
            }
            var cell = z * width + x;
            if (cell == goalCell || JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0)
            {
                return cell;
            }
            if (!Open(x + dx, z) || !Open(x, z + dz))
            {
                return -1;
            }
            x += dx;
            z += dz;
        }
    }

    /// <summary>A straight run read off the run table: the goal if it lies on the run before the run's stop, else the stop, else -1.</summary>
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        if (!Open(x, z))
        {
            return -1;
        }
        var width = mesh.Width;
        var cell = z * width + x;
        var direction = dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;
        var run = runs[direction][cell];
        var reach = run >= 0 ? run : -(run + 1);
        var toGoal = dx != 0 ? (goalZ == z ? (goalX - x) * dx : -1) : (goalX == x ? (goalZ - z) * dz : -1);
        if (toGoal >= 0 && toGoal <= reach)
        {
            return goalCell;
        }
        return run >= 0 ? cell + run * (dx + dz * width) : -1;
    }

    /// <summary>
    /// For every open cell and straight direction: how many cells on (counting itself as 0) the run first
    /// stops, or, when it meets a wall first, minus one minus the cells to its last open cell.
    /// </summary>
    private void BuildRuns()
    {
        var width = mesh.Width;
        var depth = mesh.Depth;
        for (var direction = 0; direction < 4; direction++)
        {
            var dx = direction == 0 ? 1 : direction == 1 ? -1 : 0;
            var dz = direction == 2 ? 1 : direction == 3 ? -1 : 0;
            var table = runs[direction];
            // Walk each line against the direction, so every cell can build on the one ahead of it.
            var lines = dx != 0 ? depth : width;
            var length = dx != 0 ? width : depth;
            for (var line = 0; line < lines; line++)
            {
                for (var i = 0; i < length; i++)
                {
                    var along = (dx + dz) > 0 ? length - 1 - i : i;
                    var x = dx != 0 ? along : line;
                    var z = dx != 0 ? line : along;
                    var cell = z * width + x;
                    if (!Open(x, z))
                    {
                        table[cell] = -1;
                        continue;
                    }
                    var turns = dx != 0
                        ? (Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))
                        : (Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz));
                    if (turns)
                    {
                        table[cell] = 0;
                    }
                    else if (!Open(x + dx, z + dz))
                    {
                        table[cell] = -1;
                    }
                    else
                    {
                        var ahead = table[cell + dx + dz * width];
                        table[cell] = ahead >= 0 ? ahead + 1 : ahead - 1;
                    }
                }
            }
        }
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
