using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// How a surface looks: named properties (<c>_Color</c>, <c>_BaseMap</c>, <c>_EmissionColor</c>, any
/// float) read by the backend's shader, whether it is lit, and when it is drawn. A material is shared by
/// every renderer that holds it; give an object its own copy (<see cref="MeshRenderer.InstanceMaterial"/>)
/// before tinting it alone.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseMapProperty = "_BaseMap";
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>Opaque things are drawn first, in any order.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>From this queue on, things are blended and drawn after the opaque ones, farthest first.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private Color color = Color.White;
    private Color emission = Color.Black;
    private Texture? mainTexture;
    private bool lit = true;
    private bool doubleSided;
    private bool revealMask;
    private int renderQueue = GeometryQueue;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;
    private Color groutColor = Color.Black;
    private float groutWidth;

    public Material(string name = "")
    {
        Name = name;
    }

    public Material(string name, Color color, bool lit = true)
    {
        Name = name;
        this.color = color;
        this.lit = lit;
    }

    /// <summary>A copy with the same properties, to tint or change on its own.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        emission = source.emission;
        mainTexture = source.mainTexture;
        lit = source.lit;
        doubleSided = source.doubleSided;
        revealMask = source.revealMask;
        renderQueue = source.renderQueue;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        groutColor = source.groutColor;
        groutWidth = source.groutWidth;
        foreach (var pair in source.colors)
        {
            colors.Add(pair.Key, pair.Value);
        }
        foreach (var pair in source.floats)
        {
            floats.Add(pair.Key, pair.Value);
        }
        foreach (var pair in source.textures)
        {
            textures.Add(pair.Key, pair.Value);
        }
    }

    public string Name { get; set; }

    /// <summary>Grows on every change, so a backend can tell when to refresh what it derived.</summary>
    public int Version { get; private set; }

    /// <summary>The <c>_Color</c> property: multiplies the texture and the vertex colours; its alpha is the opacity.</summary>
    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    /// <summary>The <c>_BaseMap</c> property; null draws plain colour.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set
        {
            if (mainTexture != value)
            {
                mainTexture = value;
                Version++;
            }
        }
    }

    /// <summary>The <c>_EmissionColor</c> property: added after lighting, so the surface glows in the dark.</summary>
    public Color Emission
    {
        get => emission;
        set => Change(ref emission, value);
    }

    /// <summary>Lit surfaces take the directional and ambient light; unlit ones show their colour as it is.</summary>
    public bool Lit
    {
        get => lit;
        set => Change(ref lit, value);
    }

    /// <summary>Draws the back of each triangle too (flags, leaves, planes seen from below).</summary>
    public bool DoubleSided
    {
        get => doubleSided;
        set => Change(ref doubleSided, value);
    }

    /// <summary>
    /// Draws <see cref="Color"/> as a cover that the main texture cuts open: where the texture's red channel
    /// is 1 nothing shows, where it is 0 the colour covers fully (opacity = Color.A × (1 − red)). A one-channel
    /// texture of what is revealed over a transparent plane makes a fog.
    /// </summary>
    public bool RevealMask
    {
        get => revealMask;
        set => Change(ref revealMask, value);
    }

    public int RenderQueue
    {
        get => renderQueue;
        set => Change(ref renderQueue, value);
    }

    /// <summary>Blended with what is behind and drawn back to front; the same as a queue of at least <see cref="TransparentQueue"/>.</summary>
    public bool Transparent
    {
        get => renderQueue >= TransparentQueue;
        set => RenderQueue = value ? Math.Max(renderQueue, TransparentQueue) : Math.Min(renderQueue, GeometryQueue);
    }

    /// <summary>Tiling of the main texture (uv × scale + offset).</summary>
    public Vector2 TextureScale
    {
        get => textureScale;
        set => Change(ref textureScale, value);
    }

    public Vector2 TextureOffset
    {
        get => textureOffset;
        set => Change(ref textureOffset, value);
    }

    /// <summary>
    /// Above 0, the main texture is laid as tiles: each texel a square tile of its own colour, lines of
    /// <see cref="GroutColor"/> this wide (a fraction of a tile's side) along every tile's border, half on
    /// each side of it. A floor of hundreds of tiles is then one quad, drawn in one pass.
    /// </summary>
    public float GroutWidth
    {
        get => groutWidth;
        set => Change(ref groutWidth, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour between tiles when <see cref="GroutWidth"/> is above 0; lit as the tiles are.</summary>
    public Color GroutColor
    {
        get => groutColor;
        set => Change(ref groutColor, value);
    }

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                Color = value;
                return;
            case EmissionProperty:
                Emission = value;
                return;
        }
        colors[name] = value;
        Version++;
    }

    /// <summary>The named colour; white for an unset <c>_Color</c>, transparent black for other unset names.</summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => color,
        EmissionProperty => emission,
        _ => colors.GetValueOrDefault(name, Color.Clear),
    };

    public void SetTexture(string name, Texture? value)
    {
        if (name == BaseMapProperty)
        {
            MainTexture = value;
            return;
        }
        textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => name == BaseMapProperty ? mainTexture : textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => floats.GetValueOrDefault(name, fallback);

    /// <summary>Whether the property was ever set (<c>_Color</c>, <c>_BaseMap</c> and <c>_EmissionColor</c> always exist).</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or BaseMapProperty or EmissionProperty || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public override string ToString() => $"Material '{Name}'";

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Version++;
        }
    }
}
