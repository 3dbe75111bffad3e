namespace Delvehold.Engine.Rendering;

/// <summary>
/// How a <see cref="RenderTexture"/> stores its texels. Whatever the format, texels are read and written as
/// floats; the format decides how many channels exist and to what precision a written value is kept, so a
/// value written by a compute kernel reads back exactly as it would from a GPU texture of that format.
/// </summary>
public enum RenderTextureFormat
{
    /// <summary>Four channels of 8 bits each, 0 to 1; values are clamped and rounded to steps of 1/255.</summary>
    ARGB32,
    /// <summary>Four channels of 16 bits each, 0 to 1; values are clamped and rounded to steps of 1/65535.</summary>
    ARGB64,
    /// <summary>Four half-precision float channels.</summary>
    ARGBHalf,
    /// <summary>Four full-precision float channels; values are kept as written.</summary>
    ARGBFloat,
    /// <summary>One 8-bit channel (red), 0 to 1.</summary>
    R8,
    /// <summary>One 16-bit channel (red), 0 to 1.</summary>
    R16,
    /// <summary>One half-precision float channel (red).</summary>
    RHalf,
    /// <summary>One full-precision float channel (red).</summary>
    RFloat,
}
