/*
 * Keeps the controller hits its object receives, in call order, for later checks.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

internal sealed class HitRecorder : Component, IControllerHitListener
{
    public List<ControllerHit> Hits { get; } = new();

    public void OnControllerColliderHit(in ControllerHit hit) => Hits.Add(hit);
}
