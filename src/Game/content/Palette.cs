using Delvehold.Engine.Mathematics;

namespace CodeBase.Content;

/// <summary>
/// The game's colours, in one place so the world and the interface stay one family: warm stone and
/// wood for the base, cool slate for the dungeon, saturated accents for what the player should notice.
/// </summary>
public static class Palette
{
    // Interface
    public static readonly Color PanelDark = Color.FromHex("#1B2330E6");
    public static readonly Color PanelMid = Color.FromHex("#2C3A4F");
    public static readonly Color PanelLight = Color.FromHex("#3F5470");
    public static readonly Color TextLight = Color.FromHex("#F4EFE6");
    public static readonly Color TextMuted = Color.FromHex("#A9B4C2");
    public static readonly Color Accent = Color.FromHex("#F2B33D");
    public static readonly Color AccentDark = Color.FromHex("#C98A1B");
    public static readonly Color Good = Color.FromHex("#5BC776");
    public static readonly Color Danger = Color.FromHex("#E25C5C");
    public static readonly Color Sky = Color.FromHex("#8EC5E8");

    // World: base
    public static readonly Color Grass = Color.FromHex("#7DB66A");
    public static readonly Color GrassDark = Color.FromHex("#5E9A55");
    public static readonly Color Stone = Color.FromHex("#C9C1B1");
    public static readonly Color StoneDark = Color.FromHex("#8F887C");
    public static readonly Color Wood = Color.FromHex("#A7764A");
    public static readonly Color WoodDark = Color.FromHex("#7A5233");
    public static readonly Color Roof = Color.FromHex("#C65D45");

    // World: dungeon
    public static readonly Color Slate = Color.FromHex("#4B5563");
    public static readonly Color SlateDark = Color.FromHex("#323A46");
    public static readonly Color Moss = Color.FromHex("#5F7D5A");
    public static readonly Color Torch = Color.FromHex("#FFB347");

    // Characters and things
    public static readonly Color HeroBody = Color.FromHex("#3E7CC9");
    public static readonly Color HeroSkin = Color.FromHex("#F1C9A5");
    public static readonly Color HeroPack = Color.FromHex("#8A5A35");
    public static readonly Color Portal = Color.FromHex("#9B6BFF");
    public static readonly Color PortalGlow = Color.FromHex("#C9A8FF");
    public static readonly Color Coin = Color.FromHex("#FFD23F");
    public static readonly Color Crystal = Color.FromHex("#4FE3F0");
    public static readonly Color Cylinder = Color.FromHex("#6BE06B");
}
