namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// What a surface's shader has to do. Each combination is its own small program, so a pixel never pays
/// for a texture it does not have or light it does not take: the software rasteriser runs every branch.
/// </summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    Lit = 1,
    Textured = 2,
    RevealMask = 4,

    /// <summary>Lit from whichever side is seen; only means something with <see cref="Lit"/>.</summary>
    DoubleSided = 8,

    /// <summary>The texture laid as tiles with grout between them; only means something with <see cref="Textured"/>.</summary>
    Grout = 16,

    /// <summary>One past the largest combination, for tables indexed by it.</summary>
    Count = 32,
}
