using System.Numerics;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// The walkable area of one scene, as a grid of square cells on the floor plane: a cell is walkable when an
/// agent of the bake radius can stand at its centre. Made by <see cref="NavigationSystem.Bake(Scene)"/>.
/// Queries here are exact against the cells; a point belongs to the mesh when the cell under it is walkable.
/// </summary>
public sealed class NavMesh
{
    // Points handed back (border hits, nearest points) are pulled this far into their cell, so that asking
    // the mesh about them again finds them on it.
    private const float Inset = 1e-3f;

    private readonly bool[] walkable;
    private readonly float[] heights;
    private readonly int[] regions;
    private readonly NavPathfinder pathfinder;

    internal NavMesh(Scene? scene, NavBakeSettings settings, float originX, float originZ, int width, int depth)
    {
        Scene = scene;
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        walkable = new bool[width * depth];
        heights = new float[width * depth];
        regions = new int[width * depth];
        pathfinder = new NavPathfinder(this);
    }

    /// <summary>The scene this mesh was baked from, if any.</summary>
    public Scene? Scene { get; }

    public NavBakeSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>World x of the grid's lower-left corner.</summary>
    public float OriginX { get; }

    /// <summary>World z of the grid's lower-left corner.</summary>
    public float OriginZ { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; private set; }

    /// <summary>Number of separate walkable islands; no path joins two of them.</summary>
    public int RegionCount { get; private set; }

    internal bool[] Walkable => walkable;

    internal NavPathfinder Pathfinder => pathfinder;

    internal float[] Heights => heights;

    internal int[] Regions => regions;

    /// <summary>Whether the point's cell is walkable (its height is not looked at).</summary>
    public bool IsOnMesh(Vector3 position)
    {
        var cell = CellAt(position.X, position.Z);
        return cell >= 0 && walkable[cell];
    }

    /// <summary>Whether a walk between two points stays on the mesh, ignoring other agents.</summary>
    public bool IsReachable(Vector3 from, Vector3 to)
    {
        var a = CellAt(from.X, from.Z);
        var b = CellAt(to.X, to.Z);
        return a >= 0 && b >= 0 && walkable[a] && walkable[b] && regions[a] == regions[b];
    }

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> towards <paramref name="to"/> over the mesh.
    /// Returns true when the line leaves the walkable area; <paramref name="hit"/> is then the last point on
    /// the mesh before the border, with the border's normal. Returns false when the line stays on the mesh all
    /// the way; <paramref name="hit"/> is then <paramref name="to"/>. A start off the mesh is a hit at the start.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        var blocked = Trace(from.X, from.Z, to.X, to.Z, out var t, out var lastCell, out var normal);
        if (lastCell < 0)
        {
            hit = new NavHit(from, Vector3.Zero, 0f, true);
            return true;
        }
        if (!blocked)
        {
            var end = CellAt(to.X, to.Z);
            hit = new NavHit(new Vector3(to.X, heights[end], to.Z), Vector3.Zero, FlatDistance(from, to), false);
            return false;
        }
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        var along = MathF.Max(0f, t * length - Inset);
        var x = length > 0f ? from.X + dx / length * along : from.X;
        var z = length > 0f ? from.Z + dz / length * along : from.Z;
        var position = new Vector3(x, heights[lastCell], z);
        var cell = CellAt(x, z);
        if (cell < 0 || !walkable[cell])
        {
            position = ClampIntoCell(position, lastCell);
        }
        hit = new NavHit(position, new Vector3(normal.X, 0f, normal.Y), FlatDistance(from, position), true);
        return true;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="position"/> (measured in 3D, the mesh lying at its
    /// floor heights), if one lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit) => Sample(position, maxDistance, false, out hit);

    /// <summary>The nearest mesh point measured on the floor plane only, whatever the heights.</summary>
    internal bool SampleFlat(Vector3 position, float maxDistance, out NavHit hit) => Sample(position, maxDistance, true, out hit);

    private bool Sample(Vector3 position, float maxDistance, bool flat, out NavHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f))
        {
            return false;
        }
        var gx = (position.X - OriginX) / CellSize;
        var gz = (position.Z - OriginZ) / CellSize;
        if (float.IsNaN(gx) || float.IsNaN(gz))
        {
            return false;
        }
        var cx = (int)MathF.Floor(Math.Clamp(gx, -1e6f, 1e6f));
        var cz = (int)MathF.Floor(Math.Clamp(gz, -1e6f, 1e6f));
        var own = CellAt(position.X, position.Z);
        if (own >= 0 && walkable[own] && (flat || MathF.Abs(position.Y - heights[own]) <= maxDistance))
        {
            hit = new NavHit(new Vector3(position.X, heights[own], position.Z), Vector3.UnitY, flat ? 0f : MathF.Abs(position.Y - heights[own]), true);
            return true;
        }
        var bestSq = maxDistance * maxDistance;
        var best = -1;
        var bestPoint = Vector3.Zero;
        // Rings of cells around the point; a ring k cells out is at least (k - 1) cells away, so stop once
        // that is farther than the best point found.
        var maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1f, Width + Depth + 2f);
        var outside = Math.Max(Math.Max(-cx, cx - Width + 1), Math.Max(-cz, cz - Depth + 1));
        for (var ring = Math.Max(0, outside); ring <= maxRing + Math.Max(0, outside); ring++)
        {
            var ringGap = (ring - 1) * CellSize;
            if (ring > 1 && ringGap * ringGap > bestSq)
            {
                break;
            }
            var x0 = Math.Max(cx - ring, 0);
            var x1 = Math.Min(cx + ring, Width - 1);
            var z0 = Math.Max(cz - ring, 0);
            var z1 = Math.Min(cz + ring, Depth - 1);
            for (var z = z0; z <= z1; z++)
            {
                var edgeRow = z == cz - ring || z == cz + ring;
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var x = edgeRow ? x0 : cx - ring; x <= x1; x += step)
                {
                    if (x < x0)
                    {
                        continue;
                    }
                    var cell = z * Width + x;
                    if (!walkable[cell])
                    {
                        continue;
                    }
                    var point = ClampIntoCell(new Vector3(position.X, heights[cell], position.Z), cell);
                    var distanceSq = Vector3.DistanceSquared(point, flat ? new Vector3(position.X, point.Y, position.Z) : position);
                    if (distanceSq <= bestSq)
                    {
                        bestSq = distanceSq;
                        best = cell;
                        bestPoint = point;
                    }
                }
            }
        }
        if (best < 0)
        {
            return false;
        }
        hit = new NavHit(bestPoint, Vector3.UnitY, MathF.Sqrt(bestSq), true);
        return true;
    }

    /// <summary>
    /// The shortest walk over the mesh from one point to another, smoothed to straight lines between corners.
    /// Both points must lie on the mesh (use <see cref="SamplePosition"/> first); false when they do not, or
    /// when no walk joins them, and the path is then empty.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var start = CellAt(from.X, from.Z);
        var goal = CellAt(to.X, to.Z);
        if (start < 0 || goal < 0 || !walkable[start] || !walkable[goal] || regions[start] != regions[goal])
        {
            return false;
        }
        var startPoint = new Vector3(from.X, heights[start], from.Z);
        var goalPoint = new Vector3(to.X, heights[goal], to.Z);
        path.Add(startPoint);
        if (start == goal || IsClear(startPoint, goalPoint))
        {
            path.Add(goalPoint);
            return true;
        }
        if (!pathfinder.SearchJumps(start, goal) && !FallBack(start, goal))
        {
            path.Clear();
            return false;
        }
        Smooth(pathfinder.CellPath, startPoint, goalPoint, path);
        return true;
    }

    /// <summary>How many times the jumping search missed a walk the plain one then found; anything but 0 is a fault.</summary>
    internal int JumpSearchMisses { get; private set; }

    /// <summary>
    /// The region numbers promised a walk and the jumping search found none: the plain search still gets the
    /// agent there, and the fault is reported the first time, so it is seen rather than hidden.
    /// </summary>
    private bool FallBack(int start, int goal)
    {
        if (!pathfinder.Search(start, goal))
        {
            return false;
        }
        if (JumpSearchMisses++ == 0)
        {
            Scene?.World.Log.Error($"navigation: the jumping search missed a walk from cell {start} to cell {goal} of '{Scene.Name}' that the plain search found");
        }
        return true;
    }

    /// <summary>Whether the straight line between two points stays on the mesh.</summary>
    public bool IsClear(Vector3 from, Vector3 to) => !Trace(from.X, from.Z, to.X, to.Z, out _, out _, out _);

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal int CellAt(float x, float z)
    {
        var gx = (x - OriginX) / CellSize;
        var gz = (z - OriginZ) / CellSize;
        if (!(gx >= 0f && gz >= 0f && gx < Width && gz < Depth))
        {
            return -1;
        }
        return (int)gz * Width + (int)gx;
    }

    internal float HeightAt(int cell) => heights[cell];

    internal Vector3 CellCenter(int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, heights[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    internal bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[z * Width + x];

    internal void FinishBake()
    {
        var count = 0;
        for (var i = 0; i < walkable.Length; i++)
        {
            if (walkable[i])
            {
                count++;
            }
        }
        WalkableCellCount = count;
        RegionCount = pathfinder.Prepare(regions);
    }

    private Vector3 ClampIntoCell(Vector3 point, int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        var minX = OriginX + x * CellSize;
        var minZ = OriginZ + z * CellSize;
        var inset = MathF.Min(Inset, CellSize * 0.25f);
        return new Vector3(
            Math.Clamp(point.X, minX + inset, minX + CellSize - inset),
            point.Y,
            Math.Clamp(point.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>
    /// Walks the cells the segment touches. Returns true when it reaches a cell that is not walkable, with
    /// <paramref name="t"/> the fraction of the segment at which it enters it and the normal of the crossed
    /// cell edge. A line through a cell corner needs both side cells walkable, as a diagonal step does.
    /// <paramref name="lastCell"/> is the last walkable cell, or -1 when the start is off the mesh.
    /// </summary>
    private bool Trace(float ax, float az, float bx, float bz, out float t, out int lastCell, out Vector2 normal)
    {
        normal = Vector2.Zero;
        t = 0f;
        lastCell = CellAt(ax, az);
        if (lastCell < 0 || !walkable[lastCell])
        {
            lastCell = -1;
            return true;
        }
        var gx0 = (ax - OriginX) / CellSize;
        var gz0 = (az - OriginZ) / CellSize;
        var gx1 = (bx - OriginX) / CellSize;
        var gz1 = (bz - OriginZ) / CellSize;
        if (float.IsNaN(gx1) || float.IsNaN(gz1))
        {
            return true;
        }
        var ix = (int)gx0;
        var iz = (int)gz0;
        var endX = (int)MathF.Floor(Math.Clamp(gx1, -1e7f, 1e7f));
        var endZ = (int)MathF.Floor(Math.Clamp(gz1, -1e7f, 1e7f));
        var dx = gx1 - gx0;
        var dz = gz1 - gz0;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx > 0f ? (ix + 1 - gx0) / dx : dx < 0f ? (gx0 - ix) / -dx : float.PositiveInfinity;
        var tMaxZ = dz > 0f ? (iz + 1 - gz0) / dz : dz < 0f ? (gz0 - iz) / -dz : float.PositiveInfinity;
        var steps = Math.Abs(endX - ix) + Math.Abs(endZ - iz);
        for (var n = 0; n < steps && (ix != endX || iz != endZ); n++)
        {
            const float CornerTolerance = 1e-5f;
            if (tMaxX < tMaxZ - CornerTolerance)
            {
                t = tMaxX;
                ix += stepX;
                tMaxX += tDeltaX;
                normal = new Vector2(-stepX, 0f);
            }
            else if (tMaxZ < tMaxX - CornerTolerance)
            {
                t = tMaxZ;
                iz += stepZ;
                tMaxZ += tDeltaZ;
                normal = new Vector2(0f, -stepZ);
            }
            else
            {
                t = MathF.Min(tMaxX, tMaxZ);
                if (!IsWalkableCell(ix + stepX, iz))
                {
                    normal = new Vector2(-stepX, 0f);
                    return true;
                }
                if (!IsWalkableCell(ix, iz + stepZ))
                {
                    normal = new Vector2(0f, -stepZ);
                    return true;
                }
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                n++;
            }
            if (t > 1f)
            {
                break;
            }
            if (!IsWalkableCell(ix, iz))
            {
                return true;
            }
            lastCell = iz * Width + ix;
        }
        t = 1f;
        return false;
    }

    /// <summary>
    /// String pulling over the search's points (the start, the centres of the cells the search turned at, the
    /// goal): a point is kept as a corner only where the straight line from the previous corner past it would
    /// leave the mesh. Neighbouring points always see each other, so every leg stays clear.
    /// </summary>
    private void Smooth(List<int> cells, Vector3 start, Vector3 goal, NavPath path)
    {
        var last = cells.Count + 1;
        var anchor = start;
        for (var i = 1; i < last; i++)
        {
            var next = i + 1 == last ? goal : CellCenter(cells[i]);
            if (!IsClear(anchor, next))
            {
                anchor = CellCenter(cells[i - 1]);
                path.Add(anchor);
            }
        }
        path.Add(goal);
        Tighten(path);
    }

    /// <summary>
    /// The search's cells seldom pass through the best place to turn. Slide each turn to the centre or a
    /// corner of a nearby walkable cell while that shortens the walk and both legs stay clear, and drop turns
    /// that are no longer needed. Turning at cell corners lets the walk hug the mesh's own border.
    /// </summary>
    private void Tighten(NavPath path)
    {
        const int MaxRounds = 6;
        // Corners are pulled this fraction of a cell into their cell, so that the point lies in it.
        const float CornerPull = 0.02f;
        var corners = path.Corners;
        Span<Vector3> candidates = stackalloc Vector3[45];
        Span<float> lengths = stackalloc float[45];
        for (var round = 0; round < MaxRounds; round++)
        {
            var improved = false;
            for (var i = 1; i < corners.Count - 1; i++)
            {
                var before = corners[i - 1];
                var after = corners[i + 1];
                if (IsClear(before, after))
                {
                    path.RemoveAt(i);
                    i--;
                    improved = true;
                    continue;
                }
                var current = corners[i];
                var cell = CellAt(current.X, current.Z);
                var cx = cell % Width;
                var cz = cell / Width;
                var currentLength = FlatDistance(before, current) + FlatDistance(current, after);
                var count = 0;
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (!IsWalkableCell(cx + dx, cz + dz))
                        {
                            continue;
                        }
                        var center = CellCenter((cz + dz) * Width + cx + dx);
                        for (var k = 0; k < 5; k++)
                        {
                            var candidate = center;
                            if (k > 0)
                            {
                                var reach = CellSize * (0.5f - CornerPull);
                                candidate.X += (k & 1) == 0 ? reach : -reach;
                                candidate.Z += k <= 2 ? reach : -reach;
                            }
                            var length = FlatDistance(before, candidate) + FlatDistance(candidate, after);
                            if (length < currentLength - 1e-4f)
                            {
                                // Kept sorted, shortest first.
                                var slot = count++;
                                while (slot > 0 && lengths[slot - 1] > length)
                                {
                                    lengths[slot] = lengths[slot - 1];
                                    candidates[slot] = candidates[slot - 1];
                                    slot--;
                                }
                                candidates[slot] = candidate;
                                lengths[slot] = length;
                            }
                        }
                    }
                }
                // The first one whose legs are clear is the best.
                var best = current;
                for (var c = 0; c < count; c++)
                {
                    // Traced from the turn outwards: a cut leg is usually cut near the turn, so the check ends early.
                    if (IsClear(candidates[c], before) && IsClear(candidates[c], after))
                    {
                        best = candidates[c];
                        break;
                    }
                }
                if (best != current)
                {
                    path.Set(i, best);
                    improved = true;
                }
            }
            if (!improved)
            {
                break;
            }
        }
    }
}
