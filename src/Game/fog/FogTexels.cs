/// <summary>
/// How every fog texture encodes the fog, in one place. Fog textures keep a single channel, red, that says
/// how far a texel is revealed: 0 is fog, 1 is clear, values between are the soft rims. So a texture that
/// was never written, or is cleared to black, is all fog. The fog pass writes it, the upscale, blend and
/// blur carry it, the check kernel reads it, and the fog plane's material draws its colour where it is dark.
/// </summary>
public static class FogTexels
{
    public const float Fog = 0f;

    public const float Clear = 1f;

    /// <summary>A texel revealed less than this counts as fog for the fog test.</summary>
    public const float FogBelow = 0.5f;

    public static bool IsFog(float revealed) => revealed < FogBelow;
}
