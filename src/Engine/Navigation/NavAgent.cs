using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: around obstacles on a smoothed path,
/// speeding up and braking at <see cref="Acceleration"/>, turning towards where it goes, stopping
/// <see cref="StoppingDistance"/> short of the goal, and keeping out of other agents' way. The object's
/// pivot is taken to be at its feet (plus <see cref="BaseOffset"/>).
/// </summary>
/// <remarks>
/// Agents move in the navigation step of the frame, after Update, on game time. Whatever else moves the
/// object between frames (a character mover, a tween) is respected: the agent walks on from wherever it
/// finds its object, and looks for a new path when the old one is no longer in sight.
/// </remarks>
public sealed class NavAgent : Component
{
    // Within this of its own last written position the object counts as not moved by anyone else.
    private const float MovedTolerance = 1e-4f;

    // A destination within this of the current goal keeps the path and only moves its end.
    private const float GoalShiftReuse = 1f;

    // How long an agent blocked by others at its goal keeps trying to get closer, and what counts as closer.
    private const float CrowdPatience = 0.3f;
    private const float HeadwayTolerance = 0.02f;

    private readonly NavPath path = new();
    private NavigationSystem? system;
    private int meshVersion = -1;
    private int nextCorner;
    private Vector3 requested;
    private float currentSpeed;
    private Vector3 stepOrigin;
    private Vector3 lastWritten;
    private bool hasWritten;
    private bool needsRepath;
    private bool placedThisStep;
    private bool crowded;
    private bool crowdedOut;
    private bool nudged;
    private float crowdWait;
    private float bestRemaining;

    /// <summary>Top walking speed, world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast it gets up to speed and brakes, world units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed of the object towards its motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How far short of the goal (along the path) it stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Its size among other agents; the mesh's own clearance from walls comes from the bake.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's pivot above the floor.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns its object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Whether it keeps apart from other agents (and they from it). Turn off for helpers that only carry a
    /// point over the mesh, such as a marker others walk to.
    /// </summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>While true it stands still at once and keeps its path; it walks on when this is cleared.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether it has a path to walk (kept after arriving until a new destination or <see cref="ResetPath"/>).</summary>
    public bool HasPath { get; private set; }

    /// <summary>The goal on the mesh it walks to: the destination asked for, moved onto the mesh.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Its velocity in the last frame it was stepped, on the floor plane; exactly zero while it stands.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path to the goal; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Whether it has a path and stands within its stopping distance of the goal (or beside others holding it).</summary>
    public bool HasArrived { get; private set; }

    /// <summary>The corners of the current path, its first corner where the path was planned from.</summary>
    public NavPath Path => path;

    /// <summary>The mesh it stands on, once it has looked.</summary>
    public NavMesh? Mesh { get; private set; }

    /// <summary>Whether the agent is taking a step this frame (movers give way to agents that stand).</summary>
    internal bool IsMoving { get; private set; }

    internal Vector3 PlannedPosition { get; private set; }

    /// <summary>
    /// Sends the agent to a point (moved onto the mesh if it lies within the system's placement tolerance).
    /// Returns whether a path was found; when none is, the agent drops its old path and stands. Sending it to
    /// the destination it already has costs nothing, so callers may do so every frame.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || system == null)
        {
            return false;
        }
        if (HasPath && requested == target && meshVersion == system.MeshVersion)
        {
            return true;
        }
        requested = target;
        return FindPath(Transform.Position, target, allowReuse: true);
    }

    /// <summary>Forgets the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasPath = false;
        HasArrived = false;
        path.Clear();
        nextCorner = 0;
        RemainingDistance = 0f;
        needsRepath = false;
        crowded = false;
        crowdedOut = false;
    }

    /// <summary>Puts the agent at the nearest mesh point to <paramref name="position"/> at once, without a path. False (and nothing moves) when no mesh is near.</summary>
    public bool Warp(Vector3 position)
    {
        var navigation = system ?? World.GetSystem<NavigationSystem>();
        var mesh = navigation.FindMesh(position);
        if (mesh == null || !navigation.Place(mesh, position, out var placed))
        {
            return false;
        }
        Mesh = mesh;
        meshVersion = navigation.MeshVersion;
        ResetPath();
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        Write(placed + new Vector3(0f, BaseOffset, 0f));
        return true;
    }

    protected override void OnEnable()
    {
        system = World.GetSystem<NavigationSystem>();
        system.Register(this);
        hasWritten = false;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        ResetPath();
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        IsMoving = false;
    }

    /// <summary>First pass of a frame: the step the agent would take along its path, before others push it.</summary>
    internal void Plan(NavigationSystem navigation, float dt)
    {
        var position = Transform.Position;
        stepOrigin = position;
        PlannedPosition = position;
        IsMoving = false;
        placedThisStep = false;
        nudged = false;
        var movedByOthers = hasWritten && NavMesh.FlatDistance(position, lastWritten) > MovedTolerance;
        if (meshVersion != navigation.MeshVersion)
        {
            Mesh = navigation.FindMesh(position);
            meshVersion = navigation.MeshVersion;
            needsRepath = HasPath;
        }
        if (!HasPath || Mesh == null)
        {
            currentSpeed = 0f;
            HasArrived = false;
            return;
        }
        if (!navigation.Place(Mesh, position, out var start))
        {
            // Shoved too far off the mesh to find its way back: stand until moved or warped.
            currentSpeed = 0f;
            return;
        }
        if (needsRepath || (movedByOthers && !Mesh.IsClear(start, path.Corners[Math.Min(nextCorner, path.CornerCount - 1)])))
        {
            var found = FindPath(position, requested, allowReuse: false);
            needsRepath = false;
            if (!found)
            {
                currentSpeed = 0f;
                return;
            }
        }
        placedThisStep = NavMesh.FlatDistance(start, position) > MovedTolerance;
        stepOrigin = start;
        PlannedPosition = start;
        RemainingDistance = DistanceAlongPath(start);
        var toStop = RemainingDistance - MathF.Max(StoppingDistance, 0f);
        HasArrived = toStop <= 0f || IsCrowdedOut(navigation, start, dt);
        if (HasArrived || IsStopped)
        {
            currentSpeed = 0f;
            return;
        }
        var acceleration = MathF.Max(Acceleration, 0f);
        // The fastest speed from which it can still brake to a stand at the stopping point.
        var target = MathF.Min(MathF.Max(Speed, 0f), MathF.Sqrt(2f * acceleration * toStop));
        currentSpeed = currentSpeed > target ? target : MathF.Min(currentSpeed + acceleration * dt, target);
        var travel = MathF.Min(currentSpeed * dt, toStop);
        if (travel <= 0f)
        {
            return;
        }
        PlannedPosition = Advance(start, travel);
        IsMoving = true;
    }

    /// <summary>
    /// Next to others that hold its goal, the agent keeps sliding round them while that still brings it
    /// closer, and gives up (counts as arrived) once it has made no headway for <see cref="CrowdPatience"/>
    /// seconds. So a crowd sent to one point gathers round it instead of queueing behind the first to arrive.
    /// </summary>
    private bool IsCrowdedOut(NavigationSystem navigation, Vector3 start, float dt)
    {
        if (!navigation.IsGoalTaken(this, start, Destination))
        {
            crowdedOut = false;
            crowded = false;
            return false;
        }
        if (crowdedOut)
        {
            return true;
        }
        if (!crowded || RemainingDistance < bestRemaining - HeadwayTolerance)
        {
            crowded = true;
            bestRemaining = RemainingDistance;
            crowdWait = 0f;
            return false;
        }
        crowdWait += dt;
        crowdedOut = crowdWait >= CrowdPatience;
        return crowdedOut;
    }

    /// <summary>Separation moves the planned step; a push at most one radius a frame keeps overlapping spawns from jumping apart.</summary>
    internal void Push(Vector2 direction, float distance)
    {
        nudged = true;
        distance = MathF.Min(distance, MathF.Max(Radius, 0.05f));
        var motion = new Vector2(PlannedPosition.X - stepOrigin.X, PlannedPosition.Z - stepOrigin.Z);
        var push = direction * distance;
        if (Vector2.Dot(motion, direction) < -0.9f * motion.Length())
        {
            // Head on into the other: a sideways nudge, always to the same hand, lets it slide round.
            push += new Vector2(direction.Y, -direction.X) * (distance * 0.5f);
        }
        PlannedPosition += new Vector3(push.X, 0f, push.Y);
    }

    /// <summary>Last pass of a frame: the planned step, kept on the mesh, becomes the object's position; then the turn.</summary>
    internal void Commit(float dt)
    {
        if (!IsMoving && !placedThisStep && !nudged)
        {
            Velocity = Vector3.Zero;
            return;
        }
        // A unit found off the mesh is first put back on it, and one that stands is only shifted out of a
        // neighbour: neither is walking, so neither shows as velocity.
        var final = IsMoving || nudged ? KeepOnMesh(stepOrigin, PlannedPosition) : stepOrigin;
        var cell = Mesh!.CellAt(final.X, final.Z);
        final.Y = (cell >= 0 ? Mesh.HeightAt(cell) : final.Y) + BaseOffset;
        var step = new Vector3(final.X - stepOrigin.X, 0f, final.Z - stepOrigin.Z);
        Velocity = IsMoving ? step / dt : Vector3.Zero;
        Write(final);
        if (UpdateRotation && Velocity.LengthSquared() > 1e-6f)
        {
            var facing = MathUtil.LookRotation(Velocity);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, facing, MathF.Max(AngularSpeed, 0f) * dt);
        }
    }

    private bool FindPath(Vector3 position, Vector3 target, bool allowReuse)
    {
        var navigation = system!;
        if (meshVersion != navigation.MeshVersion || Mesh == null)
        {
            Mesh = navigation.FindMesh(position);
            meshVersion = navigation.MeshVersion;
            allowReuse = false;
        }
        var mesh = Mesh;
        if (mesh == null || !navigation.Place(mesh, position, out var start) || !navigation.Place(mesh, target, out var goal)
            || !mesh.IsReachable(start, goal))
        {
            ResetPath();
            return false;
        }
        var count = path.CornerCount;
        if (mesh.IsClear(start, goal))
        {
            path.Clear();
            path.Add(start);
            path.Add(goal);
            nextCorner = 1;
        }
        else if (allowReuse && HasPath && !needsRepath && count >= 3 && nextCorner <= count - 2
            && NavMesh.FlatDistance(goal, Destination) <= GoalShiftReuse && mesh.IsClear(path.Corners[count - 2], goal))
        {
            // The goal crept (a chased target stepped aside): the turns before it still hold.
            path.SetLast(goal);
        }
        else
        {
            if (!mesh.CalculatePath(start, goal, path))
            {
                ResetPath();
                return false;
            }
            nextCorner = 1;
        }
        HasPath = true;
        Destination = goal;
        RemainingDistance = DistanceAlongPath(start);
        HasArrived = RemainingDistance <= MathF.Max(StoppingDistance, 0f);
        return true;
    }

    private float DistanceAlongPath(Vector3 from)
    {
        var count = path.CornerCount;
        if (nextCorner >= count)
        {
            return 0f;
        }
        var corners = path.Corners;
        var distance = NavMesh.FlatDistance(from, corners[nextCorner]);
        for (var i = nextCorner + 1; i < count; i++)
        {
            distance += NavMesh.FlatDistance(corners[i - 1], corners[i]);
        }
        return distance;
    }

    /// <summary>Walks <paramref name="travel"/> along the corners from <paramref name="from"/>, passing the corners it reaches.</summary>
    private Vector3 Advance(Vector3 from, float travel)
    {
        var corners = path.Corners;
        var point = from;
        while (travel > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var distance = NavMesh.FlatDistance(point, corner);
            if (distance <= travel)
            {
                point = corner;
                travel -= distance;
                nextCorner++;
                continue;
            }
            point += (corner - point) * (travel / distance);
            travel = 0f;
        }
        return point;
    }

    /// <summary>A step that would leave the mesh (pushed by a neighbour into a wall) slides along the wall, or stays.</summary>
    private Vector3 KeepOnMesh(Vector3 from, Vector3 to)
    {
        var mesh = Mesh!;
        if (mesh.IsOnMesh(to) && mesh.IsClear(from, to))
        {
            return to;
        }
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (mesh.IsOnMesh(alongX) && mesh.IsClear(from, alongX))
        {
            return alongX;
        }
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (mesh.IsOnMesh(alongZ) && mesh.IsClear(from, alongZ))
        {
            return alongZ;
        }
        return from;
    }

    private void Write(Vector3 position)
    {
        Transform.Position = position;
        lastWritten = Transform.Position;
        hasWritten = true;
    }
}
