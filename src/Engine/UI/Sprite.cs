using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.UI;

/// <summary>A picture for an image: a texture, or a part of one (an atlas cell).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "")
        : this(texture, Rect.Unit, name)
    {
    }

    /// <param name="uv">The part of the texture, in texture coordinates with v up (see <see cref="UiDrawCommand.Uv"/>).</param>
    public Sprite(Texture texture, Rect uv, string name = "")
    {
        Texture = texture;
        Uv = uv;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    public Rect Uv { get; }

    public string Name { get; }

    public override string ToString() => Name;
}
