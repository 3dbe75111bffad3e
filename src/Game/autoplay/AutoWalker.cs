using System.Numerics;
using CodeBase.Content.Scenes;
using CodeBase.Content.Templates;
using Delvehold.Engine.Navigation;

namespace CodeBase.AutoPlay;

/// <summary>
/// Walks the built-in player to a point: corner to corner along the navigation path, in the base through
/// the rooms' doorways, and round whatever it bumps into. A watchdog notices when the hero has hardly
/// moved for a second while walking, steps aside for a moment and plans the way again; the owner reads
/// <see cref="StallsOnGoal"/> to give up on a goal that keeps blocking it.
/// </summary>
public sealed class AutoWalker
{
    /// <summary>How close a corner of the path must come before the next one is aimed at.</summary>
    public const float CornerReach = 0.6f;

    private const float ReplanDistance = 1.25f;
    private const float CheckTime = 1f;
    private const float StallDistance = 0.3f;
    private const float DetourTime = 0.6f;
    // Walking about without getting nearer counts as a stall too: round and round a pillar is no way.
    private const float HeadwayTime = 5f;
    private const float Headway = 0.5f;

    private readonly NavPath path = new();
    private readonly List<Vector3> route = new();
    private int next;
    private Vector3 plannedGoal;
    private bool planned;
    private Vector3 checkPosition;
    private float checkTimer;
    private float detourLeft;
    private Vector3 detour;
    private float detourSide = 1f;
    private float bestDistance = float.MaxValue;
    private float noHeadway;

    /// <summary>Stalls in a row since the hero last made headway toward the present goal.</summary>
    public int StallsOnGoal { get; private set; }

    /// <summary>Every stall the watchdog has seen.</summary>
    public int Stalls { get; private set; }

    /// <summary>Forgets the plan and the stalls: a new goal starts clean.</summary>
    public void Reset()
    {
        planned = false;
        StallsOnGoal = 0;
        detourLeft = 0f;
        checkTimer = 0f;
        bestDistance = float.MaxValue;
        noHeadway = 0f;
    }

    /// <summary>The hero stands still on purpose (shooting, paying, waiting): the watchdog does not count it.</summary>
    public void Rest(Vector3 hero)
    {
        checkTimer = 0f;
        checkPosition = hero;
        detourLeft = 0f;
    }

    /// <summary>
    /// The direction to push on the floor this frame (unit length, or zero once within
    /// <paramref name="reach"/> of the goal, which sets <paramref name="arrived"/>).
    /// </summary>
    public Vector3 Toward(NavigationSystem navigation, Vector3 hero, Vector3 goal, float reach, bool throughDoorways, float deltaTime, out bool arrived)
    {
        var offset = Flat(goal - hero);
        if (offset.Length() <= reach)
        {
            arrived = true;
            Rest(hero);
            return Vector3.Zero;
        }
        arrived = false;
        if (!planned || Flat(goal - plannedGoal).Length() > ReplanDistance)
        {
            Plan(navigation, hero, goal, throughDoorways);
        }
        route[^1] = goal;

        while (next < route.Count - 1 && Flat(route[next] - hero).Length() < CornerReach)
        {
            next++;
        }
        var heading = Normalize(Flat(route[next] - hero));

        checkTimer += deltaTime;
        if (checkTimer >= CheckTime)
        {
            var moved = Flat(hero - checkPosition).Length();
            var distance = offset.Length();
            if (distance < bestDistance - Headway)
            {
                bestDistance = distance;
                noHeadway = 0f;
                StallsOnGoal = 0;
            }
            else if ((noHeadway += checkTimer) >= HeadwayTime)
            {
                noHeadway = 0f;
                StallsOnGoal++;
                Stalls++;
            }
            if (moved < StallDistance && detourLeft <= 0f)
            {
                StallsOnGoal++;
                Stalls++;
                // Sideways and a little back, a different side each time, longer the more often it happens.
                detourSide = -detourSide;
                detour = Normalize(new Vector3(-heading.Z, 0f, heading.X) * detourSide - heading * 0.4f);
                detourLeft = DetourTime * Math.Min(StallsOnGoal, 3);
                planned = false;
            }
            checkTimer = 0f;
            checkPosition = hero;
        }
        if (detourLeft > 0f)
        {
            detourLeft -= deltaTime;
            return detour;
        }
        return heading;
    }

    private void Plan(NavigationSystem navigation, Vector3 hero, Vector3 goal, bool throughDoorways)
    {
        route.Clear();
        next = 0;
        planned = true;
        plannedGoal = goal;
        var from = hero;
        if (throughDoorways)
        {
            AddDoorways(hero, goal);
            if (route.Count > 0)
            {
                from = route[^1];
            }
        }
        if (navigation.CalculatePath(from, goal, path))
        {
            for (var i = 1; i < path.CornerCount - 1; i++)
            {
                route.Add(path.Corners[i]);
            }
        }
        route.Add(goal);
    }

    /// <summary>
    /// The rooms' walls stand between the paths and their insides; each doorway opens onto the main path
    /// along the room's own row, so the way in or out goes straight through it.
    /// </summary>
    private void AddDoorways(Vector3 at, Vector3 goal)
    {
        const float wall = RoomTemplate.Width * 0.5f;
        var sameRoom = Inside(at) && Inside(goal) && MathF.Sign(at.X) == MathF.Sign(goal.X) && RowOf(at) == RowOf(goal);
        if (sameRoom)
        {
            return;
        }
        if (Inside(at))
        {
            // Across the room along the hero's own row first: the factory's machine stands in the doorway's row.
            var side = MathF.Sign(at.X);
            route.Add(new Vector3(side * (wall + 1.5f), 0f, at.Z));
            route.Add(new Vector3(side * (wall + 2f), 0f, RowOf(at)));
            route.Add(new Vector3(side * (wall - 2f), 0f, RowOf(at)));
        }
        if (Inside(goal))
        {
            var side = MathF.Sign(goal.X);
            route.Add(new Vector3(side * (wall - 2f), 0f, RowOf(goal)));
            route.Add(new Vector3(side * (wall + 1.5f), 0f, RowOf(goal)));
        }
    }

    private static float RowOf(Vector3 p) => p.Z > 1.5f ? BaseLayout.UpgradesRoomPosition.Z : BaseLayout.RecruitmentRoomPosition.Z;

    private static bool Inside(Vector3 p) => MathF.Abs(p.X) > RoomTemplate.Width * 0.5f + 0.5f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }
}
