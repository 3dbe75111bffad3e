using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>The size now: the start size times the size over the particle's life.</summary>
    public float Size;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;

    public Color StartColor;

    /// <summary>The colour now: the start colour times the colour over the particle's life.</summary>
    public Color Color;

    /// <summary>How far through its life the particle is, from 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
