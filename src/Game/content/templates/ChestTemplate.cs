/*
 * Assembles a chest directly in a scene and returns its controller, already wired to the storages,
 * reward, trigger, glow and animator. The visible box and lid hang under Model, while everything
 * that marks the chest as openable hangs under Glow. Opening runs from the OpenChest trigger to
 * the Open state, whose clip event names ChestLid.OpenLid, and ChestLid holds the hinge to turn.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.World;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Tweening;

namespace CodeBase.Content.Templates;

/// <summary>
/// A wooden chest with iron bands and a hinged lid. While it can be opened a golden halo pulses on the
/// floor under it; the opening clip swings the lid up.
/// </summary>
public static class ChestTemplate
{
    /// <summary>
    /// One controller, built once and assigned to every chest's animator, so changing it at run
    /// time would affect them all.
    /// </summary>
    private static readonly AnimatorController Controller = BuildController();

    public static ChestController Build(Scene scene, GameContent content, string name, Vector3 position, float yaw, bool locked,
        IEnumerable<ResourceUnit> reward, PortalController? linkedPortal = null, Transform? parent = null)
    {
        // With a parent (a dungeon layout being built) the position and yaw are in the parent's space.
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        var chest = root.AddComponent<ChestController>();
        chest.playerStorage = content.PlayerStorage;
        chest.gameStorage = content.GameStorage;
        chest.tutorialStorage = content.TutorialStorage;
        chest.isLocked = locked;
        // Copies the entries into the chest's own list, so later changes to the caller's
        // collection do not reach it. A null reward throws here.
        chest.reward.AddRange(reward);
        chest.portalController = linkedPortal;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Reaches well past the solid box, whose half width is 0.65, so a visitor enters the
        // trigger before being stopped by the box.
        trigger.Radius = 1.5f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        chest.chestCollider = trigger;

        Shapes.BlobShadow(root, 0.85f);
        var model = root.CreateChild("Model");
        var box = Shapes.Box(model, "Box", new Vector3(0f, 0.33f, 0f), new Vector3(1.3f, 0.66f, 0.85f), Palette.Wood);
        box.GameObject.AddComponent<BoxCollider>();
        // The bands are 0.02 taller and deeper than the box, so they stand 0.01 proud of its faces
        // instead of flickering against them.
        Shapes.Box(model, "BandL", new Vector3(-0.42f, 0.33f, 0f), new Vector3(0.1f, 0.68f, 0.87f), Palette.SlateDark);
        Shapes.Box(model, "BandR", new Vector3(0.42f, 0.33f, 0f), new Vector3(0.1f, 0.68f, 0.87f), Palette.SlateDark);

        var hinge = model.CreateChild("Hinge");
        // Sits at the top back edge of the box (height 0.66, half depth 0.425). The lid's own
        // offset of 0.42 brings it back over the middle, so turning the hinge swings the lid about
        // that edge.
        hinge.Transform.LocalPosition = new Vector3(0f, 0.66f, -0.42f);
        // The turn about z lays the cylinder on its side: its 1.3 length runs along x and matches
        // the box's width.
        Shapes.Add(hinge, "Lid", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.42f), new Vector3(0.84f, 1.3f, 0.55f), Palette.WoodDark, new Vector3(0f, 0f, 90f));
        Shapes.Box(hinge, "Lock", new Vector3(0f, 0.02f, 0.86f), new Vector3(0.18f, 0.22f, 0.06f), Palette.Accent);

        var glow = root.CreateChild("Glow");
        var halo = Shapes.Add(glow, "Halo", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 0.01f, 2.2f), Palette.Coin.WithAlpha(0.45f), glow: true);
        halo.CastShadows = false;
        for (var i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, on an oval wider in x than in z; the first spark
            // lands at about x 0.64, z 0.42.
            var angle = (45f + i * 90f) * MathUtil.Deg2Rad;
            Shapes.Sphere(glow, $"Spark{i}", new Vector3(MathF.Cos(angle) * 0.9f, 1.1f, MathF.Sin(angle) * 0.6f), 0.12f, Palette.Coin, glow: true);
        }
        // A full turn ends where it began, and the linear ease keeps the speed even, so the
        // endless loop shows no jerk.
        glow.Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), 4f, RotateMode.Beyond360).SetLoops(-1).SetEase(Ease.Linear);
        // Golden motes rise off an openable chest; they stop with the glow when it opens.
        var motes = glow.CreateChild("Motes").AddComponent<ParticleSystem>();
        motes.Looping = true;
        motes.Duration = 1f;
        motes.RateOverTime = 7f;
        motes.StartLifetime = ParticleRange.Between(0.8f, 1.4f);
        motes.StartSpeed = ParticleRange.Between(0.3f, 0.8f);
        motes.StartSize = ParticleRange.Between(0.08f, 0.16f);
        motes.StartColor = Palette.Coin;
        motes.GravityModifier = -0.08f;
        // Leaves the colour alone and takes alpha to 0, so motes fade out rather than vanish.
        motes.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        motes.BlendMode = ParticleBlendMode.Additive;
        motes.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.6f };
        motes.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        // Halo, sparks and motes are all children of this object, so the controller needs only
        // this reference to govern them.
        chest.chestEffect = glow;

        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        chest.chestAnimator = animator;
        var lid = model.AddComponent<ChestLid>();
        lid.lid = hinge.Transform;
        FogHideComponent.AddTo(root);
        return chest;
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController { Name = "Chest", DefaultState = "Closed" };
        controller.AddParameter("OpenChest", AnimatorParameterType.Trigger);
        controller.AddState("Closed", new AnimationClip("closed", 1f, loop: true));
        // The event is found by method name, and nameof keeps that name in step if OpenLid is
        // renamed. No transition leaves this state, so an opened chest stays open.
        controller.AddState("Open", new AnimationClip("open", 0.4f, loop: false).AddEvent(0f, nameof(ChestLid.OpenLid)));
        controller.AddTransition("Closed", "Open", new AnimatorCondition("OpenChest", AnimatorConditionMode.If));
        controller.Validate();
        return controller;
    }
}
