using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

/// <summary>Shoves the body of whatever the mover bumps, level and away from the mover.</summary>
internal sealed class PushOnHit : Component, IControllerHitListener
{
    public int Pushes { get; private set; }

    public void OnControllerColliderHit(in ControllerHit hit)
    {
        var body = hit.Rigidbody;
        if (body == null)
        {
            return;
        }
        var away = hit.Collider.Transform.Position - Transform.Position;
        away.Y = 0f;
        body.AddForceAtPosition(Vector3.Normalize(away), Transform.Position, ForceMode.Impulse);
        Pushes++;
    }
}
