using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>Sends the object's navigation agent to the point of the walkable ground that is clicked.</summary>
public sealed class MovementComponent : Component
{
    public const float MaxRayLength = 100f;

    public int m_WalkableMask = Layers.AllMask;

    private NavAgent? agent;

    protected override void Start() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        var input = World.Input;
        // A click that an interface button took is not a click on the ground.
        if (agent == null || !input.PointerPressed || input.PointerConsumed)
        {
            return;
        }
        var camera = World.GetSystem<RenderSettings>().MainCamera;
        if (camera == null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (World.GetSystem<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, MaxRayLength, m_WalkableMask, out var hit))
        {
            agent.SetDestination(hit.Point);
        }
    }
}
