using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Turns its object steadily and bobs it up and down, so the sandbox shows something alive.</summary>
public sealed class Spinner : Component
{
    private Vector3 rest;

    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    public float BobHeight { get; set; } = 0.25f;

    public float BobSeconds { get; set; } = 2f;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
        var phase = (float)(Time.Time / BobSeconds) * MathF.Tau;
        Transform.LocalPosition = rest + new Vector3(0f, MathF.Sin(phase) * BobHeight, 0f);
    }
}
