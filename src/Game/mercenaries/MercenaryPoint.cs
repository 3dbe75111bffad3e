using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.Mercenaries;

/// <summary>
/// One slot of the hero's formation. It hangs under a fixed spot beside the hero and carries its own
/// navigation agent, so the slot follows that spot but stays on walkable ground: when the spot lies in a
/// wall (the hero walks along it, or down a corridor narrower than the formation), the slot keeps to the
/// last walkable point on the way from the hero to the spot. Its agent must not avoid others, or the
/// mercenary and its own slot would push each other apart.
/// </summary>
public sealed class MercenaryPoint : Component
{
    public NavAgent? navMeshAgent;
    public Transform? target;

    private NavigationSystem? navigation;

    /// <summary>Where the slot wants to be now: its spot, or the walkable point short of it.</summary>
    public Vector3 Goal
    {
        get
        {
            if (target == null)
            {
                return Transform.Position;
            }
            var spot = target.Position;
            var hero = target.Parent;
            navigation ??= World.GetSystem<NavigationSystem>();
            if (hero != null && navigation.FindMesh(hero.Position) != null && navigation.Raycast(hero.Position, spot, out var hit))
            {
                return new Vector3(hit.Position.X, spot.Y, hit.Position.Z);
            }
            return spot;
        }
    }

    /// <summary>Puts the slot on its goal at once, as it is when a mercenary is made there.</summary>
    public void Snap()
    {
        var goal = Goal;
        if (navMeshAgent == null || !navMeshAgent.Warp(goal))
        {
            Transform.Position = goal;
        }
    }

    protected override void Awake() => target = Transform.Parent;

    protected override void Update() => navMeshAgent?.SetDestination(Goal);
}
