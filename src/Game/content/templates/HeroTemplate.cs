/*
 * Assembles the player character in code: control, movement and navigation components on the root,
 * animation on a "Body" child, and a tree of joints with primitive shapes below it. Create wraps
 * Build in a template, and Build connects the parts by filling fields of PlayerController, the
 * animation bridge and the rig. Order matters: the hand joint must exist before Weapons, and
 * Weapons must run before HeroCombatTemplate.Add, which asks the item selector for the
 * flamethrower's muzzle. The renderers are gathered only after the figure is complete.
 */
using System.Numerics;
using CodeBase.DummyCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The hero: a stout adventurer built from primitives, blue tunic, round head with a visor, a leather
/// backpack with a bedroll. Its limbs hang from joints so the procedural rig can swing them: hips carry
/// the torso, neck, shoulders and legs; a fall carries everything.
/// </summary>
public static class HeroTemplate
{
    public const float MoverRadius = 0.42f;
    public const float MoverHeight = 1.8f;
    /// <summary>
    /// Matches the leg's length: the foot joint hangs 0.78 below the hip, so it ends 0.02 above the
    /// floor. Changing this alone makes the hero float or sink.
    /// </summary>
    public const float HipHeight = 0.8f;

    /// <summary>
    /// The content object is captured, so its settings are read when the template builds a hero,
    /// not when Create is called.
    /// </summary>
    public static Template Create(GameContent content) => new("Hero", root => Build(root, content));

    private static void Build(GameObject root, GameContent content)
    {
        root.Tag = CommonCode.Tags.Player;
        var kept = root.AddComponent<CommonCode.KeptInView>();
        var controller = root.AddComponent<PlayerController>();
        FogSetup.AddVision(root, content.Fog.HeroVisionRange);
        controller.playerStorage = content.PlayerStorage;
        controller.gameStorage = content.GameStorage;
        controller.resourcesStorage = content.ResourcesStorage;
        controller.tutorialStorage = content.TutorialStorage;
        controller.speedFactor = content.Hero.SpeedFactor;
        controller.rotationFactor = content.Hero.RotationFactor;
        controller.deathColor = content.Hero.DeathColor;

        root.Layer = CombatLayers.Hero;
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = MoverRadius;
        mover.Height = MoverHeight;
        // Half the height, 0.9, puts the bottom of the mover at the root's origin, so the root's
        // position is the point on the floor.
        mover.Center = new Vector3(0f, MoverHeight * 0.5f, 0f);
        controller.characterController = mover;

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = MoverRadius;
        // The agent must not turn the hero, since facing is left to the controller with its
        // rotation factor; two sources would compete.
        agent.UpdateRotation = false;
        controller.navAgent = agent;

        Shapes.BlobShadow(root, 0.55f);

        var body = root.CreateChild("Body");
        controller.playerBody = body.Transform;
        var animator = body.AddComponent<Animator>();
        animator.Controller = content.Hero.Animator;
        var bridge = body.AddComponent<PlayerAnimationController>();
        bridge.playerController = controller;
        bridge.playerAnimator = animator;
        var rig = body.AddComponent<ProceduralRig>();
        rig.Animator = animator;
        // Uses the same value as the controller's speed factor, so a change of hero speed carries
        // the limb swing along.
        rig.FullSwingSpeed = content.Hero.SpeedFactor;
        controller.playerAnimatorController = bridge;

        var hips = Joint(body, "Hips", new Vector3(0f, HipHeight, 0f));
        rig.Body = hips;
        Shapes.Add(hips.GameObject, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.36f, 0f), new Vector3(0.66f, 0.4f, 0.5f), Palette.HeroBody);
        Shapes.Box(hips.GameObject, "Belt", new Vector3(0f, 0.06f, 0f), new Vector3(0.64f, 0.12f, 0.5f), Palette.HeroPack);
        // The belt's front is at 0.25; the buckle reaches 0.27 and so stands out instead of being
        // buried in it. Front is +z, with the pack on the -z side.
        Shapes.Box(hips.GameObject, "Buckle", new Vector3(0f, 0.06f, 0.255f), new Vector3(0.14f, 0.1f, 0.03f), Palette.Accent);
        Shapes.Box(hips.GameObject, "Pack", new Vector3(0f, 0.42f, -0.32f), new Vector3(0.5f, 0.56f, 0.24f), Palette.HeroPack);
        Shapes.Add(hips.GameObject, "Bedroll", PrimitiveShape.Cylinder, new Vector3(0f, 0.76f, -0.32f), new Vector3(0.2f, 0.5f, 0.2f), Palette.Roof,
            new Vector3(0f, 0f, 90f));

        var neck = Joint(hips.GameObject, "Neck", new Vector3(0f, 0.74f, 0f));
        rig.Head = neck;
        Shapes.Sphere(neck.GameObject, "Head", new Vector3(0f, 0.3f, 0f), 0.56f, Palette.HeroSkin);
        Shapes.Add(neck.GameObject, "Hair", PrimitiveShape.Sphere, new Vector3(0f, 0.42f, -0.04f), new Vector3(0.6f, 0.36f, 0.6f), Palette.WoodDark);
        Shapes.Box(neck.GameObject, "Visor", new Vector3(0f, 0.34f, 0.25f), new Vector3(0.4f, 0.11f, 0.1f), Palette.SlateDark);
        Shapes.Sphere(neck.GameObject, "Nose", new Vector3(0f, 0.24f, 0.28f), 0.09f, Palette.HeroSkin);

        var armLeft = Arm(hips.GameObject, "ShoulderL", -1f);
        var armRight = Arm(hips.GameObject, "ShoulderR", 1f);
        rig.ArmLeft = armLeft;
        rig.ArmRight = armRight;
        // The joint sits exactly where Arm places the fist, 0.56 below the shoulder, so weapons
        // appear held. Both numbers must change together.
        var hand = Joint(armRight.GameObject, "Hand", new Vector3(0f, -0.56f, 0f));
        rig.Weapon = hand;

        var legLeft = Leg(hips.GameObject, "HipL", -1f, out var footLeft);
        var legRight = Leg(hips.GameObject, "HipR", 1f, out var footRight);
        rig.LegLeft = legLeft;
        rig.LegRight = legRight;
        bridge.leftStep = footLeft;
        bridge.rightStep = footRight;

        // Must come before the combat part: with no selector that part finds no muzzle and adds no
        // flame.
        controller.itemSelector = Weapons(body, hand.GameObject);
        HeroCombatTemplate.Add(root, controller);
        HeroGuideTemplate.Add(root, content);
        // Searches from the hips, so the shadow, range ring, status bar and guide arrow on the
        // root are left out. Inactive objects are included because the weapon models are all
        // hidden at this point and would otherwise be missed.
        hips.GameObject.GetComponentsInChildren(controller.unitRenderers, includeInactive: true);
        kept.figure = hips;

        // Hangs from the root and not from the hips, so the rig's swinging does not shake the
        // point. At 1.1 it lies within the torso, whose centre is at 0.8 + 0.36 = 1.16.
        var shotTarget = root.CreateChild("ShotTarget");
        shotTarget.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        controller.shotTarget = shotTarget.Transform;

        controller.playerStatusBar = StatusBarTemplate.Build(root, new Vector3(0f, 2.8f, 0f), Palette.Good, showLevel: false);

        RangeRing(root, controller);

        controller.mercenaryPoints.AddRange(MercenaryTemplate.Slots(root, content.Squad));
        controller.mercenaryPrefab = content.Squad.Mercenary;
        root.AddComponent<ObstaclePush>().forceMagnitude = content.Squad.PushForce;
    }

    /// <summary>A ring of unit radius, thin and flat, that the hero's range scales out on the floor.</summary>
    private static readonly Mesh RangeRingMesh = Primitives.FlatRing(1f, 0.024f, 72);

    /// <summary>
    /// Shared by all heroes, like the mesh, so changing its colour at run time changes every ring.
    /// </summary>
    private static readonly Material RangeRingMaterial = new("Attack range", new Color(1f, 0.95f, 0.8f, 0.35f), lit: false) { Transparent = true };

    private static void RangeRing(GameObject root, PlayerController controller)
    {
        var ring = root.CreateChild("AttackRange");
        // Lifted slightly so the flat ring does not flicker against the floor.
        ring.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        var renderer = ring.AddComponent<MeshRenderer>().Set(RangeRingMesh, RangeRingMaterial);
        renderer.CastShadows = false;
        // Added to the root and not to the ring, so switching the ring off leaves this component's
        // object active.
        var shower = root.AddComponent<AttackRangeRing>();
        shower.hero = controller;
        shower.ring = ring;
    }

    private static Transform Joint(GameObject parent, string name, Vector3 localPosition)
    {
        var joint = parent.CreateChild(name);
        joint.Transform.LocalPosition = localPosition;
        return joint.Transform;
    }

    /// <summary>
    /// The side is -1 for left and 1 for right, and mirrors both offset and tilt. The 6 degrees
    /// lean the arm outward: the fist, 0.56 down, ends about 0.06 further from the body.
    /// </summary>
    private static Transform Arm(GameObject hips, string name, float side)
    {
        var shoulder = Joint(hips, name, new Vector3(0.42f * side, 0.6f, 0f));
        shoulder.LocalRotation = MathUtil.Euler(0f, 0f, 6f * side);
        Shapes.Sphere(shoulder.GameObject, "Pad", Vector3.Zero, 0.26f, Palette.HeroBody);
        Shapes.Add(shoulder.GameObject, "Arm", PrimitiveShape.Capsule, new Vector3(0f, -0.28f, 0f), new Vector3(0.18f, 0.24f, 0.18f), Palette.HeroBody);
        Shapes.Sphere(shoulder.GameObject, "Fist", new Vector3(0f, -0.56f, 0f), 0.18f, Palette.HeroSkin);
        return shoulder;
    }

    /// <summary>
    /// Returns the hip joint for the rig to swing; the foot is its child, so the step point handed
    /// to the animation bridge follows that swing.
    /// </summary>
    private static Transform Leg(GameObject hips, string name, float side, out Transform foot)
    {
        var hip = Joint(hips, name, new Vector3(0.16f * side, 0f, 0f));
        Shapes.Add(hip.GameObject, "Leg", PrimitiveShape.Capsule, new Vector3(0f, -0.36f, 0f), new Vector3(0.22f, 0.34f, 0.22f), Palette.SlateDark);
        Shapes.Box(hip.GameObject, "Boot", new Vector3(0f, -0.72f, 0.05f), new Vector3(0.22f, 0.15f, 0.32f), Palette.WoodDark);
        foot = Joint(hip.GameObject, "Foot", new Vector3(0f, -0.78f, 0.05f));
        return hip;
    }

    /// <summary>One model per weapon in the right hand, pointing along the arm; all hidden until a level picks one.</summary>
    private static ItemSelector Weapons(GameObject body, GameObject hand)
    {
        var selector = body.AddComponent<ItemSelector>();
        Weapon(selector, hand, CommonCode.ItemType.SubmachineGun, 0.34f, 0.11f, Palette.SlateDark);
        Weapon(selector, hand, CommonCode.ItemType.AssaultRifle, 0.56f, 0.1f, Palette.StoneDark);
        Weapon(selector, hand, CommonCode.ItemType.Shotgun, 0.5f, 0.14f, Palette.WoodDark);
        Weapon(selector, hand, CommonCode.ItemType.Flamethrower, 0.46f, 0.16f, Palette.Danger);
        return selector;
    }

    /// <summary>
    /// The barrel runs down from 0.06 above the hand, and the muzzle marks its far end. With length
    /// 0.56 the centre is at -0.22, the barrel spans 0.06 to -0.50, and the muzzle sits at -0.50.
    /// The model is registered with its type and muzzle, so a new weapon needs only another call in
    /// Weapons.
    /// </summary>
    private static void Weapon(ItemSelector selector, GameObject hand, CommonCode.ItemType type, float length, float thickness, Color color)
    {
        var model = hand.CreateChild(type.ToString());
        Shapes.Box(model, "Barrel", new Vector3(0f, -length * 0.5f + 0.06f, 0.08f), new Vector3(thickness, length, thickness * 1.2f), color);
        Shapes.Box(model, "Grip", new Vector3(0f, 0.02f, 0.0f), new Vector3(thickness * 0.8f, 0.12f, 0.1f), Palette.SlateDark);
        var muzzle = model.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, -length + 0.06f, 0.08f);
        // The muzzle's right axis is the flame's direction: along the barrel.
        muzzle.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -90f);
        model.SetActive(false);
        selector.itemTransforms.Add(new ItemSelector.ItemTransform
        {
            GetItemType = type,
            ItemObjects = { model },
            GetShotPosition = muzzle.Transform,
        });
    }
}
