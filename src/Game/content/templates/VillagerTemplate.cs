/*
 * Assembles a villager from primitive shapes when the callback given to its Template runs Build on
 * a root object. Build puts a shared animator and its bridge on a Model child, then calls Outfit
 * once per costume. Outfit makes the common parts, lets a dress method add clothes and arms, and
 * ties the figure to its own rig. Physics and navigation go on the root through Shovable, which
 * takes its sizes as arguments and so also suits other figures.
 */
using System.Numerics;
using CodeBase.DummyCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// A villager of the base: short and round, in one of three outfits (a farmer in a straw hat, a bearded
/// smith in a leather apron, a merchant in a purple robe and golden cap). Every outfit is a whole figure
/// with its own rig, all following one animator, so only the one shown is moved. The hero can shove a
/// villager aside; it walks back to its spot.
/// </summary>
public static class VillagerTemplate
{
    public const float HipHeight = 0.62f;
    public const float Radius = 0.36f;
    public const float Height = 1.6f;

    public static readonly Color Cream = Color.FromHex("#EFE4C6");
    public static readonly Color Straw = Color.FromHex("#E6C46A");
    public static readonly Color Dungarees = Color.FromHex("#8A6446");
    public static readonly Color SmithShirt = Color.FromHex("#A9A69E");
    /// <summary>
    /// Also colours the legs of all three outfits, so a change here shows on the farmer and the
    /// merchant too.
    /// </summary>
    public static readonly Color Apron = Color.FromHex("#6B4A2E");
    public static readonly Color Beard = Color.FromHex("#5E4028");
    public static readonly Color Robe = Color.FromHex("#7C4FA0");
    public static readonly Color Gold = Color.FromHex("#E8B83A");
    public static readonly Color Skin = Color.FromHex("#F0C7A0");

    public static Template Create(SquadContent squad) => new("Villager", root => Build(root, squad));

    /// <summary>
    /// What lets a standing figure be shoved and walk back: a solid capsule the hero bumps into, a body that
    /// slides when pushed and stops by drag alone (it keeps its height), and a slow agent to walk home on.
    /// </summary>
    public static NavAgent Shovable(GameObject root, SquadContent squad, float radius, float height)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // The centre is measured from the root, which is at the feet: a height of 1.6 gives 0.8,
        // so the capsule rises from the floor instead of sinking half its height into it.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = squad.FigureDrag;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = squad.FigureWalkSpeed;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 360f;
        agent.Radius = radius;
        return agent;
    }

    private static void Build(GameObject root, SquadContent squad)
    {
        var model = root.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = squad.FigureAnimator;
        var bridge = model.AddComponent<DummyAnimatorController>();
        bridge.dummyAnimator = animator;
        // Footfalls under the hips, whichever outfit is shown.
        bridge.leftStep = EnemyFigure.Pivot(model, "StepL", new Vector3(-0.14f, 0f, 0f)).Transform;
        bridge.rightStep = EnemyFigure.Pivot(model, "StepR", new Vector3(0.14f, 0f, 0f)).Transform;

        var controller = root.AddComponent<DummyController>();
        controller.dummyAnimatorController = bridge;
        controller.changePoseTime = squad.ChangePoseTime;
        // The order of these calls sets the index in skins: farmer 0, smith 1, merchant 2.
        // Inserting an outfit earlier shifts the later ones for any code that picks by index.
        controller.skins.Add(Outfit(model, "Farmer", animator, squad, Farmer).Transform);
        controller.skins.Add(Outfit(model, "Smith", animator, squad, Smith).Transform);
        controller.skins.Add(Outfit(model, "Merchant", animator, squad, Merchant).Transform);
        // Collider, body and agent go on the root rather than on Model, so a shove or a walk home
        // carries the outfits and the shadow along.
        controller.navMeshAgent = Shovable(root, squad, Radius, Height);
        Shapes.BlobShadow(root, 0.45f);
    }

    /// <summary>
    /// Makes one whole figure under its own child of Model and returns that child for the skins
    /// list. The dress method must call Arms on the figure, because the hands and the rig use both
    /// arms afterwards without a null check.
    /// </summary>
    private static GameObject Outfit(GameObject model, string name, Animator animator, SquadContent squad, Action<EnemyFigure> dress)
    {
        var skin = model.CreateChild(name);
        var f = new EnemyFigure(skin, HipHeight) { ChestHeight = 0.95f, TopHeight = 1.6f };
        f.Legs(HipHeight, 0.14f, 0.2f, Apron);
        // This pivot has to exist before dress runs, because the dress methods hang hats and beard
        // on it; the rig then moves them together with the face.
        f.Head = EnemyFigure.Pivot(f.Body, "Neck", new Vector3(0f, 0.62f, 0f));
        f.Add(f.Head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.26f, 0f), new Vector3(0.52f), Skin);
        f.Add(f.Head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.1f, 0.3f, 0.23f), new Vector3(0.07f), EnemyLooks.Pupil);
        f.Add(f.Head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.1f, 0.3f, 0.23f), new Vector3(0.07f), EnemyLooks.Pupil);
        f.Add(f.Head, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0.26f), new Vector3(0.1f), Skin);
        dress(f);
        // Hands come after dress because they are children of the arms it creates, and so swing
        // with them.
        f.Add(f.ArmLeft!, "HandL", PrimitiveShape.Sphere, new Vector3(0f, -0.5f, 0f), new Vector3(0.16f), Skin);
        f.Add(f.ArmRight!, "HandR", PrimitiveShape.Sphere, new Vector3(0f, -0.5f, 0f), new Vector3(0.16f), Skin);
        var rig = skin.AddComponent<ProceduralRig>();
        rig.Animator = animator;
        rig.Body = f.Body.Transform;
        rig.Head = f.Head.Transform;
        rig.ArmLeft = f.ArmLeft!.Transform;
        rig.ArmRight = f.ArmRight!.Transform;
        rig.LegLeft = f.LegLeft!.Transform;
        rig.LegRight = f.LegRight!.Transform;
        // The agent's speed in Shovable is the same value, so the limbs reach full swing when the
        // villager walks at full pace.
        rig.FullSwingSpeed = squad.FigureWalkSpeed;
        return skin;
    }

    private static void Farmer(EnemyFigure f)
    {
        f.Add(f.Body, "Shirt", PrimitiveShape.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.62f, 0.34f, 0.5f), Cream);
        // Centred at 0.2 and 0.14 deep, the bib has its front at 0.27, just past half the shirt's
        // 0.5 depth; at 0.25 or less it would vanish inside the shirt.
        f.Add(f.Body, "Bib", PrimitiveShape.Box, new Vector3(0f, 0.22f, 0.2f), new Vector3(0.36f, 0.36f, 0.14f), Dungarees);
        f.Add(f.Body, "Waist", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0f), new Vector3(0.62f, 0.14f, 0.5f), Dungarees);
        f.Arms(0.5f, 0.36f, 0.46f, 0.16f, Cream);
        f.Add(f.Head!, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, 0.44f, 0f), new Vector3(0.95f, 0.03f, 0.95f), Straw);
        f.Add(f.Head!, "Crown", PrimitiveShape.Cone, new Vector3(0f, 0.58f, 0f), new Vector3(0.46f, 0.28f, 0.46f), Straw);
    }

    private static void Smith(EnemyFigure f)
    {
        f.Add(f.Body, "Shirt", PrimitiveShape.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.66f, 0.36f, 0.52f), SmithShirt);
        // Reaches 0.31 either way from 0.12, so from 0.43 down to -0.19: it hangs below the body's
        // origin, over the tops of the legs.
        f.Add(f.Body, "Apron", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0.22f), new Vector3(0.46f, 0.62f, 0.1f), Apron);
        f.Arms(0.5f, 0.38f, 0.46f, 0.19f, SmithShirt, outward: 9f);
        f.Add(f.Head!, "Beard", PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0.14f), new Vector3(0.4f, 0.3f, 0.3f), Beard);
        f.Add(f.Head!, "Brows", PrimitiveShape.Box, new Vector3(0f, 0.37f, 0.22f), new Vector3(0.26f, 0.05f, 0.05f), Beard);
    }

    private static void Merchant(EnemyFigure f)
    {
        // The robe spans 0.35 down to -0.45 around the body's origin and covers much of the legs,
        // which the rig still swings beneath it.
        f.Add(f.Body, "Robe", PrimitiveShape.Cone, new Vector3(0f, -0.05f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Robe);
        f.Add(f.Body, "Chest", PrimitiveShape.Capsule, new Vector3(0f, 0.36f, 0f), new Vector3(0.56f, 0.3f, 0.46f), Robe);
        f.Add(f.Body, "Sash", PrimitiveShape.Box, new Vector3(0f, 0.18f, 0f), new Vector3(0.58f, 0.1f, 0.48f), Gold);
        f.Arms(0.5f, 0.34f, 0.46f, 0.16f, Robe);
        f.Add(f.Head!, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.42f, 0.18f, 0.42f), Gold);
        f.Add(f.Head!, "Tassel", PrimitiveShape.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.1f), Robe);
    }
}
