using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// Small pictures drawn in code: the resource icons, the banner pictures and the booster badge. Each is
/// drawn once per run from a signed-distance shape with a soft edge, so it stays crisp when scaled.
/// </summary>
public static class Icons
{
    private const int Size = 64;
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    public static Sprite Coin => Get("coin", Palette.Coin, (p) => Circle(p, 0.42f), (p) => Circle(p, 0.28f));

    public static Sprite Crystal => Get("crystal", Palette.Crystal, (p) => Diamond(p, 0.30f, 0.44f), (p) => Diamond(p - new Vector2(-0.06f, 0.06f), 0.12f, 0.2f));

    public static Sprite Cylinder => Get("cylinder", Palette.Cylinder, (p) => RoundBox(p, new Vector2(0.24f, 0.40f), 0.12f), (p) => RoundBox(p - new Vector2(0f, -0.22f), new Vector2(0.16f, 0.05f), 0.04f));

    /// <summary>A star for the new-level banner.</summary>
    public static Sprite Star => Get("star", Palette.Accent, (p) => StarShape(p, 0.44f, 0.2f), (p) => StarShape(p, 0.2f, 0.09f));

    /// <summary>Two crossed blades for the reinforcement banner.</summary>
    public static Sprite Swords => Get("swords", Palette.Danger, (p) => MathF.Min(Blade(p, 1f), Blade(p, -1f)), (p) => Circle(p, 0.08f));

    /// <summary>A lightning badge for the running booster.</summary>
    public static Sprite Bolt => Get("bolt", Palette.Accent, Lightning, (p) => 1f);

    /// <summary>A cog for the settings button.</summary>
    public static Sprite Cog => Get("cog", Palette.TextLight, CogShape, (p) => 1f);

    /// <summary>A switch that is off: a dark pill with its knob on the left.</summary>
    public static Sprite SwitchOff => Get("switch off", Palette.PanelLight, (p) => RoundBox(p, new Vector2(0.46f, 0.22f), 0.22f), (p) => Circle(p - new Vector2(-0.24f, 0f), 0.15f));

    /// <summary>A switch that is on: a green pill with its knob on the right.</summary>
    public static Sprite SwitchOn => Get("switch on", Palette.Good, (p) => RoundBox(p, new Vector2(0.46f, 0.22f), 0.22f), (p) => Circle(p - new Vector2(0.24f, 0f), 0.15f));

    private static Sprite Get(string name, Color color, Func<Vector2, float> outer, Func<Vector2, float> highlight)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var sprite))
            {
                return sprite;
            }
            var texture = new Texture(Size, Size, TextureFormat.RGBA, $"icon {name}");
            var dark = Color.Lerp(color, Color.Black, 0.35f);
            var light = Color.Lerp(color, Color.White, 0.45f);
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    // Texture rows run bottom-up; the shapes are drawn with y up as well.
                    var p = new Vector2((x + 0.5f) / Size - 0.5f, (y + 0.5f) / Size - 0.5f);
                    var d = outer(p);
                    var coverage = Math.Clamp(0.5f - d * Size, 0f, 1f);
                    var rim = Math.Clamp(0.5f - (d + 0.05f) * Size, 0f, 1f);
                    var shine = Math.Clamp(0.5f - highlight(p) * Size, 0f, 1f);
                    var body = Color.Lerp(dark, color, rim);
                    body = Color.Lerp(body, light, shine * rim * 0.8f);
                    texture.SetPixel(x, y, body.WithAlpha(coverage));
                }
            }
            texture.MarkChanged();
            sprite = new Sprite(texture, name);
            Cache.Add(name, sprite);
            return sprite;
        }
    }

    private static float Circle(Vector2 p, float radius) => p.Length() - radius;

    private static float Diamond(Vector2 p, float halfWidth, float halfHeight) =>
        (MathF.Abs(p.X) / halfWidth + MathF.Abs(p.Y) / halfHeight - 1f) * MathF.Min(halfWidth, halfHeight) * 0.8f;

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float StarShape(Vector2 p, float outer, float inner)
    {
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.PI * 2f / 5f;
        var a = MathF.Abs((angle % sector + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        var radius = inner + (outer - inner) * a * a;
        return (p.Length() - radius) * 0.7f;
    }

    private static float Blade(Vector2 p, float side)
    {
        var axis = Vector2.Normalize(new Vector2(side, 1f));
        var along = Vector2.Dot(p, axis);
        var across = MathF.Abs(Vector2.Dot(p, new Vector2(-axis.Y, axis.X)));
        var width = 0.06f * (1f - MathF.Max(along, 0f) / 0.46f) + 0.02f;
        return MathF.Max(across - width, MathF.Abs(along) - 0.42f);
    }

    private static float Lightning(Vector2 p)
    {
        var upper = MathF.Max(MathF.Abs(p.X - 0.04f + p.Y * 0.5f) - 0.09f, MathF.Abs(p.Y - 0.2f) - 0.24f);
        var lower = MathF.Max(MathF.Abs(p.X + 0.04f + p.Y * 0.5f) - 0.09f, MathF.Abs(p.Y + 0.2f) - 0.24f);
        return MathF.Min(upper, lower);
    }

    private static float CogShape(Vector2 p)
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var teeth = MathF.Max(MathF.Cos(angle * 8f), 0f);
        var radius = 0.32f + 0.1f * MathF.Min(teeth * 2.5f, 1f);
        return MathF.Max(p.Length() - radius, -(p.Length() - 0.13f));
    }
}
