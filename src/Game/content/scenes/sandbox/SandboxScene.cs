/*
 * Sets up the light and the camera, then puts together a tiled floor, props and a small interface
 * from primitive shapes. Build is the single entry point and its order matters: SandboxPlayground
 * takes the finished camera and button, and SandboxFog looks up objects that SandboxPlayground has
 * made. Props go through two helpers: Shape places a free-standing object in the world and may
 * give it a ground shadow, while Part adds a piece in its parent's local space. The only shared
 * state is a set of fixed colours, the post positions and one shadow material.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>
/// A small lit yard for trying engine components by hand: a tiled floor, a few props in the game's
/// palette, a spinning ring that hovers on a tween, and a button that counts clicks. A red post stands at +x and a blue one at
/// -x, so a glance (or a test) tells whether the picture is the right way round.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    /// <summary>
    /// Points on the ground, not centres; Post adds the heights itself.
    /// </summary>
    public static readonly Vector3 RedPost = new(5f, 0f, 0f);
    public static readonly Vector3 BluePost = new(-5f, 0f, 0f);

    private static readonly Color Paving = Color.FromHex("#C9B48F");
    private static readonly Color Shadow = new(0.05f, 0.04f, 0.1f, 0.28f);
    private static readonly Color Moss = Color.FromHex("#7FB069");
    private static readonly Color Pine = Color.FromHex("#4E8A5B");
    private static readonly Color Bark = Color.FromHex("#8B5E3C");
    private static readonly Color Stone = Color.FromHex("#A7A9AC");
    private static readonly Color Crate = Color.FromHex("#C98F4E");
    private static readonly Color Coral = Color.FromHex("#E4572E");
    private static readonly Color Sky = Color.FromHex("#3A7CA5");
    private static readonly Color Gold = Color.FromHex("#F3B23A");
    private static readonly Color Ink = Color.FromHex("#2B2D42");

    public static void Build(Scene scene)
    {
        // Set-up: light, camera, ground.
        var settings = scene.World.GetSystem<RenderSettings>();
        settings.AmbientColor = new Color(0.4f, 0.43f, 0.52f);
        settings.BackgroundColor = Color.FromHex("#9CC3D5");

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.8f;

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 11f, -10.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.5f));
        var camera = cameraObject.AddComponent<Camera>();
        // SandboxPlayground copies this value and the camera's position into its virtual cameras,
        // so both have to be set before its Build is called.
        camera.FieldOfView = 50f;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;

        BuildFloor(scene);
        BuildProps(scene);
        var button = BuildInterface(scene);
        SandboxPlayground.Build(scene, camera, button);
        // Stays after SandboxPlayground.Build: the fog's spawner takes its player by name here,
        // and would be left without one if the capsule did not exist yet.
        SandboxFog.Build(scene);
    }

    /// <summary>Paving stones of slightly differing shades and heights merged into one mesh: two hundred boxes cost one draw.</summary>
    private static void BuildFloor(Scene scene)
    {
        var combiner = new MeshCombiner();
        var tile = Primitives.Get(PrimitiveShape.Box);
        // Its own seed, so the yard looks the same whatever the world's seed is.
        var random = new Random(7);
        const int half = 7;
        // Runs from -7 to 6 on both axes, which makes 14 * 14 = 196 tiles.
        for (var x = -half; x < half; x++)
        {
            for (var z = -half; z < half; z++)
            {
                // Between 0.9 and 1.04 times the paving colour. Shade and lift are drawn from one
                // sequence, so swapping or adding a draw changes the look of the whole floor.
                var shade = 0.9f + (float)random.NextDouble() * 0.14f;
                var colour = new Color(Paving.R * shade, Paving.G * shade, Paving.B * shade);
                var lift = (float)random.NextDouble() * 0.04f;
                // Scale comes first, then translation; the other way round would scale the
                // positions too. Tiles 1.96 wide on a spacing of 2 leave narrow joints, and
                // centres from -13 to 13 cover the yard out to about 14. Half of the 0.3 thickness
                // cancels the -0.15, so tile tops lie between y = 0 and y = 0.04.
                var at = Matrix4x4.CreateScale(1.96f, 0.3f, 1.96f) * Matrix4x4.CreateTranslation(x * 2f + 1f, -0.15f + lift, z * 2f + 1f);
                combiner.Add(tile, at, colour);
            }
        }
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>().Set(combiner.Build("Floor"), new Material("Floor"));
        // A darker skirt below the tiles so the edge of the yard reads against the sky.
        var skirt = scene.CreateObject("Skirt");
        // The top comes to -0.62 + 0.5 = -0.12, under the tile tops but above their undersides, so
        // the skirt also closes the joints. At 28.4 wide it shows 0.2 beyond the paving on each
        // side.
        skirt.Transform.Position = new Vector3(0f, -0.62f, 0f);
        skirt.Transform.LocalScale = new Vector3(28.4f, 1f, 28.4f);
        skirt.AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Box), new Material("Skirt", Color.FromHex("#8C7A5E")));
    }

    private static void BuildProps(Scene scene)
    {
        Post(scene, "Red Post", RedPost, Coral);
        Post(scene, "Blue Post", BluePost, Sky);

        Tree(scene, new Vector3(-8f, 0f, 6f), 1.2f);
        Tree(scene, new Vector3(-10f, 0f, 2f), 0.9f);
        Tree(scene, new Vector3(9f, 0f, 7f), 1.1f);
        Tree(scene, new Vector3(11f, 0f, -3f), 0.8f);
        Tree(scene, new Vector3(-11f, 0f, -8f), 1f);

        // Positions given to Shape are centres, so a crate 1 high sits at y = 0.5 to touch the
        // ground. The rock is 0.8 high but centred at 0.3, which sinks it 0.1 into the floor.
        Shape(scene, "Crate", PrimitiveShape.Box, new Vector3(2.8f, 0.5f, 3.2f), Vector3.One, Crate, yaw: 20f);
        Shape(scene, "Crate Small", PrimitiveShape.Box, new Vector3(3.6f, 0.35f, 2.2f), new Vector3(0.7f), Crate, yaw: -10f);
        Shape(scene, "Rock", PrimitiveShape.Sphere, new Vector3(-3.5f, 0.3f, 3.5f), new Vector3(1.4f, 0.8f, 1.1f), Stone);
        Shape(scene, "Pebble", PrimitiveShape.Sphere, new Vector3(-2.6f, 0.2f, 4.3f), new Vector3(0.6f, 0.4f, 0.5f), Stone);
        Shape(scene, "Barrel", PrimitiveShape.Cylinder, new Vector3(-3f, 0.5f, -2.5f), new Vector3(0.9f, 1f, 0.9f), Bark);

        // A figure: capsule body, sphere head, cone hat.
        var hero = scene.CreateObject("Figure");
        hero.Transform.Position = new Vector3(0f, 0f, -2.5f);
        // The figure is made of Parts, which cast no blob of their own, so it asks for one here.
        Blob(scene, hero.Transform.Position, 0.45f);
        Part(hero, PrimitiveShape.Capsule, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.8f, 0.7f), Moss);
        Part(hero, PrimitiveShape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.6f), Color.FromHex("#F2C6A0"));
        Part(hero, PrimitiveShape.Cone, new Vector3(0f, 2.35f, 0f), new Vector3(0.7f, 0.5f, 0.7f), Ink);

        // The spinning ring on a plinth.
        Shape(scene, "Plinth", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 2.5f), new Vector3(1.6f, 0.6f, 1.6f), Stone);
        var ring = scene.CreateObject("Ring");
        ring.Transform.Position = new Vector3(0f, 1.7f, 2.5f);
        ring.Transform.LocalScale = new Vector3(2f);
        ring.Transform.Rotation = MathUtil.Euler(70f, 0f, 0f);
        var ringMaterial = new Material("Gold", Gold) { Emission = new Color(0.12f, 0.08f, 0f) };
        ring.AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Torus), ringMaterial);
        // 120 degrees per second is one full turn every three seconds.
        ring.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 0f, 120f);
        // With its default settings, Hover carries the ring from y = 1.7 up to 2.0 in 1.2 seconds
        // and back again.
        ring.AddComponent<Hover>();

        // A glass pane shows the transparent pass.
        var glass = scene.CreateObject("Glass");
        glass.Transform.Position = new Vector3(2.2f, 0.9f, -0.5f);
        glass.Transform.LocalScale = new Vector3(1.6f, 1.8f, 0.1f);
        glass.Transform.Rotation = MathUtil.Euler(0f, -30f, 0f);
        // The alpha of 0.4 needs Transparent set as well, to put the pane in the blended pass.
        glass.AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Box), new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.4f)) { Transparent = true });
    }

    private static Button BuildInterface(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);

        var title = canvasObject.CreateChild("Title");
        title.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(600f, 60f), new Vector2(28f, 20f));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Delvehold sandbox";
        titleText.FontSize = 36f;
        titleText.HorizontalAlignment = HorizontalAlignment.Left;
        titleText.Color = Color.White;
        titleText.Effect = TextEffect.Shadow;
        titleText.EffectColor = new Color(0f, 0f, 0f, 0.35f);
        // The title, caption and counter ignore the pointer, so a click on the caption reaches the
        // button beneath it.
        titleText.RaycastTarget = false;

        var buttonObject = canvasObject.CreateChild("Button");
        buttonObject.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(240f, 72f), new Vector2(-28f, -28f));
        var background = buttonObject.AddComponent<Image>();
        background.Color = Coral;
        background.CornerRadius = 18f;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = new ColorBlock(Color.White, new Color(1f, 0.92f, 0.88f), new Color(0.8f, 0.7f, 0.66f), new Color(0.6f, 0.6f, 0.6f, 0.7f));

        var caption = buttonObject.CreateChild("Caption");
        var captionText = caption.AddComponent<Text>();
        captionText.Value = "Click me";
        captionText.FontSize = 28f;
        captionText.Color = Color.White;
        captionText.RaycastTarget = false;

        var counterObject = canvasObject.CreateChild("Counter");
        // Measured from the bottom right corner, like the button. The button's top edge is 28 + 72
        // = 100 above the corner, so -110 leaves a gap of 10 between the two.
        counterObject.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(320f, 40f), new Vector2(-28f, -110f));
        var counterText = counterObject.AddComponent<Text>();
        counterText.Value = "No clicks yet";
        counterText.FontSize = 24f;
        counterText.HorizontalAlignment = HorizontalAlignment.Right;
        counterText.Color = Ink;
        counterText.RaycastTarget = false;

        var counter = canvasObject.AddComponent<ClickCounter>();
        counter.Button = button;
        counter.Label = counterText;
        // Returned so that SandboxPlayground can add its chime to the same click.
        return button;
    }

    /// <summary>A soft dark disc on the ground, so things stand on the floor instead of floating above it.</summary>
    private static void Blob(Scene scene, Vector3 at, float radius)
    {
        var blob = scene.CreateObject("Shadow");
        // The disc is 0.01 thick and centred at 0.045, so its underside is at 0.04, level with the
        // highest paving stone; any lower and raised tiles would poke through. The height of the
        // given point is ignored.
        blob.Transform.Position = new Vector3(at.X, 0.045f, at.Z);
        blob.Transform.LocalScale = new Vector3(radius * 2f, 0.01f, radius * 2f);
        var renderer = blob.AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Cylinder), BlobMaterial);
        // The disc is itself a painted shadow, so it must not cast another.
        renderer.CastShadows = false;
    }

    /// <summary>
    /// One material serves all the blobs, so changing it changes each of them. Static fields are
    /// initialised in the order they are written, so this one has to stay below Shadow, whose
    /// colour it reads.
    /// </summary>
    private static readonly Material BlobMaterial = new("Blob shadow", Shadow, lit: false) { Transparent = true };

    private static void Post(Scene scene, string name, Vector3 at, Color colour)
    {
        // A cylinder 2 high centred at 1 stands on the ground. The cap reaches down to 2.2 - 0.4 =
        // 1.8 and so overlaps the post's top without a gap.
        Shape(scene, name, PrimitiveShape.Cylinder, at + new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f), colour);
        Shape(scene, name + " Cap", PrimitiveShape.Sphere, at + new Vector3(0f, 2.2f, 0f), new Vector3(0.8f), colour);
    }

    private static void Tree(Scene scene, Vector3 at, float size)
    {
        // The blob is a separate root object that the tree's scale does not reach, so the size is
        // multiplied in by hand.
        Blob(scene, at, 0.9f * size);
        var tree = scene.CreateObject("Tree");
        tree.Transform.Position = at;
        tree.Transform.LocalScale = new Vector3(size);
        Part(tree, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 0.35f), Bark);
        // This cone spans 0.8 to 2.4 and the next 1.85 to 3.15, before the tree's scale, so the
        // layers overlap.
        Part(tree, PrimitiveShape.Cone, new Vector3(0f, 1.6f, 0f), new Vector3(1.8f, 1.6f, 1.8f), Pine);
        Part(tree, PrimitiveShape.Cone, new Vector3(0f, 2.5f, 0f), new Vector3(1.3f, 1.3f, 1.3f), Moss);
    }

    private static void Shape(Scene scene, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color colour, float yaw = 0f)
    {
        // Only objects whose underside is below 0.1 get a blob. A crate's is at 0.5 - 0.5 = 0, so
        // it gets one of radius 0.62, a little wider than its half width; a post's cap at 1.8 gets
        // none.
        if (at.Y - scale.Y * 0.5f < 0.1f)
        {
            Blob(scene, at, MathF.Max(scale.X, scale.Z) * 0.62f);
        }
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>().Set(Primitives.Get(shape), MaterialFor(colour));
    }

    /// <summary>
    /// Position and scale are relative to the parent, so the pieces follow its size and movement.
    /// </summary>
    private static void Part(GameObject parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color colour)
    {
        var part = parent.CreateChild(shape.ToString());
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(Primitives.Get(shape), MaterialFor(colour));
    }

    /// <summary>
    /// Makes a new material on each call, so altering one object's material leaves others of the
    /// same colour as they are.
    /// </summary>
    private static Material MaterialFor(Color colour) => new(colour.ToString(), colour);
}
