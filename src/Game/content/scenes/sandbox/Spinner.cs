using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Turns its object steadily, so the sandbox shows something alive.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
