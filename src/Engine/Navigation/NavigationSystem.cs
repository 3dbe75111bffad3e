using System.Numerics;
using System.Runtime.ExceptionServices;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// The world's navigation: one baked mesh per scene that asked for one, the mesh queries, and the agents,
/// which it moves once per frame on game time (so they stand still while time is frozen).
/// </summary>
/// <remarks>
/// A frame of agents runs in three passes: every agent plans its step along its path, the planned steps are
/// pushed apart where agents would overlap, then every agent commits its step, kept on the mesh.
/// </remarks>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMesh> meshes = new();
    private readonly List<NavAgent> agents = new();
    private readonly List<NavFloor> floorScratch = new();
    private readonly List<NavObstacle> obstacleScratch = new();

    public override FramePhase Phase => FramePhase.Navigation;

    /// <summary>
    /// How far off the mesh a path's start or goal may lie and still be moved onto it: a destination a little
    /// inside a wall's clearance, or a unit pushed against a wall, still gets a path.
    /// </summary>
    public float PlacementTolerance { get; set; } = 1.5f;

    /// <summary>Bumps with every bake or removal of a mesh, so agents know to look for their mesh again.</summary>
    public int MeshVersion { get; private set; }

    public IReadOnlyList<NavMesh> Meshes => meshes;

    /// <summary>The enabled agents, in the order they move.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes (or bakes again) the mesh of a scene from its enabled floors and obstacles, replacing the old one.</summary>
    public NavMesh Bake(Scene scene) => Bake(scene, NavBakeSettings.Default);

    public NavMesh Bake(Scene scene, NavBakeSettings settings) => Add(scene, NavMeshBaker.Build(Gather(scene, settings)));

    /// <summary>
    /// Starts a bake of a scene that has its floors and obstacles in place but need not have its mesh yet (one
    /// made but not yet running): their outlines are read now, and the grid is worked out on a pool thread
    /// while frames go on. <see cref="FinishBake"/> takes the mesh, waiting if it is not ready; nothing
    /// changes for the scene's agents before that.
    /// </summary>
    public NavBake BeginBake(Scene scene, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        NavMeshBaker.Outlines outlines;
        try
        {
            outlines = Gather(scene, settings);
        }
        catch (Exception e)
        {
            // Thrown where a bake made at once would have thrown it: when the mesh is taken.
            return new NavBake(scene, ExceptionDispatchInfo.Capture(e));
        }
        return new NavBake(scene, Task.Run(() => NavMeshBaker.Build(outlines)));
    }

    /// <summary>
    /// Takes the mesh of a bake begun with <see cref="BeginBake"/> (waiting for it if need be) and makes it
    /// its scene's mesh, replacing the old one; what the bake threw is thrown here.
    /// </summary>
    public NavMesh FinishBake(NavBake bake)
    {
        ArgumentNullException.ThrowIfNull(bake);
        if (bake.IsFinished)
        {
            throw new InvalidOperationException($"the bake of '{bake.Scene.Name}' was already finished");
        }
        bake.IsFinished = true;
        return Add(bake.Scene, bake.Take());
    }

    // The scratch lists are left empty after every gathering, whatever it threw.
    private NavMeshBaker.Outlines Gather(Scene scene, NavBakeSettings settings)
    {
        try
        {
            scene.FindComponents(floorScratch);
            scene.FindComponents(obstacleScratch);
            return NavMeshBaker.Gather(scene, settings, floorScratch, obstacleScratch);
        }
        finally
        {
            floorScratch.Clear();
            obstacleScratch.Clear();
        }
    }

    private NavMesh Add(Scene scene, NavMesh mesh)
    {
        RemoveMeshOf(scene);
        meshes.Add(mesh);
        MeshVersion++;
        World.Log.Info($"navigation: baked '{scene.Name}': {mesh.Width} x {mesh.Depth} cells, {mesh.WalkableCellCount} walkable, {mesh.RegionCount} regions");
        return mesh;
    }

    public NavMesh? GetMesh(Scene scene)
    {
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].Scene == scene)
            {
                return meshes[i];
            }
        }
        return null;
    }

    /// <summary>Forgets a scene's mesh; agents on it stop finding paths.</summary>
    public void RemoveMeshOf(Scene scene)
    {
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].Scene == scene)
            {
                meshes.RemoveAt(i);
                MeshVersion++;
            }
        }
    }

    /// <summary>The mesh that carries a point: the one it stands on, else the one whose grid holds it, else the nearest within <see cref="PlacementTolerance"/>.</summary>
    public NavMesh? FindMesh(Vector3 position)
    {
        DropUnloaded();
        if (meshes.Count == 1)
        {
            return meshes[0];
        }
        NavMesh? inGrid = null;
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].IsOnMesh(position))
            {
                return meshes[i];
            }
            if (inGrid == null && meshes[i].CellAt(position.X, position.Z) >= 0)
            {
                inGrid = meshes[i];
            }
        }
        if (inGrid != null)
        {
            return inGrid;
        }
        NavMesh? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].SamplePosition(position, PlacementTolerance, out var hit) && hit.Distance < best)
            {
                best = hit.Distance;
                nearest = meshes[i];
            }
        }
        return nearest;
    }

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> to <paramref name="to"/> over the mesh under
    /// <paramref name="from"/>. True when the mesh border cuts it, with <paramref name="hit"/> the last point on
    /// the mesh before the border; false when the whole line is walkable. With no mesh at all it is cut at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        var mesh = FindMesh(from);
        if (mesh == null)
        {
            hit = new NavHit(from, Vector3.Zero, 0f, true);
            return true;
        }
        return mesh.Raycast(from, to, out hit);
    }

    /// <summary>The nearest point of any mesh within <paramref name="maxDistance"/> of a position.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit)
    {
        DropUnloaded();
        hit = default;
        var found = false;
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].SamplePosition(position, maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The shortest walk from one point to another, both moved onto the mesh first if they lie within
    /// <see cref="PlacementTolerance"/> of it. False, with an empty path, when either is too far off the mesh
    /// or nothing joins them.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var mesh = FindMesh(from);
        return mesh != null
            && Place(mesh, from, out var start)
            && Place(mesh, to, out var goal)
            && mesh.CalculatePath(start, goal, path);
    }

    public override void Step()
    {
        // An unloaded scene's mesh goes at once, even where nothing asks for paths any more (a base with no
        // agents): a large map's mesh and search buffers run to megabytes.
        DropUnloaded();
        var dt = World.Time.DeltaTime;
        if (dt <= 0f || agents.Count == 0)
        {
            return;
        }
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Plan(this, dt);
        }
        Separate();
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Commit(dt);
        }
    }

    /// <summary>
    /// A point moved onto the mesh: itself when it stands on it, else the nearest mesh point within the
    /// tolerance, measured on the floor plane (a unit's pivot may sit above its feet).
    /// </summary>
    internal bool Place(NavMesh mesh, Vector3 point, out Vector3 placed)
    {
        var cell = mesh.CellAt(point.X, point.Z);
        if (cell >= 0 && mesh.Walkable[cell])
        {
            placed = new Vector3(point.X, mesh.HeightAt(cell), point.Z);
            return true;
        }
        if (mesh.SampleFlat(point, PlacementTolerance, out var hit))
        {
            placed = hit.Position;
            return true;
        }
        placed = point;
        return false;
    }

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>
    /// Whether a neighbour touching <paramref name="agent"/> shares its goal (or stands idle on it), so that
    /// the agent may be unable to reach the goal itself; the agent then gives up once it stops gaining ground.
    /// </summary>
    internal bool IsGoalTaken(NavAgent agent, Vector3 position, Vector3 goal)
    {
        if (!agent.Avoidance)
        {
            return false;
        }
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == agent || !other.Avoidance)
            {
                continue;
            }
            var reach = agent.Radius + other.Radius;
            var otherPosition = other.PlannedPosition;
            if (NavMesh.FlatDistance(otherPosition, position) > reach + 0.05f)
            {
                continue;
            }
            var holds = other.HasPath
                ? NavMesh.FlatDistance(other.Destination, goal) <= reach
                : NavMesh.FlatDistance(otherPosition, goal) <= reach + agent.StoppingDistance;
            if (holds)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Pushes overlapping agents apart, in a few rounds so a push in one pair does not leave another pair
    /// overlapping. Moving agents give way; arrived ones hold their ground against movers and share a push
    /// only with each other; idle agents (no path: moved by something else) are never pushed.
    /// A mover that meets another head on is also nudged sideways, so it slips round instead of stalling.
    /// </summary>
    private void Separate()
    {
        const int Rounds = 3;
        for (var round = 0; round < Rounds; round++)
        {
            var pushed = false;
            for (var i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!a.Avoidance || a.Mesh == null)
                {
                    continue;
                }
                for (var j = i + 1; j < agents.Count; j++)
                {
                    var b = agents[j];
                    if (!b.Avoidance || b.Mesh != a.Mesh)
                    {
                        continue;
                    }
                    var pa = a.PlannedPosition;
                    var pb = b.PlannedPosition;
                    var reach = a.Radius + b.Radius;
                    var dx = pa.X - pb.X;
                    var dz = pa.Z - pb.Z;
                    var distanceSq = dx * dx + dz * dz;
                    if (distanceSq >= reach * reach)
                    {
                        continue;
                    }
                    var giveA = Yield(a, b);
                    var giveB = Yield(b, a);
                    if (giveA + giveB <= 0f)
                    {
                        continue;
                    }
                    var distance = MathF.Sqrt(distanceSq);
                    var away = distance > 1e-4f ? new Vector2(dx / distance, dz / distance) : TieBreakDirection(i, j);
                    var share = (reach - distance) / (giveA + giveB);
                    if (giveA > 0f)
                    {
                        a.Push(away, share * giveA);
                    }
                    if (giveB > 0f)
                    {
                        b.Push(-away, share * giveB);
                    }
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
    }

    /// <summary>How much of an overlap <paramref name="agent"/> takes on against <paramref name="other"/>.</summary>
    private static float Yield(NavAgent agent, NavAgent other)
    {
        if (agent.IsMoving)
        {
            return 1f;
        }
        return agent.HasPath && other.HasPath && !other.IsMoving ? 1f : 0f;
    }

    /// <summary>Two agents on the very same spot: split them along a direction that differs per pair but repeats run to run.</summary>
    private static Vector2 TieBreakDirection(int i, int j)
    {
        var angle = (i * 7 + j * 13) * 0.7f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private void DropUnloaded()
    {
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].Scene is { IsLoaded: false })
            {
                meshes.RemoveAt(i);
                MeshVersion++;
            }
        }
    }
}
