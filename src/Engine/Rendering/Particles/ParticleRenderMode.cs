namespace Delvehold.Engine.Rendering.Particles;

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera, sized by the particle's size.</summary>
    Billboard,

    /// <summary>The system's mesh, scaled by the particle's size and turned by its rotation about the view axis.</summary>
    Mesh,
}
