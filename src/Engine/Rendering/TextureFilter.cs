/*
 * Decides whether Texture.Sample returns the nearest texel or blends the four around the point.
 */
namespace Delvehold.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
