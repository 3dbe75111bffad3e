/*
 * Turns an icon name into a sprite by evaluating distance functions pixel by pixel on the CPU.
 * Find looks in Cache first; on a miss Layers supplies the stack of shapes for the name, Paint
 * blends it into a texture, and the finished sprite is stored for later calls. The shapes share
 * one coordinate system: the icon is one unit wide and high, with the origin in the middle and y
 * up, and a shape's value is negative inside it. Cache is the only state that changes, and it is
 * touched only while Gate is held. A new icon needs both an arm in Layers and an entry in Names,
 * because neither is derived from the other.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// The pictures of the shop: technology icons (the weapon one per gun), booster badges and the recruit.
/// Each is a stack of signed-distance shapes painted once per run into a small texture, with a dark rim
/// around technology icons so they read on any card. Names are what the data files use.
/// </summary>
public static class UpgradeIcons
{
    private const int Size = 128;
    /// <summary>
    /// The width of one pixel in icon units, 1/128 or about 0.0078; Coverage uses it to make edges
    /// one pixel soft.
    /// </summary>
    private const float Edge = 1f / Size;

    /// <summary>
    /// Holds finished sprites only. An unknown name is not stored, so asking for it again runs
    /// through Layers again.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    private static readonly Color Metal = Color.FromHex("#56606E");
    private static readonly Color MetalDark = Color.FromHex("#353C47");
    private static readonly Color MetalLight = Color.FromHex("#8C97A6");
    private static readonly Color Olive = Color.FromHex("#6F7F46");
    /// <summary>
    /// Nearly opaque, and used twice: as the outline that Paint lays under unbadged icons, and as
    /// the dark edge behind the star on premium badges.
    /// </summary>
    private static readonly Color Rim = new(0.08f, 0.1f, 0.14f, 0.95f);
    private static readonly Color Gold = Color.FromHex("#FFD45A");
    private static readonly Color PremiumDisc = Color.FromHex("#5A2C8C");
    private static readonly Color SpeedDisc = Color.FromHex("#3C8BD8");
    private static readonly Color PowerDisc = Color.FromHex("#E06A34");
    private static readonly Color Flame = Color.FromHex("#FF8A2A");
    private static readonly Color FlameCore = Color.FromHex("#FFE066");

    /// <summary>Every name <see cref="Find"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "heart", "smg", "rifle", "shotgun", "flamethrower", "crosshair", "squad", "mercenary",
        "regeneration", "regeneration premium", "speed", "speed premium", "power", "power premium",
    };

    /// <summary>The icon of that name, painted on first use; none for an unknown name.</summary>
    public static Sprite? Find(string name)
    {
        // The lock covers the lookup, the painting and the insert together. Without it two threads
        // could both miss the same name, paint it twice, and the second Add would throw on the
        // duplicate key.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached))
            {
                return cached;
            }
            var layers = Layers(name);
            if (layers == null)
            {
                return null;
            }
            // Names with these three beginnings are the round badges, which bring their own rim,
            // so they skip the dark outline. The test is on the prefix, so "power premium" is
            // caught by "power"; a new icon whose name starts with one of these words would lose
            // its outline too.
            var sprite = new Sprite(Paint(name, layers, outlined: !name.StartsWith("regeneration") && !name.StartsWith("speed") && !name.StartsWith("power")), name);
            Cache.Add(name, sprite);
            return sprite;
        }
    }

    /// <summary>Like <see cref="Find"/> for names the code itself uses.</summary>
    public static Sprite Get(string name) => Find(name) ?? throw new ArgumentException($"no icon named \"{name}\"", nameof(name));

    /// <summary>
    /// Shape takes a point in icon units and gives its signed distance to the edge: below zero
    /// inside, zero on the edge, above zero outside. Color is the flat colour before Paint shades
    /// it.
    /// </summary>
    private readonly record struct Layer(Func<Vector2, float> Shape, Color Color);

    /// <summary>
    /// Array order is painting order, so the first layer lies at the bottom and later ones cover
    /// it. Box expects a point already relative to its centre, which is why callers subtract the
    /// centre or pass the result of Rotate, while Circle and Segment take p as it is. MathF.Min
    /// joins two shapes and MathF.Max keeps only their overlap: the mercenary's helmet is a circle
    /// cut to the part above y = 0.15.
    /// </summary>
    private static Layer[]? Layers(string name) => name switch
    {
        "heart" => new Layer[]
        {
            new(p => Heart(p, new Vector2(0f, -0.02f), 0.62f), Palette.Danger),
            new(p => Circle(p, new Vector2(-0.13f, 0.12f), 0.06f), Color.Lerp(Palette.Danger, Color.White, 0.55f)),
        },
        "smg" => new Layer[]
        {
            new(p => Segment(p, new Vector2(-0.24f, 0.07f), new Vector2(-0.4f, 0.01f), 0.035f), MetalDark),
            new(p => Box(Rotate(p, new Vector2(0.03f, -0.11f), -8f), new Vector2(0.045f, 0.13f), 0.015f), MetalDark),
            new(p => Box(Rotate(p, new Vector2(-0.12f, -0.09f), 14f), new Vector2(0.045f, 0.1f), 0.02f), Palette.WoodDark),
            new(p => Box(p - new Vector2(0.3f, 0.08f), new Vector2(0.1f, 0.026f), 0.01f), MetalDark),
            new(p => Box(p - new Vector2(0.0f, 0.07f), new Vector2(0.24f, 0.075f), 0.03f), Metal),
            new(p => Segment(p, new Vector2(-0.18f, 0.11f), new Vector2(0.16f, 0.11f), 0.014f), MetalLight),
        },
        "rifle" => new Layer[]
        {
            new(p => Box(Rotate(p, new Vector2(-0.34f, 0.02f), -6f), new Vector2(0.13f, 0.06f), 0.025f), Olive),
            new(p => Box(Rotate(p, new Vector2(0.05f, -0.12f), 16f), new Vector2(0.045f, 0.12f), 0.02f), MetalDark),
            new(p => Box(Rotate(p, new Vector2(-0.14f, -0.08f), 14f), new Vector2(0.04f, 0.08f), 0.02f), MetalDark),
            new(p => Segment(p, new Vector2(0.2f, 0.07f), new Vector2(0.47f, 0.07f), 0.02f), MetalDark),
            new(p => Box(p - new Vector2(-0.04f, 0.06f), new Vector2(0.2f, 0.07f), 0.025f), Metal),
            new(p => Box(p - new Vector2(0.22f, 0.06f), new Vector2(0.1f, 0.05f), 0.02f), Olive),
            new(p => Box(p - new Vector2(-0.04f, 0.16f), new Vector2(0.1f, 0.025f), 0.01f), MetalDark),
        },
        "shotgun" => new Layer[]
        {
            new(p => Box(Rotate(p, new Vector2(-0.31f, -0.03f), -14f), new Vector2(0.16f, 0.065f), 0.03f), Palette.Wood),
            new(p => Segment(p, new Vector2(-0.04f, 0.1f), new Vector2(0.46f, 0.1f), 0.032f), Metal),
            new(p => Segment(p, new Vector2(-0.04f, 0.035f), new Vector2(0.46f, 0.035f), 0.032f), MetalDark),
            new(p => Box(p - new Vector2(0.17f, -0.005f), new Vector2(0.11f, 0.04f), 0.02f), Palette.Wood),
            new(p => Box(p - new Vector2(-0.1f, 0.05f), new Vector2(0.08f, 0.08f), 0.025f), Metal),
            new(p => Segment(p, new Vector2(-0.03f, 0.12f), new Vector2(0.42f, 0.12f), 0.01f), MetalLight),
        },
        "flamethrower" => new Layer[]
        {
            new(p => Box(p - new Vector2(-0.27f, -0.02f), new Vector2(0.1f, 0.2f), 0.09f), Palette.Danger),
            new(p => Segment(p, new Vector2(-0.3f, 0.1f), new Vector2(-0.3f, -0.1f), 0.02f), Color.Lerp(Palette.Danger, Color.White, 0.45f)),
            new(p => Box(Rotate(p, new Vector2(-0.02f, -0.1f), 12f), new Vector2(0.04f, 0.09f), 0.02f), MetalDark),
            new(p => Segment(p, new Vector2(-0.1f, 0.02f), new Vector2(0.2f, 0.02f), 0.05f), Metal),
            new(p => Box(p - new Vector2(0.24f, 0.02f), new Vector2(0.035f, 0.065f), 0.012f), MetalDark),
            new(p => SmoothUnion(SmoothUnion(Circle(p, new Vector2(0.36f, 0.03f), 0.09f), Circle(p, new Vector2(0.43f, 0.12f), 0.06f), 0.06f), Circle(p, new Vector2(0.46f, -0.04f), 0.045f), 0.05f), Flame),
            new(p => SmoothUnion(Circle(p, new Vector2(0.35f, 0.03f), 0.045f), Circle(p, new Vector2(0.4f, 0.08f), 0.03f), 0.03f), FlameCore),
        },
        "crosshair" => new Layer[]
        {
            new(p => Ring(p, Vector2.Zero, 0.29f, 0.04f), Palette.Danger),
            new(p => MathF.Min(
                MathF.Min(Box(p - new Vector2(0f, 0.33f), new Vector2(0.028f, 0.12f), 0.01f), Box(p - new Vector2(0f, -0.33f), new Vector2(0.028f, 0.12f), 0.01f)),
                MathF.Min(Box(p - new Vector2(0.33f, 0f), new Vector2(0.12f, 0.028f), 0.01f), Box(p - new Vector2(-0.33f, 0f), new Vector2(0.12f, 0.028f), 0.01f))), Palette.TextLight),
            new(p => Circle(p, Vector2.Zero, 0.065f), Palette.Danger),
        },
        "squad" => Figures(),
        "mercenary" => new Layer[]
        {
            new(p => Box(p - new Vector2(-0.02f, -0.24f), new Vector2(0.2f, 0.2f), 0.12f), Palette.HeroBody),
            new(p => Circle(p, new Vector2(-0.02f, 0.13f), 0.14f), Palette.HeroSkin),
            new(p => MathF.Max(Circle(p, new Vector2(-0.02f, 0.16f), 0.16f), -(p.Y - 0.15f)), Olive),
            new(p => Box(p - new Vector2(-0.02f, 0.16f), new Vector2(0.2f, 0.025f), 0.012f), Color.Lerp(Olive, Color.Black, 0.25f)),
            new(p => Shield(p, new Vector2(0.2f, -0.2f), 0.17f), Palette.Stone),
            new(p => Shield(p, new Vector2(0.2f, -0.19f), 0.11f), Palette.Danger),
        },
        "regeneration" => Badge(Palette.Good, Color.White, false, p => Heart(p, new Vector2(0f, -0.03f), 0.5f), p => Plus(p, new Vector2(0f, 0.0f), 0.12f, 0.035f), Palette.Good),
        "regeneration premium" => Badge(PremiumDisc, Gold, true, p => Heart(p, new Vector2(0f, -0.03f), 0.5f), p => Plus(p, new Vector2(0f, 0.0f), 0.12f, 0.035f), PremiumDisc),
        "speed" => Badge(SpeedDisc, Color.White, false, Chevrons, null, SpeedDisc),
        "speed premium" => Badge(PremiumDisc, Gold, true, Chevrons, null, PremiumDisc),
        "power" => Badge(PowerDisc, Color.White, false, p => Star(p, Vector2.Zero, 0.33f, 0.15f, 8), p => Circle(p, Vector2.Zero, 0.08f), PowerDisc),
        "power premium" => Badge(PremiumDisc, Gold, true, p => Star(p, Vector2.Zero, 0.33f, 0.15f, 8), p => Circle(p, Vector2.Zero, 0.08f), PremiumDisc),
        _ => null,
    };

    /// <summary>
    /// Builds three people from the same parts. The two darker ones at the sides come first, so the
    /// front one, lower and in the middle, overlaps them.
    /// </summary>
    private static Layer[] Figures()
    {
        var back = Color.Lerp(Palette.HeroBody, Color.Black, 0.3f);
        var layers = new List<Layer>();
        foreach (var (x, y, body) in new[] { (-0.21f, 0.04f, back), (0.21f, 0.04f, back), (0f, -0.06f, Palette.HeroBody) })
        {
            // Declared inside the loop so that each figure's shape functions capture their own
            // centre; they run later, in Paint, after the loop has ended.
            var c = new Vector2(x, y);
            layers.Add(new(p => MathF.Max(Box(p - c - new Vector2(0f, -0.2f), new Vector2(0.15f, 0.16f), 0.1f), -(p.Y + 0.46f)), body));
            layers.Add(new(p => Circle(p, c + new Vector2(0f, 0.09f), 0.1f), Palette.HeroSkin));
            // The helmet is a circle slightly larger than the head, kept only above c.Y + 0.1,
            // which leaves the face showing. For the front figure, with c.Y = -0.06, the cut lies
            // at y = 0.04.
            layers.Add(new(p => MathF.Max(Circle(p, c + new Vector2(0f, 0.11f), 0.115f), -(p.Y - c.Y - 0.1f)), Olive));
        }
        return layers.ToArray();
    }

    /// <summary>A round badge: disc, rim, the symbol and an optional cut-out in the disc's colour; premium ones carry a star.</summary>
    private static Layer[] Badge(Color disc, Color symbol, bool premium, Func<Vector2, float> shape, Func<Vector2, float>? inner, Color innerColor)
    {
        var rim = premium ? Gold : Color.Lerp(disc, Color.White, 0.35f);
        // The dark disc reaches 0.47, just short of the texture's border at 0.5, and shows as a
        // thin band outside the coloured disc of 0.43. The ring covers radii 0.418 to 0.462 and so
        // hides the seam between the two.
        var layers = new List<Layer>
        {
            new(p => Circle(p, Vector2.Zero, 0.47f), Color.Lerp(disc, Color.Black, 0.35f)),
            new(p => Circle(p, Vector2.Zero, 0.43f), disc),
            new(p => Ring(p, Vector2.Zero, 0.44f, 0.022f), rim),
            new(shape, symbol),
        };
        // Painted after the symbol in the disc's own colour, so it looks like a hole although
        // nothing is removed. A null inner leaves the symbol whole.
        if (inner != null)
        {
            layers.Add(new(inner, innerColor));
        }
        if (premium)
        {
            // The larger dark star goes under the smaller gold one and leaves a dark edge round
            // it, which keeps the star apart from the gold ring it overlaps.
            layers.Add(new(p => Star(p, new Vector2(0.3f, 0.3f), 0.15f, 0.065f, 5), Rim));
            layers.Add(new(p => Star(p, new Vector2(0.3f, 0.3f), 0.12f, 0.05f, 5), Gold));
        }
        return layers.ToArray();
    }

    /// <summary>
    /// Samples each pixel at its centre, so p runs from about -0.496 to 0.496 on both axes. When
    /// outlined is set, the shapes are evaluated twice per pixel, once for the silhouette and once
    /// for their colours.
    /// </summary>
    private static Texture Paint(string name, Layer[] layers, bool outlined)
    {
        var texture = new Texture(Size, Size, TextureFormat.RGBA, $"icon {name}");
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Texture rows run bottom-up and the shapes are written with y up as well.
                var p = new Vector2((x + 0.5f) / Size - 0.5f, (y + 0.5f) / Size - 0.5f);
                // The running colour is premultiplied by alpha and starts fully transparent, as
                // Over expects.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                if (outlined)
                {
                    // The smallest distance over all layers describes the whole silhouette.
                    // Subtracting 0.022 grows it by about 2.8 pixels, and painting it before the
                    // layers leaves only that outer band in view.
                    var union = float.MaxValue;
                    foreach (var layer in layers)
                    {
                        union = MathF.Min(union, layer.Shape(p));
                    }
                    Over(ref r, ref g, ref b, ref a, Rim, Coverage(union - 0.022f));
                }
                // A soft light from above gives the flat shapes a little body.
                var shade = 0.86f + 0.28f * (p.Y + 0.5f);
                // The shade runs from 0.86 at the bottom to 1.14 at the top, so channels are
                // capped at 1 to stay in range. Alpha is not shaded.
                foreach (var layer in layers)
                {
                    var c = layer.Color;
                    var lit = new Color(MathF.Min(1f, c.R * shade), MathF.Min(1f, c.G * shade), MathF.Min(1f, c.B * shade), c.A);
                    Over(ref r, ref g, ref b, ref a, lit, Coverage(layer.Shape(p)));
                }
                // Dividing by alpha turns the premultiplied sum back into a plain colour. Pixels
                // that nothing covered have a = 0 and are written as transparent black, which
                // avoids dividing zero by zero.
                texture.SetPixel(x, y, a <= 0f ? new Color(0f, 0f, 0f, 0f) : new Color(r / a, g / a, b / a, a));
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Turns a distance into the share of the pixel covered. On the edge it gives 0.5, a quarter of
    /// a pixel outside 0.25, and from half a pixel inwards or outwards it stays at 1 or 0.
    /// </summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance / Edge, 0f, 1f);

    /// <summary>Premultiplied "over": the layer's colour at this coverage on top of what is there.</summary>
    private static void Over(ref float r, ref float g, ref float b, ref float a, Color c, float coverage)
    {
        // For example, red at half coverage on an empty pixel gives r = 0.5 and a = 0.5; black at
        // half coverage over it gives r = 0.25 and a = 0.75, which Paint writes as a red of 0.33.
        var k = coverage * c.A;
        r = c.R * k + r * (1f - k);
        g = c.G * k + g * (1f - k);
        b = c.B * k + b * (1f - k);
        a = k + a * (1f - k);
    }

    /// <summary>
    /// Turns the point backwards by the angle, so the shape measured with it appears turned
    /// counter-clockwise by that many degrees. The result is relative to center, so it must not
    /// have the centre subtracted again.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, Vector2 center, float degrees)
    {
        var q = p - center;
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }

    private static float Circle(Vector2 p, Vector2 center, float radius) => (p - center).Length() - radius;

    private static float Ring(Vector2 p, Vector2 center, float radius, float halfWidth) => MathF.Abs((p - center).Length() - radius) - halfWidth;

    /// <summary>
    /// half is the full half-extent with the rounding included: the inner box shrinks by radius and
    /// the distance then grows it back. The first term measures points outside that inner box, the
    /// second points within it.
    /// </summary>
    private static float Box(Vector2 q, Vector2 half, float radius)
    {
        var d = new Vector2(MathF.Abs(q.X), MathF.Abs(q.Y)) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    /// <summary>
    /// A line with round ends. h is the nearest position along it, held between 0 at a and 1 at b.
    /// The two ends must differ, since their squared distance is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>
    /// Joins two shapes with a fillet. Where the distances differ by k or more the result is the
    /// plain minimum; where they are equal it is k / 4 lower, so with k = 0.06 the joint swells by
    /// 0.015. k must not be zero.
    /// </summary>
    private static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static float Plus(Vector2 p, Vector2 center, float arm, float halfWidth) =>
        MathF.Min(Box(p - center, new Vector2(arm, halfWidth), halfWidth * 0.5f), Box(p - center, new Vector2(halfWidth, arm), halfWidth * 0.5f));

    /// <summary>A heart with its point down, <paramref name="size"/> across.</summary>
    private static float Heart(Vector2 p, Vector2 center, float size)
    {
        // Moves to a space where the heart's point is at (0, 0) and its notch at (0, 1), then
        // folds the left half onto the right. The point therefore sits 0.4 of size below center:
        // with size 0.5 and center y -0.03 it is at -0.23.
        var q = (p - center) / size * 1.25f + new Vector2(0f, 0.5f);
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1f)
        {
            // Beyond the diagonal q.X + q.Y = 1 the edge is the round lobe, an arc about (0.25,
            // 0.75).
            d = (q - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            // Below that diagonal the nearest edge is either the notch or the straight side along
            // q.X = q.Y, and the sign is negative above that side. At (0, 0.5) the squared
            // distances are 0.25 and 0.125, so d is about -0.354.
            var toTop = (q - new Vector2(0f, 1f)).LengthSquared();
            var toDiagonal = (q - new Vector2(0.5f, 0.5f) * MathF.Max(q.X + q.Y, 0f)).LengthSquared();
            d = MathF.Sqrt(MathF.Min(toTop, toDiagonal)) * MathF.Sign(q.X - q.Y);
        }
        // Undoes the scaling, so that the distance is in icon units again and the edge softness
        // does not depend on the heart's size.
        return d * size / 1.25f;
    }

    /// <summary>
    /// The edge radius varies with the angle between inner and outer, and the square makes the
    /// sides curve inwards to sharp tips.
    /// </summary>
    private static float Star(Vector2 p, Vector2 center, float outer, float inner, int points)
    {
        var q = p - center;
        // With x given first the angle is measured from straight up, so one tip always points up.
        var angle = MathF.Atan2(q.X, q.Y);
        var sector = MathF.PI * 2f / points;
        // The double remainder brings negative angles into one sector; a is then 1 at a tip and 0
        // midway between two. With five points, a sector of 72 degrees, an angle of -36 becomes 36
        // and gives a = 0, the inner radius.
        var a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        var radius = inner + (outer - inner) * a * a;
        // The difference is measured along the ray from the centre, which overstates the distance
        // to a slanted side. The factor reduces that without moving the edge, where the value is
        // zero.
        return (q.Length() - radius) * 0.7f;
    }

    /// <summary>A heater shield: a box on top of a square turned onto its corner.</summary>
    private static float Shield(Vector2 p, Vector2 center, float size)
    {
        // The proportions below are in units of size, and the last line multiplies by it to return
        // to icon units. The turned square's rounded corner reaches about 0.86 below the centre,
        // which makes the point.
        var q = (p - center) / size;
        var top = Box(q - new Vector2(0f, 0.3f), new Vector2(0.8f, 0.5f), 0.12f);
        var point = Box(Rotate(q, new Vector2(0f, -0.1f), 45f), new Vector2(0.57f, 0.57f), 0.12f);
        return MathF.Max(MathF.Min(top, point), q.Y - 0.8f) * size;
    }

    /// <summary>
    /// Three arrowheads pointing right, each made of two strokes that meet at y = 0. Their middles
    /// lie at x = -0.17, -0.02 and 0.13, with the tips 0.08 further right. The running minimum
    /// starts at the largest float so that the first stroke replaces it.
    /// </summary>
    private static float Chevrons(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = -1; i <= 1; i++)
        {
            var x = i * 0.15f - 0.02f;
            d = MathF.Min(d, Segment(p, new Vector2(x - 0.08f, 0.17f), new Vector2(x + 0.08f, 0f), 0.045f));
            d = MathF.Min(d, Segment(p, new Vector2(x + 0.08f, 0f), new Vector2(x - 0.08f, -0.17f), 0.045f));
        }
        return d;
    }
}
