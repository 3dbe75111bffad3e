using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace CodeBase.DummyCode;

/// <summary>
/// Lets the character mover on its object shove the loose things it walks into: each bump gives the
/// other thing's body an impulse straight away from the pusher, along the ground.
/// </summary>
public sealed class ObstaclePush : Component, IControllerHitListener
{
    public float forceMagnitude = 1f;

    public Rigidbody? hitBody;
    public Vector3 forceDirection;

    public void OnControllerColliderHit(in ControllerHit hit)
    {
        hitBody = hit.Rigidbody;
        if (hitBody == null)
        {
            return;
        }
        var away = hit.Collider.Transform.Position - Transform.Position;
        away.Y = 0f;
        forceDirection = MathUtil.NormalizeSafe(away);
        hitBody.AddForceAtPosition(forceDirection * forceMagnitude, Transform.Position, ForceMode.Impulse);
    }
}
