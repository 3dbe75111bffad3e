using Delvehold.Engine.Mathematics;

namespace CodeBase.Content.Templates;

/// <summary>
/// The colours one dungeon is dressed in, so each layout is recognisable at a glance: floor tiles (two
/// shades and the grout between them), wall faces and tops, the light edge along a wall's top, and the
/// glow of its crystals. A layout without a palette of its own gets one picked from its name.
/// </summary>
public sealed record DungeonPalette(string Name, Color Floor, Color FloorAlt, Color Grout, Color WallFace, Color WallTop, Color Edge, Color Crystal)
{
    public static readonly DungeonPalette Sandstone = new("sandstone", Color.FromHex("#A08C70"), Color.FromHex("#988468"),
        Color.FromHex("#5E5242"), Color.FromHex("#6B5846"), Color.FromHex("#A38B6B"), Color.FromHex("#E3CB9F"), Color.FromHex("#6FE3C8"));

    public static readonly DungeonPalette MossySlate = new("mossy slate", Color.FromHex("#76827A"), Color.FromHex("#6D7971"),
        Color.FromHex("#3A433E"), Color.FromHex("#3E4A45"), Color.FromHex("#6F8273"), Color.FromHex("#B2D9A4"), Color.FromHex("#8CF07A"));

    public static readonly DungeonPalette EmberBasalt = new("ember basalt", Color.FromHex("#6A6160"), Color.FromHex("#625958"),
        Color.FromHex("#2E2929"), Color.FromHex("#3D3333"), Color.FromHex("#6E5C57"), Color.FromHex("#F29B61"), Color.FromHex("#FF7A45"));

    public static readonly DungeonPalette Frost = new("frost", Color.FromHex("#93A1B5"), Color.FromHex("#8A98AC"),
        Color.FromHex("#4E5A6E"), Color.FromHex("#4A5874"), Color.FromHex("#91A6C6"), Color.FromHex("#E0EDFF"), Color.FromHex("#7FD6FF"));

    public static readonly DungeonPalette Amethyst = new("amethyst", Color.FromHex("#857B92"), Color.FromHex("#7C7289"),
        Color.FromHex("#3F3849"), Color.FromHex("#473E58"), Color.FromHex("#7A6C94"), Color.FromHex("#DCC6FF"), Color.FromHex("#C77DFF"));

    public static readonly DungeonPalette Rust = new("rust", Color.FromHex("#927C6F"), Color.FromHex("#8A7366"),
        Color.FromHex("#4A3A33"), Color.FromHex("#56423B"), Color.FromHex("#917161"), Color.FromHex("#F2BA8E"), Color.FromHex("#FFD35C"));

    private static readonly DungeonPalette[] All = { Sandstone, MossySlate, EmberBasalt, Frost, Amethyst, Rust };

    // The hand-made layouts each get a different one; generated ones take theirs from the name.
    private static readonly Dictionary<string, DungeonPalette> ByLayout = new(StringComparer.OrdinalIgnoreCase)
    {
        ["First Descent"] = Sandstone,
        ["Crossroads"] = MossySlate,
        ["Pillared Crypt"] = Amethyst,
        ["The Gauntlet"] = EmberBasalt,
        ["The Ring"] = Frost,
        ["Sunken Caverns"] = Rust,
    };

    public static DungeonPalette ForLayout(string layoutName)
    {
        if (ByLayout.TryGetValue(layoutName, out var palette))
        {
            return palette;
        }
        // A hash of our own: string.GetHashCode changes from run to run.
        var hash = 17u;
        foreach (var c in layoutName)
        {
            hash = hash * 31u + c;
        }
        return All[hash % (uint)All.Length];
    }
}
