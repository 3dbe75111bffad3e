namespace Delvehold.Engine.Rendering.Particles;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlendMode
{
    /// <summary>Covers by its alpha (smoke, dust, puddles).</summary>
    Alpha,

    /// <summary>Adds light (sparks, flashes, flames).</summary>
    Additive,
}
