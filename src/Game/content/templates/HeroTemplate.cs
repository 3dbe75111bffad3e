using System.Numerics;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>The hero: a stout adventurer built from primitives, blue tunic, round head, a backpack.</summary>
public static class HeroTemplate
{
    public static Template Create() => new("Hero", Build);

    private static void Build(GameObject root)
    {
        root.Tag = CommonCode.Tags.Player;
        var body = root.CreateChild("Body");
        Shapes.Add(body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.45f, 0.55f), Palette.HeroBody);
        Shapes.Sphere(body, "Head", new Vector3(0f, 1.75f, 0f), 0.55f, Palette.HeroSkin);
        Shapes.Box(body, "Pack", new Vector3(0f, 1.05f, -0.32f), new Vector3(0.5f, 0.6f, 0.25f), Palette.HeroPack);
        Shapes.Add(body, "ArmL", PrimitiveShape.Capsule, new Vector3(-0.45f, 1.0f, 0f), new Vector3(0.2f, 0.25f, 0.2f), Palette.HeroBody);
        Shapes.Add(body, "ArmR", PrimitiveShape.Capsule, new Vector3(0.45f, 1.0f, 0f), new Vector3(0.2f, 0.25f, 0.2f), Palette.HeroBody);
        Shapes.Add(body, "LegL", PrimitiveShape.Capsule, new Vector3(-0.17f, 0.3f, 0f), new Vector3(0.24f, 0.2f, 0.24f), Palette.SlateDark);
        Shapes.Add(body, "LegR", PrimitiveShape.Capsule, new Vector3(0.17f, 0.3f, 0f), new Vector3(0.24f, 0.2f, 0.24f), Palette.SlateDark);
        Shapes.Box(body, "Visor", new Vector3(0f, 1.78f, 0.22f), new Vector3(0.36f, 0.1f, 0.12f), Palette.SlateDark);
        var controller = root.AddComponent<PlayerController>();
        controller.body = body.Transform;
    }
}
