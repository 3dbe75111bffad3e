namespace Delvehold.Engine.Rendering.Particles;

/// <summary>Where particles are born and which way they set off.</summary>
public enum ParticleShapeType
{
    /// <summary>From the system's position, in every direction alike.</summary>
    Point,

    /// <summary>From a sphere's surface or volume, straight outwards.</summary>
    Sphere,

    /// <summary>From a disc facing the system's forward axis, spreading out by the cone's angle.</summary>
    Cone,
}
