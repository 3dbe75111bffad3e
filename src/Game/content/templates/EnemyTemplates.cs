/*
 * Turns a recipe into a template whose callback assembles one enemy on the root object it is
 * given. Build creates the figure first, because its heights, parts and renderers feed the
 * animation rig, collider, markers, status bar and fog setup that follow. AddController then picks
 * the controller by class and type and fills the boss-only fields, after which Build fills the
 * fields common to all enemies. The remaining helpers make the ground markers, trigger volumes and
 * burst effect for bosses, and these start out hidden, disabled or not playing.
 */
using System.Numerics;
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>
/// Enemy and boss templates: the kind's figure at its size on an animated model, a solid collider on the
/// root that bullets hit, a navigation agent, the in-range ring, and for bosses the danger marker of their
/// move and its effect or contact volume.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Half transparent, so the floor stays visible through the disc and strip markers that use it.
    /// </summary>
    public static readonly Color DangerColor = new(1f, 0.18f, 0.12f, 0.5f);
    public static readonly Color CrossColor = Color.FromHex("#FF4A3D");
    public static readonly Color CorpseColor = Color.FromHex("#3A3F48");

    /// <summary>What a template needs besides its kind: how big, how it behaves, how it moves and reaches.</summary>
    public sealed record Recipe(EnemyClass Class, EnemyType Type, float Size, BehaviourGraph Graph, AnimatorController Animator,
        PlayerStorage PlayerStorage, float AttackDistance);

    /// <summary>
    /// The name joins class and type, so a boss Brute becomes "BossBrute". The lambda captures the
    /// recipe, so enemies built from one template refer to the same behaviour graph, animator
    /// controller and player storage.
    /// </summary>
    public static Template Create(Recipe recipe) => new($"{recipe.Class}{recipe.Type}", root => Build(root, recipe));

    private static void Build(GameObject root, Recipe recipe)
    {
        var size = recipe.Size;
        root.Tag = Tags.Enemy;

        var model = root.CreateChild("Model");
        // Only the model child is scaled. Everything attached to the root stays in unscaled units,
        // so any measure taken from the figure must be multiplied by size by hand, as the lines
        // below do.
        model.Transform.LocalScale = new Vector3(size);
        var figure = EnemyLooks.Build(recipe.Type, model);
        if (recipe.Class == EnemyClass.Boss)
        {
            EnemyLooks.Mark(figure);
        }
        var animator = model.AddComponent<Animator>();
        animator.Controller = recipe.Animator;
        var rig = model.AddComponent<ProceduralRig>();
        rig.Animator = animator;
        rig.Body = figure.Body.Transform;
        // Head, arms and legs may be missing from a figure, in which case the rig gets null for
        // them. The body is read without a check, so each figure must have one.
        rig.Head = figure.Head?.Transform;
        rig.ArmLeft = figure.ArmLeft?.Transform;
        rig.ArmRight = figure.ArmRight?.Transform;
        rig.LegLeft = figure.LegLeft?.Transform;
        rig.LegRight = figure.LegRight?.Transform;
        rig.FullSwingSpeed = 3f;
        var bridge = model.AddComponent<EnemyAnimatorController>();
        bridge.unitAnimator = animator;
        bridge.leftStep = figure.StepLeft;
        bridge.rightStep = figure.StepRight;

        var shotTarget = root.CreateChild("ShotTarget");
        shotTarget.Transform.LocalPosition = new Vector3(0f, figure.ChestHeight * size, 0f);
        var enemyBody = root.CreateChild("EnemyBody");
        // A fixed half unit above the root, whatever the enemy's size, unlike the shot target.
        enemyBody.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        var shadow = Shapes.BlobShadow(root, 0.55f * size);
        var cross = root.CreateChild("Cross");
        cross.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        Flat(cross, "Ring", PrimitiveShape.Torus, Vector3.Zero, new Vector3(1.5f * size, 0.4f, 1.5f * size), CrossColor, Vector3.Zero);

        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.4f * size;
        // The height is 90% of the scaled figure, and the centre sits at half of it so the
        // collider's bottom rests on the root's origin. With a TopHeight of 1.8 and size 2, the
        // height is 3.24 and the centre 1.62.
        mover.Height = figure.TopHeight * size * 0.9f;
        mover.Center = new Vector3(0f, mover.Height * 0.5f, 0f);

        var agent = root.AddComponent<NavAgent>();
        // Slightly wider than the mover's 0.4, so paths keep a little more clearance than the
        // collider itself takes up.
        agent.Radius = 0.45f * size;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 420f;
        // Walking right into the victim only shoves it: stand off a little inside striking reach.
        agent.StoppingDistance = recipe.AttackDistance * 0.6f;

        var controller = AddController(root, recipe, size, figure);
        controller.playerStorage = recipe.PlayerStorage;
        controller.enemyKind = recipe.Type;
        controller.enemyAnimator = bridge;
        controller.navAgent = agent;
        controller.enemyBody = enemyBody.Transform;
        controller.shotTarget = shotTarget.Transform;
        controller.characterController = mover;
        controller.unitRenderers.AddRange(figure.Renderers);
        controller.deathColor = CorpseColor;
        var corpse = root.AddComponent<CorpseSink>();
        corpse.figure = model.Transform;
        // The depth is the figure's whole scaled height, measured from the root. The shadow hangs
        // from the root and not from the model, so it has to be listed separately to be hidden.
        corpse.depth = figure.TopHeight * size;
        corpse.alsoHide.Add(shadow.GameObject);
        controller.corpse = corpse;
        controller.cross = cross.Transform;
        controller.statusBar = StatusBarTemplate.Build(root, new Vector3(0f, figure.TopHeight * size + 0.45f, 0f), Palette.Danger);
        controller.currentState = recipe.Graph.StartState;
        controller.remainState = recipe.Graph.RemainState;
        // Must come after the status bar is built, because it passes on the bar's first child; the
        // bar template therefore has to keep a child at index 0.
        FogSetup.AddHide(root, figure.Renderers, controller.statusBar.Transform.GetChild(0).GameObject);
    }

    /// <summary>
    /// Adds exactly one controller to the root and returns it as the base type, so Build can fill
    /// the common fields without knowing which boss it is. Non-boss classes get the plain
    /// controller whatever their type.
    /// </summary>
    private static EnemyController AddController(GameObject root, Recipe recipe, float size, EnemyFigure figure)
    {
        if (recipe.Class != EnemyClass.Boss)
        {
            return root.AddComponent<EnemyController>();
        }
        switch (recipe.Type)
        {
            case EnemyType.Gloomcap:
                {
                    var boss = root.AddComponent<BossGloomcapController>();
                    boss.dangerArea = DangerDisc(root);
                    boss.explosionEffect = Blast(root, size);
                    return boss;
                }
            case EnemyType.Lurcher:
                {
                    var boss = root.AddComponent<BossLurcherController>();
                    boss.dangerArea = DangerStrip(root);
                    boss.damageCollider = ContactVolume(root, size);
                    return boss;
                }
            case EnemyType.Brute:
                {
                    var boss = root.AddComponent<BossBruteController>();
                    boss.dangerArea = DangerStrip(root);
                    // Set before the next line, which reads it back as the capsule's height.
                    boss.bodyHeight = figure.TopHeight * size;
                    boss.damageCollider = LeapVolume(root, size, boss.bodyHeight);
                    return boss;
                }
            default:
                // A boss type without its own case stops here instead of quietly becoming a plain
                // enemy; a new boss needs a case above.
                throw new ArgumentOutOfRangeException(nameof(recipe), recipe.Type, "no boss of this kind");
        }
    }

    /// <summary>
    /// A marker lying on the ground whose local y runs along the boss's facing and local z into the floor,
    /// so scaling x and y spreads it over the ground and a zero scale hides it.
    /// </summary>
    private static GameObject Marker(GameObject root)
    {
        var marker = root.CreateChild("DangerArea");
        // Just above the floor and just below the ring's 0.05, which keeps the flat surfaces from
        // sharing a plane.
        marker.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        marker.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        marker.Transform.LocalScale = Vector3.Zero;
        return marker;
    }

    /// <summary>A disc of radius 1 at unit scale, centred on the boss.</summary>
    private static Transform DangerDisc(GameObject root)
    {
        var marker = Marker(root);
        // The quarter turn lays the cylinder's axis along the marker's z, which points into the
        // floor, so the round face lies flat. The width of 2 gives radius 1, so a marker scaled to
        // 3 in x and y covers a radius of 3.
        Flat(marker, "Disc", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2f, 0.02f, 2f), DangerColor, new Vector3(90f, 0f, 0f));
        return marker.Transform;
    }

    /// <summary>A strip one unit wide and one long at unit scale, from the boss forwards.</summary>
    private static Transform DangerStrip(GameObject root)
    {
        var marker = Marker(root);
        // Shifted half its length forward so the near edge stays at the boss while it grows: a y
        // scale of 4 covers 0 to 4 units ahead. It needs no turn, since its thin side is already
        // z.
        Flat(marker, "Strip", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 0.02f), DangerColor, Vector3.Zero);
        return marker.Transform;
    }

    private static MeshRenderer Flat(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Vector3 euler)
    {
        var child = parent.CreateChild(name);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        child.Transform.LocalRotation = MathUtil.Euler(euler);
        var renderer = child.AddComponent<MeshRenderer>().Set(Primitives.Get(shape), Shapes.MaterialFor(color, lit: false, glow: true));
        renderer.CastShadows = false;
        return renderer;
    }

    /// <summary>
    /// A trigger sphere that starts disabled, so it reports no contact until it is switched on. At
    /// size 2 its centre is 1.8 up with radius 1.5, spanning heights 0.3 to 3.3.
    /// </summary>
    private static Collider ContactVolume(GameObject root, float size)
    {
        var volume = root.CreateChild("ContactVolume");
        volume.Transform.LocalPosition = new Vector3(0f, 0.9f * size, 0f);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.Radius = 0.75f * size;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        return sphere;
    }

    /// <summary>
    /// An upright capsule as wide as the body; the boss stretches it down to the floor while it is in the
    /// air, so the leap runs into whoever stands under its arc.
    /// </summary>
    private static Collider LeapVolume(GameObject root, float size, float height)
    {
        var volume = root.CreateChild("ContactVolume");
        var capsule = volume.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f * size;
        capsule.Height = height;
        // Half the height, so the capsule stands on the root's origin and reaches up to the top of
        // the figure.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        capsule.IsTrigger = true;
        capsule.Enabled = false;
        return capsule;
    }

    /// <summary>
    /// A single burst: the steady rate is zero and 90 particles come at time 0, within the cap of
    /// 120. Only particle size follows the boss's size; speed, lifetime and spawn radius are fixed,
    /// so a larger boss does not get a wider blast.
    /// </summary>
    private static ParticleSystem Blast(GameObject root, float size)
    {
        var effect = root.CreateChild("Blast");
        effect.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var blast = effect.AddComponent<ParticleSystem>();
        blast.PlayOnAwake = false;
        blast.Looping = false;
        blast.Duration = 0.6f;
        blast.RateOverTime = 0f;
        blast.Bursts.Add(new ParticleBurst(0f, 90));
        blast.MaxParticles = 120;
        blast.StartLifetime = ParticleRange.Between(0.35f, 0.7f);
        blast.StartSpeed = ParticleRange.Between(7f, 12f);
        blast.StartSize = ParticleRange.Between(0.35f * size, 0.7f * size);
        blast.StartColor = Color.FromHex("#FFD25A");
        blast.StartColorMax = Color.FromHex("#FF5A2A");
        blast.EndSizeMultiplier = 0.2f;
        blast.EndColorMultiplier = new Color(1f, 0.4f, 0.2f, 0f);
        blast.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.6f };
        // Particles already released stay where they are in the world if the boss moves on.
        blast.SimulationSpace = ParticleSimulationSpace.World;
        blast.BlendMode = ParticleBlendMode.Additive;
        return blast;
    }
}
