using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.DummyCode;
using CodeBase.Mercenaries;
using CodeBase.WarCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The recruit: a lean soldier in an olive tunic and khaki trousers, a round helmet with a brim, an orange
/// scarf and a leather bandolier, carrying a rifle. A head shorter than the hero and dressed nothing like
/// it or the monsters, so the squad reads at a glance. The same figure serves the fighter in a dungeon and
/// the recruit standing in the base.
/// </summary>
public static class MercenaryTemplate
{
    public const float Size = 0.9f;
    public const float HipHeight = 0.78f;
    public const float MoverRadius = 0.36f;
    public const float MoverHeight = 1.7f;

    public static readonly Color Tunic = Color.FromHex("#6B8A3A");
    public static readonly Color Helmet = Color.FromHex("#4A5E27");
    public static readonly Color Trousers = Color.FromHex("#BBA574");
    public static readonly Color Scarf = Color.FromHex("#EE8432");
    public static readonly Color Leather = Color.FromHex("#5B3B24");
    public static readonly Color Skin = Color.FromHex("#D8A47C");
    public static readonly Color Gun = Color.FromHex("#2B2F36");

    /// <summary>The mercenary that fights in a dungeon; the hero makes it and hands it its references.</summary>
    public static Template Create(SquadContent squad, GameContent content) => new("Mercenary", root => BuildFighter(root, squad, content));

    /// <summary>A recruit standing on its spot in the base.</summary>
    public static Template CreateFigure(SquadContent squad) => new("MercenaryFigure", root => BuildFigure(root, squad));

    /// <summary>
    /// The hero's formation: for each slot of the data a fixed spot under the hero, and under it the slot
    /// itself, which trails its spot over walkable ground. Every slot starts hidden; the hero shows those it fills.
    /// </summary>
    public static List<MercenaryPoint> Slots(GameObject hero, SquadContent squad)
    {
        var points = new List<MercenaryPoint>(squad.Slots.Count);
        for (var i = 0; i < squad.Slots.Count; i++)
        {
            var spot = hero.CreateChild($"MercenarySpot{i}");
            spot.Transform.LocalPosition = squad.Slots[i];
            var slot = spot.CreateChild("MercenaryPoint");
            var agent = slot.AddComponent<NavAgent>();
            agent.Speed = squad.SlotSpeed;
            agent.Acceleration = squad.SlotSpeed * 10f;
            agent.Radius = 0.2f;
            agent.UpdateRotation = false;
            // The mercenary walks onto its own slot; an avoiding slot would shove it away.
            agent.Avoidance = false;
            var point = slot.AddComponent<MercenaryPoint>();
            point.navMeshAgent = agent;
            slot.SetActive(false);
            points.Add(point);
        }
        return points;
    }

    private static void BuildFighter(GameObject root, SquadContent squad, GameContent content)
    {
        root.Tag = Tags.Mercenary;
        var controller = root.AddComponent<MercenaryController>();
        controller.playerStorage = content.PlayerStorage;
        controller.gameStorage = content.GameStorage;
        controller.deathColor = squad.DeathColor;
        controller.uiRotation = squad.UiRotation;
        controller.currentState = squad.MercenaryGraph.StartState;
        controller.remainState = squad.MercenaryGraph.RemainState;

        root.Layer = CombatLayers.Squad;
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = MoverRadius;
        mover.Height = MoverHeight;
        mover.Center = new Vector3(0f, MoverHeight * 0.5f, 0f);
        controller.characterController = mover;

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = squad.RunSpeed;
        agent.Acceleration = squad.Acceleration;
        agent.AngularSpeed = 720f;
        agent.Radius = 0.4f;
        controller.navAgent = agent;

        Shapes.BlobShadow(root, 0.45f);
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(Size);
        var figure = Figure(model);
        var muzzle = Rifle(figure);
        var animator = model.AddComponent<Animator>();
        animator.Controller = squad.MercenaryAnimator;
        Rig(model, animator, figure, squad.RunSpeed);
        var bridge = model.AddComponent<MercenaryAnimatorController>();
        bridge.unitAnimator = animator;
        bridge.leftStep = figure.StepLeft;
        bridge.rightStep = figure.StepRight;
        controller.animatorController = bridge;
        controller.shotPosition = muzzle;
        controller.unitRenderers.AddRange(figure.Renderers);

        var shotTarget = root.CreateChild("ShotTarget");
        shotTarget.Transform.LocalPosition = new Vector3(0f, figure.ChestHeight * Size, 0f);
        controller.shotTarget = shotTarget.Transform;
        controller.statusBar = StatusBarTemplate.Build(root, new Vector3(0f, figure.TopHeight * Size + 0.5f, 0f), Palette.Good);
        // A recruit sees for itself, so the squad lifts the fog round the formation too.
        FogSetup.AddVision(root, content.Fog.MercenaryVisionRange);
    }

    private static void BuildFigure(GameObject root, SquadContent squad)
    {
        root.Tag = Tags.Mercenary;
        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(Size);
        var figure = Figure(model);
        Rifle(figure);
        var animator = model.AddComponent<Animator>();
        animator.Controller = squad.FigureAnimator;
        Rig(model, animator, figure, squad.FigureWalkSpeed);
        var bridge = model.AddComponent<DummyAnimatorController>();
        bridge.dummyAnimator = animator;
        bridge.leftStep = figure.StepLeft;
        bridge.rightStep = figure.StepRight;

        var dummy = root.AddComponent<MercenaryDummy>();
        dummy.animatorController = bridge;
        dummy.navMeshAgent = VillagerTemplate.Shovable(root, squad, MoverRadius, MoverHeight);
        Shapes.BlobShadow(root, 0.45f);
    }

    private static void Rig(GameObject model, Animator animator, EnemyFigure figure, float fullSwingSpeed)
    {
        var rig = model.AddComponent<ProceduralRig>();
        rig.Animator = animator;
        rig.Body = figure.Body.Transform;
        rig.Head = figure.Head?.Transform;
        rig.ArmLeft = figure.ArmLeft?.Transform;
        rig.ArmRight = figure.ArmRight?.Transform;
        rig.LegLeft = figure.LegLeft?.Transform;
        rig.LegRight = figure.LegRight?.Transform;
        rig.Weapon = figure.ArmRight?.Transform.Find("Hand");
        rig.FullSwingSpeed = fullSwingSpeed;
    }

    private static EnemyFigure Figure(GameObject model)
    {
        var f = new EnemyFigure(model, HipHeight) { ChestHeight = 1.2f, TopHeight = 1.9f };
        f.Add(f.Body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.36f, 0f), new Vector3(0.58f, 0.36f, 0.42f), Tunic);
        f.Add(f.Body, "Belt", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.58f, 0.12f, 0.44f), Leather);
        // A bandolier from the right shoulder to the left hip, showing front and back.
        f.Add(f.Body, "Bandolier", PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.1f, 0.78f, 0.46f), Leather, new Vector3(0f, 0f, 38f));
        f.Add(f.Body, "PouchL", PrimitiveShape.Box, new Vector3(-0.17f, 0.08f, 0.23f), new Vector3(0.14f, 0.14f, 0.08f), Trousers);
        f.Add(f.Body, "PouchR", PrimitiveShape.Box, new Vector3(0.17f, 0.08f, 0.23f), new Vector3(0.14f, 0.14f, 0.08f), Trousers);

        f.Head = EnemyFigure.Pivot(f.Body, "Neck", new Vector3(0f, 0.7f, 0f));
        f.Add(f.Head, "Scarf", PrimitiveShape.Torus, new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.9f, 0.46f), Scarf);
        f.Add(f.Head, "ScarfTail", PrimitiveShape.Box, new Vector3(0.06f, -0.06f, -0.2f), new Vector3(0.1f, 0.22f, 0.05f), Scarf, new Vector3(-12f, 0f, 10f));
        f.Add(f.Head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.26f, 0f), new Vector3(0.46f), Skin);
        f.Add(f.Head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.09f, 0.27f, 0.21f), new Vector3(0.07f), EnemyLooks.Pupil);
        f.Add(f.Head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.09f, 0.27f, 0.21f), new Vector3(0.07f), EnemyLooks.Pupil);
        f.Add(f.Head, "Helmet", PrimitiveShape.Sphere, new Vector3(0f, 0.38f, -0.01f), new Vector3(0.54f, 0.36f, 0.56f), Helmet);
        f.Add(f.Head, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0.02f), new Vector3(0.64f, 0.04f, 0.68f), Helmet);
        f.Add(f.Head, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.39f, 0f), new Vector3(0.55f, 0.05f, 0.57f), Leather);

        f.Arms(0.58f, 0.37f, 0.52f, 0.17f, Tunic);
        f.Add(f.ArmLeft!, "FistL", PrimitiveShape.Sphere, new Vector3(0f, -0.55f, 0f), new Vector3(0.16f), Skin);
        f.Add(f.ArmRight!, "FistR", PrimitiveShape.Sphere, new Vector3(0f, -0.55f, 0f), new Vector3(0.16f), Skin);

        f.Legs(HipHeight, 0.14f, 0.2f, Trousers);
        f.Add(f.LegLeft!, "BootL", PrimitiveShape.Box, new Vector3(0f, -HipHeight + 0.07f, 0.05f), new Vector3(0.2f, 0.14f, 0.3f), Leather);
        f.Add(f.LegRight!, "BootR", PrimitiveShape.Box, new Vector3(0f, -HipHeight + 0.07f, 0.05f), new Vector3(0.2f, 0.14f, 0.3f), Leather);
        return f;
    }

    /// <summary>A rifle in the right hand along the arm, so it points ahead when the arms come up to shoot; returns the muzzle.</summary>
    private static Transform Rifle(EnemyFigure f)
    {
        var hand = EnemyFigure.Pivot(f.ArmRight!, "Hand", new Vector3(0f, -0.55f, 0f));
        f.Add(hand, "Barrel", PrimitiveShape.Box, new Vector3(0f, -0.3f, 0.07f), new Vector3(0.07f, 0.62f, 0.09f), Gun);
        f.Add(hand, "Stock", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0.07f), new Vector3(0.09f, 0.24f, 0.15f), Leather);
        f.Add(hand, "Magazine", PrimitiveShape.Box, new Vector3(0f, -0.12f, 0.15f), new Vector3(0.06f, 0.1f, 0.12f), Gun);
        var muzzle = EnemyFigure.Pivot(hand, "Muzzle", new Vector3(0f, -0.62f, 0.07f));
        return muzzle.Transform;
    }
}
