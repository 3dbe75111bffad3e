using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.Mercenaries;

/// <summary>
/// One slot of the hero's formation. It hangs under a fixed spot beside the hero and carries its own
/// navigation agent, so the slot follows that spot but stays on walkable ground when the spot is in a wall.
/// Its agent must not avoid others, or the mercenary and its own slot would push each other apart.
/// </summary>
public sealed class MercenaryPoint : Component
{
    public NavAgent? navMeshAgent;
    public Transform? target;

    protected override void Awake() => target = Transform.Parent;

    protected override void Update()
    {
        if (target != null)
        {
            navMeshAgent?.SetDestination(target.Position);
        }
    }
}
