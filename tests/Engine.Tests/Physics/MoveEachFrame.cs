using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Physics;

/// <summary>Moves its object by a fixed step every frame, the way a linear tween does.</summary>
internal sealed class MoveEachFrame : Component
{
    public Vector3 Step { get; set; }

    protected internal override void Update() => Transform.Position += Step;
}
