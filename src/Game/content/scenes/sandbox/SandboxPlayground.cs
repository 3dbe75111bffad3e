/*
 * Fills the yard with things that move, make sound or can be steered, each made by its own helper
 * from plain scene objects and components. Build calls the helpers in turn: the capsule's
 * transform goes on to the cameras, the caller's button to the chime, and the navigation bake
 * closes the sequence. After that the components run by themselves; this class keeps no state.
 * Some links are by name or by type: SandboxFog looks up the capsule and walls by name, and
 * JoystickSteering searches the scene for the joystick.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>
/// The moving parts of the sandbox: a capsule steered by the joystick or W A S D around walls, a rigged
/// figure that walks and strikes in turn, a fountain of particles, a camera that cuts between the
/// capsule and an overview, a free camera rig (C), and a chime on every click.
/// </summary>
public static class SandboxPlayground
{
    /// <summary>
    /// The main camera must already be placed and have its field of view set, because BuildCameras
    /// derives the overview from both.
    /// </summary>
    public static void Build(Scene scene, Camera mainCamera, Button clickButton)
    {
        var steered = BuildSteeredCapsule(scene);
        BuildWalls(scene);
        BuildFighter(scene, new Vector3(-6f, 0f, -5f));
        BuildFountain(scene, new Vector3(6f, 0f, -5f));
        BuildCameras(scene, mainCamera, steered);
        BuildJoystick(scene);
        BuildSounds(scene, clickButton);
        BuildSign(scene, new Vector3(0f, 0f, 6.5f));
        BuildAgents(scene);
        // Baked last, once the walls' NavObstacles and the NavFloor exist, so that the paths take
        // them into account. The agent radius matches the 0.4 given to each NavAgent in Walker; if
        // a walker grows, raise both, or its paths will pass too close to the walls.
        scene.World.GetSystem<NavigationSystem>().Bake(scene, NavBakeSettings.Default with { AgentRadius = 0.4f });
    }

    /// <summary>
    /// Walkers that find their way round the walls and props: three wander on their own, the white one
    /// goes where the ground is clicked.
    /// </summary>
    private static void BuildAgents(Scene scene)
    {
        var floor = scene.CreateObject("Walkable Yard");
        var yard = floor.AddComponent<NavFloor>();
        // Half the 0.3 thickness below zero puts the top surface at y = 0, where the walkers and
        // the capsule are placed. The 28 by 28 extent is that of the paving in SandboxScene.
        yard.Center = new Vector3(0f, -0.15f, 0f);
        yard.Size = new Vector3(28f, 0.3f, 28f);
        // The collider copies the walkable box, so the ground that physics meets and the ground
        // that navigation uses are the same surface.
        var ground = floor.AddComponent<BoxCollider>();
        ground.Center = yard.Center;
        ground.Size = yard.Size;

        var colours = new[] { Palette.Good, Palette.Portal, Palette.Accent };
        for (var i = 0; i < colours.Length; i++)
        {
            // The index spreads the three along x at -4, 0 and 4, all at z = 8, so they start
            // apart.
            var walker = Walker(scene, $"Wanderer {i}", new Vector3(-4f + i * 4f, 0f, 8f), colours[i]);
            walker.AddComponent<Wanderer>();
        }
        var clicked = Walker(scene, "Clicked Walker", new Vector3(4f, 0f, -2f), Palette.TextLight);
        clicked.AddComponent<MovementComponent>();
    }

    /// <summary>
    /// Makes the body and the NavAgent but nothing that picks a destination; the caller adds the
    /// component that does, Wanderer or MovementComponent. The eye sits towards +Z to show which
    /// way the walker faces.
    /// </summary>
    private static GameObject Walker(Scene scene, string name, Vector3 at, Color color)
    {
        var walker = scene.CreateObject(name);
        walker.Transform.Position = at;
        Shapes.Add(walker, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 0.35f, 0.6f), color);
        Shapes.Box(walker, "Eye", new Vector3(0f, 1f, 0.28f), new Vector3(0.3f, 0.1f, 0.08f), Palette.SlateDark);
        Shapes.BlobShadow(walker, 0.4f);
        var agent = walker.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 2.5f;
        agent.AngularSpeed = 360f;
        return walker;
    }

    private static Transform BuildSteeredCapsule(Scene scene)
    {
        // SandboxFog.PlayerName holds this same text and finds the capsule by it, so rename both
        // together.
        var capsule = scene.CreateObject("Steered Capsule");
        capsule.Transform.Position = new Vector3(0f, 0f, -6f);
        Shapes.Add(capsule, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.5f, 0.8f), Palette.HeroBody);
        Shapes.Box(capsule, "Nose", new Vector3(0f, 1.3f, 0.4f), new Vector3(0.3f, 0.15f, 0.2f), Palette.Accent);
        Shapes.BlobShadow(capsule, 0.5f);
        var mover = capsule.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 2f;
        // Half of the height of 2, so the mover's shape runs from y = 0 to y = 2 and the object's
        // origin stays at its feet.
        mover.Center = new Vector3(0f, 1f, 0f);
        // Needs the CharacterMover on the same object: JoystickSteering fetches it in Start and
        // stands idle without it.
        capsule.AddComponent<JoystickSteering>();
        return capsule.Transform;
    }

    /// <summary>Low walls the capsule slides along, in an L so both directions can be felt.</summary>
    private static void BuildWalls(Scene scene)
    {
        // Wall A spans x from -4.5 to 1.5 with its inner face at z = -8.7. Wall B runs from z =
        // -8.7 to -4.3 and ends at the same x = 1.5, so the two meet in a closed corner without
        // overlapping. SandboxFog finds both by these names.
        Wall(scene, "Wall A", new Vector3(-1.5f, 0f, -9f), new Vector3(6f, 1.2f, 0.6f));
        Wall(scene, "Wall B", new Vector3(1.2f, 0f, -6.5f), new Vector3(0.6f, 1.2f, 4.4f));
    }

    /// <summary>
    /// Takes the point on the ground below the wall's middle, not its centre. The picture, the
    /// collider and the obstacle are all lifted by half the height, so a wall 1.2 high is centred
    /// at 0.6 and stands on the floor.
    /// </summary>
    private static void Wall(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = at;
        Shapes.Box(wall, "Stones", new Vector3(0f, size.Y * 0.5f, 0f), size, Palette.StoneDark);
        var collider = wall.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        collider.Size = size;
        // The collider stops the capsule, while the obstacle is what the navigation bake works
        // from. Both use the same box, so walkers go round what the capsule bumps into.
        var obstacle = wall.AddComponent<NavObstacle>();
        obstacle.Center = collider.Center;
        obstacle.Size = size;
    }

    /// <summary>A figure whose animator walks it for two seconds, then strikes twice, and round again.</summary>
    private static void BuildFighter(Scene scene, Vector3 at)
    {
        var fighter = scene.CreateObject("Fighter");
        fighter.Transform.Position = at;
        fighter.Transform.Rotation = MathUtil.Euler(0f, 140f, 0f);
        Shapes.BlobShadow(fighter, 0.5f);
        // The head and arms hang under the body and follow when the rig moves it; the legs are
        // children of the fighter itself and do not.
        var body = fighter.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        Shapes.Add(body, "Torso", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.7f, 0.42f, 0.5f), Palette.Roof);
        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        Shapes.Sphere(head, "Skull", Vector3.Zero, 0.5f, Palette.HeroSkin);
        var armL = Limb(body, "ArmL", new Vector3(-0.45f, 0.3f, 0f), Palette.Roof);
        var armR = Limb(body, "ArmR", new Vector3(0.45f, 0.3f, 0f), Palette.Roof);
        // A child of the right arm, so it swings with the arm and needs no animation of its own.
        Shapes.Box(armR.GameObject, "Sword", new Vector3(0f, -0.7f, 0.35f), new Vector3(0.08f, 0.08f, 0.9f), Palette.Stone);
        var legL = Limb(fighter, "LegL", new Vector3(-0.17f, 0.6f, 0f), Palette.SlateDark);
        var legR = Limb(fighter, "LegR", new Vector3(0.17f, 0.6f, 0f), Palette.SlateDark);

        var controller = new AnimatorController { Name = "sandbox fighter" };
        controller.AddParameter("Speed", AnimatorParameterType.Float, 2.5f);
        controller.AddState("Walk", new AnimationClip("walk", 0.8f, loop: true), MotionStyle.Walk);
        controller.AddState("Attack", new AnimationClip("strike", 0.7f, loop: true) { StrikeTime = 0.35f }, MotionStyle.Attack);
        // Exit times count plays of the clip, not seconds: 2.5 * 0.8 is the two seconds of
        // walking, and 2 * 0.7 gives two strikes in 1.4 seconds. Changing a clip's length
        // therefore changes how long its state lasts.
        controller.AddTransition("Walk", "Attack").ExitTime = 2.5f;
        controller.AddTransition("Attack", "Walk").ExitTime = 2f;
        // Runs after both transitions are added, so each gets the same short blend; one added
        // below this loop would keep its default duration.
        foreach (var transition in controller.Transitions)
        {
            transition.Duration = 0.2f;
        }
        var animator = fighter.AddComponent<Animator>();
        animator.Controller = controller;
        var rig = fighter.AddComponent<ProceduralRig>();
        rig.Animator = animator;
        rig.Body = body.Transform;
        rig.Head = head.Transform;
        rig.ArmLeft = armL;
        rig.ArmRight = armR;
        rig.LegLeft = legL;
        rig.LegRight = legR;
        // The arm's pivot stands in as the weapon, and the sword box goes along as its child.
        rig.Weapon = armR;
    }

    /// <summary>A limb pivoting at its top: the visible capsule hangs below the pivot.</summary>
    private static Transform Limb(GameObject parent, string name, Vector3 pivot, Color color)
    {
        var limb = parent.CreateChild(name);
        limb.Transform.LocalPosition = pivot;
        // The part's middle sits 0.3 below the pivot, so turning the returned transform swings the
        // limb from the shoulder or hip instead of about its centre.
        Shapes.Add(limb, "Part", PrimitiveShape.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.3f, 0.2f), color);
        return limb.Transform;
    }

    private static void BuildFountain(Scene scene, Vector3 at)
    {
        var basin = scene.CreateObject("Fountain");
        basin.Transform.Position = at;
        Shapes.Cylinder(basin, "Basin", new Vector3(0f, 0.2f, 0f), 2f, 0.4f, Palette.Stone);
        // Centred at 0.41 and 0.02 thick, the disc reaches from 0.40 to 0.42, just above the
        // basin's top at 0.4, so the two faces do not flicker against each other.
        Shapes.Cylinder(basin, "Water", new Vector3(0f, 0.41f, 0f), 1.7f, 0.02f, Palette.Sky);
        var spout = basin.CreateChild("Spout");
        spout.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Turns the spout's local Z axis to point straight up, so the cone sprays upwards.
        spout.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var particles = spout.AddComponent<ParticleSystem>();
        particles.Looping = true;
        // With lifetimes of 0.9 to 1.3 seconds, about 40 * 1.1 = 44 particles are alive at once.
        particles.RateOverTime = 40f;
        particles.StartLifetime = new ParticleRange(0.9f, 1.3f);
        particles.StartSpeed = new ParticleRange(3.5f, 4.5f);
        particles.StartSize = new ParticleRange(0.12f, 0.2f);
        particles.StartColor = new Color(0.55f, 0.8f, 1f, 0.8f);
        particles.BlendMode = ParticleBlendMode.Additive;
        particles.GravityModifier = 0.9f;
        particles.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 12f, Radius = 0.1f };
        particles.PlayOnAwake = true;
    }

    /// <summary>The main camera follows the capsule; every few seconds an overview camera takes over and hands back.</summary>
    private static void BuildCameras(Scene scene, Camera mainCamera, Transform steered)
    {
        var brain = mainCamera.GameObject.AddComponent<CameraBrain>();
        brain.BlendTime = 1.2f;
        mainCamera.GameObject.AddComponent<AudioListener>();
        var follow = scene.CreateObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.FollowOffset = new Vector3(0f, 9f, -8.5f);
        follow.SetTarget(steered);
        // One below the overview's 10, so the overview holds the picture at the start.
        // CameraDirector receives both cameras and does the switching.
        follow.Priority = 9;
        // The opening view is the whole yard, seen from where the main camera was placed.
        var overviewTarget = scene.CreateObject("Overview Target");
        overviewTarget.Transform.Position = new Vector3(0f, -1f, 0.5f);
        var overview = scene.CreateObject("Overview Camera").AddComponent<VirtualCamera>();
        // Target plus offset gives back the main camera's own position: (0, 11, -10.5) less (0,
        // -1, 0.5) is (0, 12, -11). Moving the main camera in SandboxScene therefore moves the
        // overview with it.
        overview.FollowOffset = mainCamera.Transform.Position - overviewTarget.Transform.Position;
        overview.FieldOfView = mainCamera.FieldOfView;
        follow.FieldOfView = mainCamera.FieldOfView;
        overview.SetTarget(overviewTarget.Transform);
        overview.Priority = 10;
        var director = scene.CreateObject("Camera Director").AddComponent<CameraDirector>();
        director.First = follow;
        director.Second = overview;

        var freeRig = scene.CreateObject("Free Camera Rig");
        var freeCamera = freeRig.CreateChild("Free Camera").AddComponent<Camera>();
        freeCamera.FieldOfView = 50f;
        // Must start negative: FreeCameraToggle reads the sign of Depth to tell whether the free
        // view is on, so the first press of C raises it to 10 and the next puts it back to -10.
        freeCamera.Depth = -10f;
        freeRig.AddComponent<CameraMovement>();
        freeRig.AddComponent<FreeCameraToggle>().FreeCamera = freeCamera;
    }

    private static void BuildJoystick(Scene scene)
    {
        var canvasObject = scene.CreateObject("Joystick Canvas");
        // The joystick's area fills the whole screen, so its canvas is ordered below the others to
        // let their buttons take clicks first.
        canvasObject.AddComponent<Canvas>().SortOrder = -1;
        var area = UiBuilder.Fill(canvasObject, "Area");
        var stick = area.GameObject.AddComponent<FloatingJoystick>();
        var ring = UiBuilder.Image(area.GameObject, "Background", UiBuilder.Center, new Vector2(220f, 220f), Vector2.Zero, Palette.PanelDark.WithAlpha(0.4f), 110f);
        // The ring and the knob are pictures only; with raycasts off, a press on them still
        // reaches the area that holds the FloatingJoystick.
        ring.RaycastTarget = false;
        var knob = UiBuilder.Image(ring.GameObject, "Handle", UiBuilder.Center, new Vector2(100f, 100f), Vector2.Zero, Palette.TextLight.WithAlpha(0.85f), 50f);
        knob.RaycastTarget = false;
        stick.Background = ring.GetComponent<UiRect>();
        stick.Handle = knob.GetComponent<UiRect>();
    }

    private static void BuildSounds(Scene scene, Button clickButton)
    {
        // The second note starts at 0.09 seconds while the first lasts until 0.12, so they overlap
        // slightly and sound as one rising chime.
        var chime = new SoundSynth(0.6f, seed: 3)
            .Note(0f, 0.12f, SoundSynth.NoteFrequency(76), 0.5f, Waveform.Triangle, Envelope.Pluck)
            .Note(0.09f, 0.25f, SoundSynth.NoteFrequency(83), 0.45f, Waveform.Sine, Envelope.Pluck)
            .Echo(0.12f, 0.25f)
            .Normalize(0.8f)
            .SoftEdges()
            .ToClip("sandbox chime");
        var source = scene.CreateObject("Chime").AddComponent<AudioSource>();
        source.Clip = chime;
        source.Volume = 0.8f;
        // The chime is one more listener on the button, beside the ClickCounter that SandboxScene
        // attaches to it.
        clickButton.OnClick.AddListener(source.Play);
    }

    /// <summary>A signboard that keeps facing the camera, wherever the camera goes.</summary>
    private static void BuildSign(Scene scene, Vector3 at)
    {
        var post = scene.CreateObject("Sign Post");
        post.Transform.Position = at;
        Shapes.Cylinder(post, "Pole", new Vector3(0f, 0.9f, 0f), 0.15f, 1.8f, Palette.WoodDark);
        var board = post.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        Shapes.Box(board, "Plank", Vector3.Zero, new Vector3(1.6f, 0.7f, 0.08f), Palette.Wood);
        // The plank's face is at z = 0.04 and the mark spans 0.04 to 0.06, so it shows on the
        // board's +Z side only.
        Shapes.Box(board, "Mark", new Vector3(0f, 0f, 0.05f), new Vector3(0.9f, 0.18f, 0.02f), Palette.Accent);
        board.AddComponent<LookAtCameraComponent>();
    }
}
