using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The jointed parts of an enemy's figure, as the procedural rig moves them: a body pivot at the hips,
/// and head, arm and leg pivots on it. Each kind hangs its own shapes on these pivots; every renderer made
/// through <see cref="Add"/> is listed so death can recolour the whole figure.
/// </summary>
public sealed class EnemyFigure
{
    public EnemyFigure(GameObject model, float hipHeight)
    {
        Model = model;
        Body = Pivot(model, "Body", new Vector3(0f, hipHeight, 0f));
    }

    public GameObject Model { get; }

    public GameObject Body { get; }

    public GameObject? Head { get; set; }

    public GameObject? ArmLeft { get; set; }

    public GameObject? ArmRight { get; set; }

    public GameObject? LegLeft { get; set; }

    public GameObject? LegRight { get; set; }

    /// <summary>Where the feet touch the ground, for footstep puffs.</summary>
    public Transform? StepLeft { get; set; }

    public Transform? StepRight { get; set; }

    /// <summary>Height of the point shooters aim at.</summary>
    public float ChestHeight { get; set; } = 1f;

    /// <summary>Height of the top of the head, where the health bar sits above.</summary>
    public float TopHeight { get; set; } = 2f;

    /// <summary>Where on the body's front, above the hips and forward, a boss wears its rune.</summary>
    public float RuneHeight { get; set; } = 0.5f;

    public float RuneDepth { get; set; } = 0.3f;

    public List<MeshRenderer> Renderers { get; } = new();

    public static GameObject Pivot(GameObject parent, string name, Vector3 localPosition)
    {
        var pivot = parent.CreateChild(name);
        pivot.Transform.LocalPosition = localPosition;
        return pivot;
    }

    public MeshRenderer Add(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color,
        Vector3 euler = default, bool glow = false)
    {
        var renderer = Shapes.Add(parent, name, shape, position, scale, color, euler, glow);
        Renderers.Add(renderer);
        return renderer;
    }

    /// <summary>A limb hanging from its pivot: a capsule of a length pointing down, centred half-way.</summary>
    public MeshRenderer Limb(GameObject pivot, string name, float length, float thickness, Color color, Vector3 euler = default)
    {
        // The capsule primitive is two units tall at unit scale.
        return Add(pivot, name, PrimitiveShape.Capsule, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length * 0.5f, thickness), color, euler);
    }

    /// <summary>Two legs from the hips down to the ground, with footstep markers.</summary>
    public void Legs(float hipHeight, float spread, float thickness, Color color)
    {
        LegLeft = Pivot(Body, "LegL", new Vector3(-spread, 0f, 0f));
        LegRight = Pivot(Body, "LegR", new Vector3(spread, 0f, 0f));
        Limb(LegLeft, "ShinL", hipHeight, thickness, color);
        Limb(LegRight, "ShinR", hipHeight, thickness, color);
        StepLeft = Pivot(LegLeft, "StepL", new Vector3(0f, -hipHeight, 0f)).Transform;
        StepRight = Pivot(LegRight, "StepR", new Vector3(0f, -hipHeight, 0f)).Transform;
    }

    /// <summary>Two arms from shoulders at a height above the hips, hanging a length.</summary>
    public void Arms(float shoulderHeight, float spread, float length, float thickness, Color color, float outward = 6f)
    {
        ArmLeft = Pivot(Body, "ArmL", new Vector3(-spread, shoulderHeight, 0f));
        ArmRight = Pivot(Body, "ArmR", new Vector3(spread, shoulderHeight, 0f));
        // The arms hang a little away from the body at rest; the rig swings them from there.
        ArmLeft.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -outward);
        ArmRight.Transform.LocalRotation = MathUtil.Euler(0f, 0f, outward);
        Limb(ArmLeft, "UpperArmL", length, thickness, color);
        Limb(ArmRight, "UpperArmR", length, thickness, color);
    }
}
