/*
 * Sends the object's NavAgent to a new random point once its path is done and `pause` seconds have
 * passed since the last pick.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Walks its navigation agent to a random point of the yard, waits a moment, and picks another.</summary>
public sealed class Wanderer : Component
{
    public float range = 11f;
    public float pause = 1.5f;

    private NavAgent? agent;
    private float waitUntil;

    protected override void Start() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (agent == null || (agent.HasPath && !agent.HasArrived) || Time.Time < waitUntil)
        {
            return;
        }
        var random = World.Random;
        // Maps 0..1 onto a square centred on the origin: 0.75 becomes 0.5, then 5.5 at range 11.
        var goal = new Vector3((random.NextSingle() * 2f - 1f) * range, 0f, (random.NextSingle() * 2f - 1f) * range);
        if (World.GetSystem<NavigationSystem>().SamplePosition(goal, 2f, out var hit))
        {
            agent.SetDestination(hit.Position);
        }
        // Set after a failed sample too, so a miss also waits before retrying.
        waitUntil = (float)Time.Time + pause;
    }
}
