/*
 * Assembles enemy figures out of coloured primitive shapes hung on the joint pivots of an
 * EnemyFigure. Build picks a builder by kind; each builder sets the hip height and the aim, top
 * and rune measures, makes the limb pivots with Legs and Arms and adds its shapes to them. A part
 * on a limb can only be added after the call that makes that limb's pivot. Mark works on a
 * finished figure, since it reads the head pivot and the measures the builder left there.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The figures of the five enemy kinds, each with its own colour and silhouette so it reads at a glance
/// from the tilted camera: a squat creature under a wide violet mushroom cap, an ochre stilt-walker on
/// long thin legs with a beak and one amber eye, a hunched moss-green lurker whose clawed arms drag on the
/// ground, a small ember-orange imp with black horns and a tail, and a wide steel-armoured brute with a
/// glowing visor slit.
/// </summary>
public static class EnemyLooks
{
    public static readonly Color CapViolet = Color.FromHex("#6A3D9A");
    public static readonly Color CapSpot = Color.FromHex("#F1E4FF");
    public static readonly Color Gills = Color.FromHex("#B9A3DC");
    public static readonly Color Stem = Color.FromHex("#E6D8B8");
    /// <summary>
    /// Colours the legs, arms and fingers, which sets them off from the paler stem.
    /// </summary>
    public static readonly Color StemDark = Color.FromHex("#B8A57F");
    public static readonly Color SporeEye = Color.FromHex("#C8FF5A");
    public static readonly Color StilterOchre = Color.FromHex("#D98A2B");
    public static readonly Color StilterBand = Color.FromHex("#7A3E12");
    /// <summary>
    /// Also used for the arms, feet and beak.
    /// </summary>
    public static readonly Color StilterLeg = Color.FromHex("#3B2F2A");
    public static readonly Color StilterEye = Color.FromHex("#FFD23F");
    public static readonly Color LurcherMoss = Color.FromHex("#5E8040");
    public static readonly Color LurcherHump = Color.FromHex("#3F5A2C");
    public static readonly Color LurcherHood = Color.FromHex("#2A2F38");
    public static readonly Color LurcherEye = Color.FromHex("#7CFFD0");
    public static readonly Color Bone = Color.FromHex("#E8E0C8");
    public static readonly Color ImpEmber = Color.FromHex("#E0602B");
    public static readonly Color ImpDark = Color.FromHex("#8C2C18");
    /// <summary>
    /// Also used for the hooves and the tail's barb.
    /// </summary>
    public static readonly Color ImpHorn = Color.FromHex("#2B211D");
    public static readonly Color ImpEye = Color.FromHex("#FFE14D");
    public static readonly Color BruteSteel = Color.FromHex("#7F8894");
    public static readonly Color BruteSteelLight = Color.FromHex("#A9B2BE");
    public static readonly Color BruteLeather = Color.FromHex("#3A3230");
    public static readonly Color BruteBronze = Color.FromHex("#B5773A");
    public static readonly Color BruteVisor = Color.FromHex("#FF5A2A");
    /// <summary>
    /// Shared by the mushroom's mouth and the imp's grin.
    /// </summary>
    public static readonly Color Mouth = Color.FromHex("#2A1414");
    public static readonly Color Pupil = Color.FromHex("#141414");
    /// <summary>
    /// One colour for halo, shards and rune, so bosses of different kinds carry the same sign.
    /// </summary>
    public static readonly Color BossMark = Color.FromHex("#7FF6FF");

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

    /// <summary>
    /// A boss carries a glowing ring of shards floating over its head and a glowing rune on its chest,
    /// on top of its kind's figure, so it stands out from the common ones even before its size does.
    /// </summary>
    public static void Mark(EnemyFigure figure)
    {
        // A figure without a head pivot wears the halo on its body.
        var head = figure.Head ?? figure.Body;
        // TopHeight is measured from the ground, but the halo hangs on the head, so the hip and
        // head offsets are taken off again. For the mushroom that is 2.15 - 0.55 - 1.0 + 0.22 =
        // 0.82 above the head pivot. Only offsets are subtracted, so it holds for a head placed
        // directly on an unturned body.
        var above = figure.TopHeight - figure.Body.Transform.LocalPosition.Y - (figure.Head?.Transform.LocalPosition.Y ?? 0f) + 0.22f;
        figure.Add(head, "Halo", PrimitiveShape.Torus, new Vector3(0f, above, 0f), new Vector3(0.75f, 0.5f, 0.75f), BossMark, glow: true);
        for (var i = 0; i < 6; i++)
        {
            // Six shards 60 degrees apart, from 30 to 330, so none sits exactly in front or
            // behind.
            var angle = (i * 60f + 30f) * MathUtil.Deg2Rad;
            var shard = new Vector3(MathF.Sin(angle) * 0.3f, above + 0.09f, MathF.Cos(angle) * 0.3f);
            figure.Add(head, $"Shard{i}", PrimitiveShape.Cone, shard, new Vector3(0.08f, 0.2f, 0.08f), BossMark, glow: true);
        }
        // Turned 45 degrees about Z, the square plate shows as a diamond. It hangs on the body, so
        // it does not follow the head's movements.
        figure.Add(figure.Body, "Rune", PrimitiveShape.Box, new Vector3(0f, figure.RuneHeight, figure.RuneDepth), new Vector3(0.16f, 0.16f, 0.04f), BossMark,
            new Vector3(0f, 0f, 45f), glow: true);
    }

    /// <summary>
    /// Takes the left eye's place and mirrors its X for the right one, so left.X should be negative
    /// and the head centred on X = 0.
    /// </summary>
    private static void Eyes(EnemyFigure figure, GameObject head, Vector3 left, Vector3 size, Color colour)
    {
        figure.Add(head, "EyeL", PrimitiveShape.Sphere, left, size, colour, glow: true);
        figure.Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(-left.X, left.Y, left.Z), size, colour, glow: true);
    }

    /// <summary>
    /// Reach must equal the arm length given to Arms, or the claws come away from the limb's end.
    /// </summary>
    private static void Claws(EnemyFigure figure, GameObject arm, string side, float reach, float size, Color colour)
    {
        for (var i = 0; i < 3; i++)
        {
            // The index runs -1, 0, 1 about the middle claw. A size of 0.22 puts the outer two
            // 0.099 to either side, and they are tilted 14 degrees in opposite directions.
            var x = (i - 1) * size * 0.45f;
            figure.Add(arm, $"Claw{side}{i}", PrimitiveShape.Cone, new Vector3(x, -reach - size * 0.4f, 0.04f), new Vector3(size * 0.35f, size, size * 0.35f), colour,
                new Vector3(180f, 0f, (i - 1) * 14f));
        }
    }

    private static EnemyFigure Gloomcap(GameObject model)
    {
        // The same hip height places the body pivot and sets the leg length, so the feet end at
        // height 0. Using two different values would lift or sink the figure.
        const float hip = 0.55f;
        // Chest and top heights count from the ground, the rune's height from the hips.
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.0f, TopHeight = 2.15f, RuneHeight = 0.45f, RuneDepth = 0.27f };
        f.Add(f.Body, "Stem", PrimitiveShape.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.56f, 0.5f, 0.52f), Stem);
        f.Legs(hip, 0.15f, 0.2f, StemDark);
        // Root-like stubs for arms, splayed out, each ending in knotted fingers.
        f.Arms(0.7f, 0.27f, 0.55f, 0.12f, StemDark, outward: 28f);
        // The arm pivots are nullable but have just been set by Arms, and 0.55 repeats the length
        // passed there.
        Claws(f, f.ArmLeft!, "L", 0.55f, 0.16f, StemDark);
        Claws(f, f.ArmRight!, "R", 0.55f, 0.16f, StemDark);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 1.0f, 0f));
        // The wide cap is the whole silhouette from above: a violet dome with pale spots over light gills.
        f.Add(f.Head, "Cap", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.75f, 1.5f), CapViolet);
        f.Add(f.Head, "Gills", PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(1.36f, 0.1f, 1.36f), Gills);
        for (var i = 0; i < 6; i++)
        {
            // Spots go round in 60 degree steps and alternate between a low and a high ring.
            var around = (i * 60f + 30f) * MathUtil.Deg2Rad;
            var up = (i % 2 == 0 ? 38f : 58f) * MathUtil.Deg2Rad;
            // A point on an ellipsoid with radii 0.72 and 0.36, a little inside the cap's 0.75 and
            // 0.375, so the spots are partly sunk into it. The first, at 30 degrees round and 38
            // up, lands near (0.28, 0.42, 0.49).
            var spot = new Vector3(0.72f * MathF.Cos(up) * MathF.Sin(around), 0.2f + 0.36f * MathF.Sin(up), 0.72f * MathF.Cos(up) * MathF.Cos(around));
            f.Add(f.Head, $"Spot{i}", PrimitiveShape.Sphere, spot, new Vector3(0.22f, 0.12f, 0.22f), CapSpot);
        }
        // Covers the cap's top, which the two rings of spots leave bare.
        f.Add(f.Head, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 0.57f, 0f), new Vector3(0.26f, 0.1f, 0.26f), CapSpot);
        // Below the head pivot, so the eyes look out from under the cap.
        Eyes(f, f.Head, new Vector3(-0.12f, -0.12f, 0.24f), new Vector3(0.12f, 0.07f, 0.06f), SporeEye);
        f.Add(f.Head, "Mouth", PrimitiveShape.Box, new Vector3(0f, -0.3f, 0.26f), new Vector3(0.18f, 0.04f, 0.03f), Mouth);
        return f;
    }

    private static EnemyFigure Stilter(GameObject model)
    {
        // By far the longest legs of the kinds; the heights on the next line include them.
        const float hip = 1.5f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.75f, TopHeight = 2.4f, RuneHeight = 0.25f, RuneDepth = 0.39f };
        f.Legs(hip, 0.18f, 0.1f, StilterLeg);
        // Needs the pivots that Legs has just made. What is added here swings with its leg.
        foreach (var (leg, side) in new[] { (f.LegLeft!, "L"), (f.LegRight!, "R") })
        {
            // Half-way down the leg, at -0.75. The leg is one straight capsule and does not bend
            // there.
            f.Add(leg, $"Knee{side}", PrimitiveShape.Sphere, new Vector3(0f, -hip * 0.5f, 0f), new Vector3(0.15f), StilterBand);
            f.Add(leg, $"Foot{side}", PrimitiveShape.Cylinder, new Vector3(0f, -hip + 0.03f, 0.06f), new Vector3(0.22f, 0.06f, 0.32f), StilterLeg);
        }
        // A small egg of a body carried high on the stilts, with a dark band and quills along its back.
        f.Add(f.Body, "Egg", PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(0.72f, 0.62f, 0.82f), StilterOchre);
        f.Add(f.Body, "Band", PrimitiveShape.Torus, new Vector3(0f, 0.2f, 0f), new Vector3(0.86f, 0.7f, 0.96f), StilterBand);
        for (var i = 0; i < 3; i++)
        {
            // Leaned back 55 degrees and fanned 20 degrees to either side of the middle quill.
            f.Add(f.Body, $"Quill{i}", PrimitiveShape.Cone, new Vector3((i - 1) * 0.14f, 0.45f, -0.3f), new Vector3(0.1f, 0.42f, 0.1f), StilterBand,
                new Vector3(-55f, 0f, (i - 1) * -20f));
        }
        f.Arms(0.3f, 0.34f, 0.5f, 0.06f, StilterLeg, outward: 32f);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 0.55f, 0.22f));
        f.Add(f.Head, "Neck", PrimitiveShape.Capsule, new Vector3(0f, -0.05f, -0.04f), new Vector3(0.12f, 0.14f, 0.12f), StilterOchre);
        f.Add(f.Head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.36f, 0.32f, 0.42f), StilterOchre);
        // A quarter turn about X lays the cone flat so that it points forward.
        f.Add(f.Head, "Beak", PrimitiveShape.Cone, new Vector3(0f, 0.08f, 0.36f), new Vector3(0.14f, 0.42f, 0.12f), StilterLeg, new Vector3(90f, 0f, 0f));
        // A single eye on the centre line, so the mirrored pair from Eyes is not used.
        f.Add(f.Head, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0.15f), new Vector3(0.17f), StilterEye, glow: true);
        return f;
    }

    private static EnemyFigure Lurcher(GameObject model)
    {
        const float hip = 0.7f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.15f, TopHeight = 1.8f, RuneHeight = 0.5f, RuneDepth = 0.3f };
        f.Legs(hip, 0.17f, 0.16f, LurcherHump);
        // Hunched: the torso leans forward under a hump, the head sits low in front of the shoulders.
        f.Add(f.Body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.42f, 0.02f), new Vector3(0.6f, 0.42f, 0.5f), LurcherMoss, new Vector3(28f, 0f, 0f));
        f.Add(f.Body, "Hump", PrimitiveShape.Sphere, new Vector3(0f, 0.78f, -0.16f), new Vector3(0.78f, 0.52f, 0.64f), LurcherHump);
        // Arms longer than the legs, so the claws drag along the floor.
        f.Arms(0.78f, 0.4f, 1.38f, 0.11f, LurcherMoss, outward: 9f);
        // Multiplied onto the rotation Arms has set, because assigning it would lose the 9 degrees
        // of outward spread. It has to come after that call.
        f.ArmLeft!.Transform.LocalRotation *= MathUtil.Euler(-12f, 0f, 0f);
        f.ArmRight!.Transform.LocalRotation *= MathUtil.Euler(-12f, 0f, 0f);
        // The shoulders are 0.7 + 0.78 = 1.48 above the ground and the arms 1.38 long, so the
        // claws make up the rest. Hip, shoulder height and arm length have to change together to
        // keep them at the floor.
        Claws(f, f.ArmLeft!, "L", 1.38f, 0.22f, Bone);
        Claws(f, f.ArmRight!, "R", 1.38f, 0.22f, Bone);
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 0.82f, 0.3f));
        f.Add(f.Head, "Hood", PrimitiveShape.Sphere, new Vector3(0f, 0.08f, -0.05f), new Vector3(0.56f, 0.5f, 0.56f), LurcherHood);
        // Set further forward than the hood around it, so the face shows at the front and stays
        // covered at the back.
        f.Add(f.Head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0.1f), new Vector3(0.4f, 0.34f, 0.4f), LurcherMoss);
        Eyes(f, f.Head, new Vector3(-0.09f, 0.06f, 0.28f), new Vector3(0.09f, 0.07f, 0.05f), LurcherEye);
        // Turned over by 180 degrees, so the fangs point down.
        f.Add(f.Head, "FangL", PrimitiveShape.Cone, new Vector3(-0.07f, -0.1f, 0.27f), new Vector3(0.05f, 0.12f, 0.05f), Bone, new Vector3(180f, 0f, 0f));
        f.Add(f.Head, "FangR", PrimitiveShape.Cone, new Vector3(0.07f, -0.1f, 0.27f), new Vector3(0.05f, 0.12f, 0.05f), Bone, new Vector3(180f, 0f, 0f));
        return f;
    }

    private static EnemyFigure Imp(GameObject model)
    {
        // The shortest legs of the kinds, which keeps the imp low.
        const float hip = 0.38f;
        var f = new EnemyFigure(model, hip) { ChestHeight = 0.75f, TopHeight = 1.65f, RuneHeight = 0.32f, RuneDepth = 0.27f };
        f.Add(f.Body, "Belly", PrimitiveShape.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.62f, 0.6f, 0.55f), ImpEmber);
        f.Legs(hip, 0.13f, 0.13f, ImpDark);
        // Raised 0.05 from the leg's end, half the hoof's height of 0.1, so that it rests on the
        // ground.
        f.Add(f.LegLeft!, "HoofL", PrimitiveShape.Sphere, new Vector3(0f, -hip + 0.05f, 0.04f), new Vector3(0.17f, 0.1f, 0.22f), ImpHorn);
        f.Add(f.LegRight!, "HoofR", PrimitiveShape.Sphere, new Vector3(0f, -hip + 0.05f, 0.04f), new Vector3(0.17f, 0.1f, 0.22f), ImpHorn);
        f.Arms(0.5f, 0.32f, 0.4f, 0.09f, ImpEmber, outward: 30f);
        // A thin tail curling up behind, ending in a dark barb.
        f.Add(f.Body, "Tail", PrimitiveShape.Capsule, new Vector3(0f, 0.22f, -0.42f), new Vector3(0.06f, 0.24f, 0.06f), ImpDark, new Vector3(-55f, 0f, 0f));
        // Placed by hand at the tail's upper end: a half length of 0.24 tilted by 55 degrees ends
        // near Y 0.36 and Z -0.62. Moving or turning the tail means moving the barb too.
        f.Add(f.Body, "Barb", PrimitiveShape.Cone, new Vector3(0f, 0.38f, -0.62f), new Vector3(0.13f, 0.18f, 0.06f), ImpHorn, new Vector3(-30f, 0f, 0f));
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 0.68f, 0.02f));
        f.Add(f.Head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.52f, 0.52f), ImpEmber);
        // The horns sweep up and out: the shape that tells the imp apart even as a dark outline.
        f.Add(f.Head, "HornL", PrimitiveShape.Cone, new Vector3(-0.2f, 0.52f, -0.02f), new Vector3(0.13f, 0.42f, 0.13f), ImpHorn, new Vector3(-10f, 0f, 28f));
        // Mirrors the left horn: X and the Z turn change sign, while the backward tilt stays the
        // same. The ears below are paired likewise.
        f.Add(f.Head, "HornR", PrimitiveShape.Cone, new Vector3(0.2f, 0.52f, -0.02f), new Vector3(0.13f, 0.42f, 0.13f), ImpHorn, new Vector3(-10f, 0f, -28f));
        f.Add(f.Head, "EarL", PrimitiveShape.Cone, new Vector3(-0.34f, 0.22f, 0f), new Vector3(0.1f, 0.24f, 0.06f), ImpDark, new Vector3(0f, 0f, 75f));
        f.Add(f.Head, "EarR", PrimitiveShape.Cone, new Vector3(0.34f, 0.22f, 0f), new Vector3(0.1f, 0.24f, 0.06f), ImpDark, new Vector3(0f, 0f, -75f));
        Eyes(f, f.Head, new Vector3(-0.11f, 0.25f, 0.22f), new Vector3(0.13f, 0.1f, 0.06f), ImpEye);
        f.Add(f.Head, "Grin", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0.25f), new Vector3(0.22f, 0.04f, 0.03f), Mouth);
        return f;
    }

    private static EnemyFigure Brute(GameObject model)
    {
        const float hip = 0.95f;
        // The rune's depth follows the breastplate, whose front lies at 0.14 + 0.275 = 0.415; at
        // 0.42 the rune stands just proud of it.
        var f = new EnemyFigure(model, hip) { ChestHeight = 1.55f, TopHeight = 2.35f, RuneHeight = 0.6f, RuneDepth = 0.42f };
        f.Legs(hip, 0.24f, 0.26f, BruteLeather);
        // Hung below the middle of the 0.95 long leg, so the thigh stays bare leather.
        f.Add(f.LegLeft!, "GreaveL", PrimitiveShape.Cylinder, new Vector3(0f, -0.6f, 0f), new Vector3(0.34f, 0.55f, 0.34f), BruteSteel);
        f.Add(f.LegRight!, "GreaveR", PrimitiveShape.Cylinder, new Vector3(0f, -0.6f, 0f), new Vector3(0.34f, 0.55f, 0.34f), BruteSteel);
        // A barrel of plate armour, wider than tall, belted in bronze.
        f.Add(f.Body, "Cuirass", PrimitiveShape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.0f, 0.82f, 0.62f), BruteSteel);
        f.Add(f.Body, "Breastplate", PrimitiveShape.Sphere, new Vector3(0f, 0.62f, 0.14f), new Vector3(0.92f, 0.78f, 0.55f), BruteSteelLight);
        // Slightly deeper than the cuirass, 0.66 against 0.62, so the bronze shows in front and
        // behind.
        f.Add(f.Body, "Belt", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.94f, 0.18f, 0.66f), BruteBronze);
        f.Arms(1.0f, 0.64f, 1.0f, 0.25f, BruteLeather, outward: 14f);
        // Shoulder plates and gauntlets hang on the arm pivots rather than the body, so they move
        // with the swing.
        foreach (var (arm, side) in new[] { (f.ArmLeft!, "L"), (f.ArmRight!, "R") })
        {
            f.Add(arm, $"Pauldron{side}", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.6f, 0.46f, 0.6f), BruteSteel);
            f.Add(arm, $"Rim{side}", PrimitiveShape.Torus, new Vector3(0f, -0.08f, 0f), new Vector3(0.62f, 0.5f, 0.62f), BruteBronze);
            // Centred just past the end of the arm, whose length of 1.0 is set in the Arms call; a
            // longer arm needs this offset changed as well.
            f.Add(arm, $"Gauntlet{side}", PrimitiveShape.Box, new Vector3(0f, -1.02f, 0f), new Vector3(0.38f, 0.38f, 0.38f), BruteSteel);
        }
        // A small helmeted head sunk between the shoulders, its only light a visor slit.
        f.Head = EnemyFigure.Pivot(f.Body, "Head", new Vector3(0f, 1.06f, 0.05f));
        f.Add(f.Head, "Helmet", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.5f, 0.54f, 0.52f), BruteSteel);
        // Its front at 0.27 is just ahead of the helmet's 0.26. Pushed further back, the slit
        // would vanish inside the helmet.
        f.Add(f.Head, "Visor", PrimitiveShape.Box, new Vector3(0f, 0.16f, 0.24f), new Vector3(0.34f, 0.06f, 0.06f), BruteVisor, glow: true);
        f.Add(f.Head, "Crest", PrimitiveShape.Box, new Vector3(0f, 0.43f, -0.02f), new Vector3(0.08f, 0.14f, 0.46f), BruteBronze);
        return f;
    }
}
