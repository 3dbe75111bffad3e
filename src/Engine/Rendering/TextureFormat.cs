namespace Delvehold.Engine.Rendering;

/// <summary>How many channels a texel of a <see cref="Texture"/> has; every channel is kept as a float from 0 to 1.</summary>
public enum TextureFormat
{
    /// <summary>One channel (red), as a single-channel float render target.</summary>
    R,
    /// <summary>Two channels (red, green).</summary>
    RG,
    /// <summary>Four channels (red, green, blue, alpha); also what colour images are.</summary>
    RGBA,
}
