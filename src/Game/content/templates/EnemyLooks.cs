using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The figures of the five enemy kinds, each with its own colour and silhouette so it reads at a glance
/// from the tilted camera: a lanky flower-headed stalker, a pink long-legged creeper, a blue long-armed
/// grinner, a round red spaceman with a visor, and a hulking black brute with white eyes.
/// </summary>
public static class EnemyLooks
{
    public static readonly Color GloomcapSkin = Color.FromHex("#8E3B2F");
    public static readonly Color GloomcapPetal = Color.FromHex("#E59A8C");
    public static readonly Color MamiPink = Color.FromHex("#E0559E");
    public static readonly Color MamiDark = Color.FromHex("#8F2A63");
    public static readonly Color LurcherBlue = Color.FromHex("#2F6EE0");
    public static readonly Color LurcherHand = Color.FromHex("#F2CF3D");
    public static readonly Color LurcherLips = Color.FromHex("#D8323A");
    public static readonly Color ImpRed = Color.FromHex("#D63A31");
    public static readonly Color ImpVisor = Color.FromHex("#A6E8FF");
    public static readonly Color BruteBlack = Color.FromHex("#23232B");
    public static readonly Color BruteWhite = Color.FromHex("#F2F2F2");
    public static readonly Color Eye = Color.FromHex("#FFFFFF");
    public static readonly Color Pupil = Color.FromHex("#141414");
    public static readonly Color BossCrown = Color.FromHex("#FFC93C");

    /// <summary>Builds the figure of a kind under <paramref name="model"/>, at unit size.</summary>
    public static EnemyFigure Build(EnemyType type, GameObject model) => type switch
    {
        EnemyType.Gloomcap => Gloomcap(model),
        EnemyType.Stilter => Stilter(model),
        EnemyType.Lurcher => Lurcher(model),
        EnemyType.Imp => Imp(model),
        EnemyType.Brute => Brute(model),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no figure for this kind"),
    };

    /// <summary>A boss wears a golden crown of spikes and glowing eyes, on top of its kind's figure.</summary>
    public static void Crown(EnemyFigure figure)
    {
        var head = figure.Head ?? figure.Body;
        var top = figure.Head == null ? figure.TopHeight - figure.Body.Transform.LocalPosition.Y : 0.42f;
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f * MathUtil.Deg2Rad;
            var spike = new Vector3(MathF.Sin(angle) * 0.2f, top, MathF.Cos(angle) * 0.2f);
            figure.Add(head, $"Spike{i}", PrimitiveShape.Cone, spike, new Vector3(0.12f, 0.28f, 0.12f), BossCrown, glow: true);
        }
        figure.Add(head, "Band", PrimitiveShape.Torus, new Vector3(0f, top - 0.08f, 0f), new Vector3(0.5f, 0.4f, 0.5f), BossCrown, glow: true);
    }

    private static void Eyes(EnemyFigure figure, GameObject head, float y, float z, float spread, float size, Color white)
    {
        figure.Add(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-spread, y, z), new Vector3(size), white);
        figure.Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(spread, y, z), new Vector3(size), white);
        figure.Add(head, "PupilL", PrimitiveShape.Sphere, new Vector3(-spread, y, z + size * 0.4f), new Vector3(size * 0.45f), Pupil);
        figure.Add(head, "PupilR", PrimitiveShape.Sphere, new Vector3(spread, y, z + size * 0.4f), new Vector3(size * 0.45f), Pupil);
    }

    private static EnemyFigure Gloomcap(GameObject model)
    {
        const float hip = 0.95f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.45f, TopHeight = 2.35f };
        f.Add(f.Body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.42f, 0.45f, 0.32f), GloomcapSkin);
        f.Legs(hip, 0.13f, 0.16f, GloomcapSkin);
        f.Arms(0.85f, 0.27f, 1.05f, 0.12f, GloomcapSkin, outward: 10f);
        f.Add(f.ArmLeft!, "ClawL", PrimitiveShape.Cone, new Vector3(0f, -1.12f, 0.02f), new Vector3(0.14f, 0.22f, 0.14f), GloomcapPetal, new Vector3(180f, 0f, 0f));
        f.Add(f.ArmRight!, "ClawR", PrimitiveShape.Cone, new Vector3(0f, -1.12f, 0.02f), new Vector3(0.14f, 0.22f, 0.14f), GloomcapPetal, new Vector3(180f, 0f, 0f));
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 1.05f, 0f));
        f.Add(f.Head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.34f), GloomcapSkin);
        // The head opens like a flower: five petals around a pale mouth.
        for (var i = 0; i < 5; i++)
        {
            var yaw = i * 72f;
            var petal = EnemyFigure.Pivot(f.Head, $"Petal{i}", new Vector3(0f, 0.2f, 0.08f));
            petal.Transform.LocalRotation = MathUtil.Euler(0f, 0f, yaw) * MathUtil.Euler(-55f, 0f, 0f);
            f.Add(petal, "Leaf", PrimitiveShape.Cone, new Vector3(0f, 0.2f, 0f), new Vector3(0.22f, 0.4f, 0.08f), GloomcapPetal);
        }
        f.Add(f.Head, "Maw", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0.13f), new Vector3(0.16f), Color.FromHex("#5A1018"));
        return f;
    }

    private static EnemyFigure Stilter(GameObject model)
    {
        const float hip = 1.35f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.55f, TopHeight = 2.2f };
        f.Add(f.Body, "Dress", PrimitiveShape.Cone, new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.55f, 0.7f), MamiDark);
        f.Add(f.Body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.38f, 0f), new Vector3(0.3f, 0.3f, 0.26f), MamiPink);
        f.Legs(hip, 0.16f, 0.09f, MamiPink);
        // Arms as long as the legs reach forward to the ground, so it walks like a four-legged thing.
        f.Arms(0.5f, 0.2f, 1.7f, 0.08f, MamiPink, outward: 18f);
        f.ArmLeft!.Transform.LocalRotation *= MathUtil.Euler(-25f, 0f, 0f);
        f.ArmRight!.Transform.LocalRotation *= MathUtil.Euler(-25f, 0f, 0f);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 0.72f, 0f));
        f.Add(f.Head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.32f, 0.32f), MamiPink);
        f.Add(f.Head, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, -0.06f), new Vector3(0.4f, 0.26f, 0.36f), MamiDark);
        Eyes(f, f.Head, 0.12f, 0.13f, 0.07f, 0.1f, Eye);
        f.Add(f.Head, "Lips", PrimitiveShape.Box, new Vector3(0f, 0.0f, 0.15f), new Vector3(0.14f, 0.04f, 0.04f), LurcherLips);
        return f;
    }

    private static EnemyFigure Lurcher(GameObject model)
    {
        const float hip = 0.8f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.4f, TopHeight = 2.3f };
        f.Add(f.Body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.55f, 0f), new Vector3(0.55f, 0.55f, 0.42f), LurcherBlue);
        f.Legs(hip, 0.15f, 0.18f, LurcherBlue);
        f.Arms(0.95f, 0.33f, 1.2f, 0.14f, LurcherBlue, outward: 12f);
        f.Add(f.ArmLeft!, "HandL", PrimitiveShape.Sphere, new Vector3(0f, -1.25f, 0f), new Vector3(0.24f), LurcherHand);
        f.Add(f.ArmRight!, "HandR", PrimitiveShape.Sphere, new Vector3(0f, -1.25f, 0f), new Vector3(0.24f), LurcherHand);
        f.Add(f.LegLeft!, "FootL", PrimitiveShape.Sphere, new Vector3(0f, -hip, 0.06f), new Vector3(0.24f, 0.14f, 0.3f), LurcherHand);
        f.Add(f.LegRight!, "FootR", PrimitiveShape.Sphere, new Vector3(0f, -hip, 0.06f), new Vector3(0.24f, 0.14f, 0.3f), LurcherHand);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 1.15f, 0f));
        f.Add(f.Head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.6f, 0.55f, 0.5f), LurcherBlue);
        Eyes(f, f.Head, 0.32f, 0.2f, 0.13f, 0.16f, Eye);
        // The wide red grin is what the player remembers.
        f.Add(f.Head, "Lips", PrimitiveShape.Torus, new Vector3(0f, 0.1f, 0.22f), new Vector3(0.42f, 0.2f, 0.16f), LurcherLips, new Vector3(90f, 0f, 0f));
        f.Add(f.Head, "Teeth", PrimitiveShape.Box, new Vector3(0f, 0.1f, 0.23f), new Vector3(0.3f, 0.05f, 0.04f), BruteWhite);
        return f;
    }

    private static EnemyFigure Imp(GameObject model)
    {
        const float hip = 0.42f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 0.95f, TopHeight = 1.55f };
        f.Add(f.Body, "Bean", PrimitiveShape.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.55f, 0.7f), ImpRed);
        f.Add(f.Body, "Visor", PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 0.3f), new Vector3(0.52f, 0.26f, 0.2f), ImpVisor, glow: true);
        f.Add(f.Body, "Pack", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.38f), new Vector3(0.52f, 0.55f, 0.2f), ImpRed);
        f.Legs(hip, 0.19f, 0.28f, ImpRed);
        // Short stubs for arms: the rig still swings them, which reads as a waddle.
        f.Arms(0.55f, 0.4f, 0.3f, 0.16f, ImpRed, outward: 20f);
        return f;
    }

    private static EnemyFigure Brute(GameObject model)
    {
        const float hip = 0.9f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.5f, TopHeight = 2.45f };
        f.Add(f.Body, "Chest", PrimitiveShape.Sphere, new Vector3(0f, 0.65f, 0f), new Vector3(0.95f, 0.85f, 0.65f), BruteBlack);
        f.Add(f.Body, "Belly", PrimitiveShape.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.55f, 0.35f, 0.45f), BruteBlack);
        f.Add(f.Body, "Spider", PrimitiveShape.Box, new Vector3(0f, 0.75f, 0.3f), new Vector3(0.18f, 0.4f, 0.06f), BruteWhite);
        f.Legs(hip, 0.2f, 0.24f, BruteBlack);
        f.Arms(1.0f, 0.52f, 1.0f, 0.22f, BruteBlack, outward: 16f);
        f.Add(f.ArmLeft!, "FistL", PrimitiveShape.Sphere, new Vector3(0f, -1.05f, 0f), new Vector3(0.32f), BruteBlack);
        f.Add(f.ArmRight!, "FistR", PrimitiveShape.Sphere, new Vector3(0f, -1.05f, 0f), new Vector3(0.32f), BruteBlack);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 1.1f, 0.1f));
        f.Add(f.Head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.55f, 0.5f, 0.5f), BruteBlack);
        f.Add(f.Head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.13f, 0.3f, 0.2f), new Vector3(0.2f, 0.12f, 0.08f), BruteWhite, new Vector3(0f, 0f, -30f), glow: true);
        f.Add(f.Head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.13f, 0.3f, 0.2f), new Vector3(0.2f, 0.12f, 0.08f), BruteWhite, new Vector3(0f, 0f, 30f), glow: true);
        for (var i = 0; i < 6; i++)
        {
            var x = -0.15f + i * 0.06f;
            f.Add(f.Head, $"Tooth{i}", PrimitiveShape.Cone, new Vector3(x, 0.08f, 0.23f), new Vector3(0.05f, 0.09f, 0.05f), BruteWhite, new Vector3(180f, 0f, 0f));
        }
        f.Add(f.Head, "Tongue", PrimitiveShape.Capsule, new Vector3(0f, -0.02f, 0.3f), new Vector3(0.07f, 0.12f, 0.05f), LurcherLips, new Vector3(60f, 0f, 0f));
        return f;
    }
}
