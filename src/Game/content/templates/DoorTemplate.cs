/*
 * Builds a door in the scene at a world position, with fixed posts and lintel, a trigger around
 * the opening, and two wings given to DoorController to move. Measurements derive from Width and
 * Height, so the pieces keep fitting when those change.
 */
using System.Numerics;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Templates;

/// <summary>A stone doorway two units wide with two iron-bound wings that slide into the walls beside it.</summary>
public static class DoorTemplate
{
    public const float Width = 2f;
    public const float Height = 2.6f;

    public static DoorController Build(Scene scene, string name, Vector3 position, float yaw, bool locked = false)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var door = root.AddComponent<DoorController>();
        door.isLocked = locked;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Three units wide and five deep, so it reaches 2.5 units out on either side of the
        // doorway.
        trigger.Size = new Vector3(Width + 1f, Height, 5f);
        trigger.Center = new Vector3(0f, Height * 0.5f, 0f);

        // Centred at x -1.25 and 0.5 wide, the post ends exactly at -1, the edge of the opening;
        // its 2.8 height is centred at 1.4, so it stands on the floor.
        Shapes.Box(root, "PostL", new Vector3(-Width * 0.5f - 0.25f, Height * 0.5f + 0.1f, 0f), new Vector3(0.5f, Height + 0.2f, 1.1f), Palette.StoneDark)
            .GameObject.AddComponent<BoxCollider>();
        Shapes.Box(root, "PostR", new Vector3(Width * 0.5f + 0.25f, Height * 0.5f + 0.1f, 0f), new Vector3(0.5f, Height + 0.2f, 1.1f), Palette.StoneDark)
            .GameObject.AddComponent<BoxCollider>();
        Shapes.Box(root, "Lintel", new Vector3(0f, Height + 0.35f, 0f), new Vector3(Width + 1.2f, 0.5f, 1.2f), Palette.StoneDark);

        door.leftSide = Wing(root, "Left", -1f);
        door.rightSide = Wing(root, "Right", 1f);
        return door;
    }

    /// <summary>A wing on its own anchor, so its local x is 0 shut and slides by the door's offset to open.</summary>
    private static Transform Wing(GameObject root, string name, float side)
    {
        var anchor = root.CreateChild(name + "Anchor");
        // Puts the anchors at x -0.5 and 0.5. Each plank is 1 wide, so the shut wings meet in the
        // middle and fill the opening.
        anchor.Transform.LocalPosition = new Vector3(side * Width * 0.25f, 0f, 0f);
        var wing = anchor.CreateChild(name + "Wing");
        var plank = Shapes.Box(wing, "Plank", new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width * 0.5f, Height, 0.22f), Palette.WoodDark);
        plank.GameObject.AddComponent<BoxCollider>();
        Shapes.Box(wing, "BandTop", new Vector3(0f, Height * 0.78f, 0f), new Vector3(Width * 0.5f + 0.02f, 0.12f, 0.26f), Palette.SlateDark);
        Shapes.Box(wing, "BandLow", new Vector3(0f, Height * 0.24f, 0f), new Vector3(Width * 0.5f + 0.02f, 0.12f, 0.26f), Palette.SlateDark);
        // The minus sign moves the ring toward the middle, leaving the two rings 0.14 either side
        // of the gap.
        Shapes.Sphere(wing, "Ring", new Vector3(-side * Width * 0.18f, Height * 0.5f, 0.14f), 0.14f, Palette.Accent);
        // Returns the wing and not its anchor, since the controller's slide is measured from the
        // wing's local zero.
        return wing.Transform;
    }
}
