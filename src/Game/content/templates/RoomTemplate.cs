using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// A room of the base: a paved floor inside low stone walls with a doorway on its local +x side and a
/// name board over it. While closed, a barricade blocks the doorway and a tarp covers the room; the
/// payment zone waits outside on the path, or a notice says which room to open first.
/// </summary>
/// <remarks>Build the contents under <see cref="Parts.Contents"/>; they start hidden and show when the room opens.</remarks>
public static class RoomTemplate
{
    public const float Width = 10f;
    public const float Depth = 8f;
    public const float WallHeight = 1.3f;
    public const float WallThickness = 0.4f;

    /// <summary>Where the payment zone sits, outside the doorway, in the room's frame.</summary>
    public static readonly Vector3 ZoneOffset = new(Width * 0.5f + 2.6f, 0f, 0f);

    public sealed class Parts
    {
        public required RoomController Controller { get; init; }

        public required GameObject Root { get; init; }

        /// <summary>Parent of everything that shows only when the room is open.</summary>
        public required GameObject Contents { get; init; }
    }

    public static Parts Build(Scene scene, GameContent content, BaseSettings settings, RoomType type, string title, string blockedNotice,
        Vector3 position, float yaw, Color accent)
    {
        var root = scene.CreateObject(type.ToString());
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var room = root.AddComponent<RoomController>();
        var data = settings.For(type);
        room.playerStorage = content.PlayerStorage;
        room.tutorialStorage = content.TutorialStorage;
        room.thisRoomType = type;
        room.blockRoomType = data.BlockRoom;
        room.openingCost = data.OpeningCost;
        room.openingCurrency = data.OpeningCurrency;

        Floor(root, accent);
        Walls(root);
        // The board stands on the wall farthest from the camera (north), clear of the doorway and the zones' signs.
        NameBoard(root, title, accent, Depth * 0.5f * MathF.Cos(yaw * MathUtil.Deg2Rad));

        var doorPosition = Transform(root, new Vector3(Width * 0.5f, 0f, 0f));
        room.doorController = DoorTemplate.Build(scene, type + "Door", doorPosition, yaw + 90f, locked: true);

        room.obstacle = Obstacle(root, accent);
        room.infoText = Notice(root, blockedNotice);
        room.roomOpeningZone = ZoneTemplate.Payment(root, "OpeningZone", ZoneOffset, content, settings);

        var contents = root.CreateChild("Contents");
        contents.SetActive(false);
        room.hiddenObjects.Add(contents);
        return new Parts { Controller = room, Root = root, Contents = contents };
    }

    private static Vector3 Transform(GameObject root, Vector3 local) => Vector3.Transform(local, root.Transform.Rotation) + root.Transform.Position;

    private static void Floor(GameObject root, Color accent)
    {
        Shapes.Box(root, "Floor", new Vector3(0f, 0.02f, 0f), new Vector3(Width, 0.05f, Depth), Palette.StoneDark).CastShadows = false;
        Shapes.Box(root, "Tiles", new Vector3(0f, 0.035f, 0f), new Vector3(Width - 1.2f, 0.04f, Depth - 1.2f), Color.Lerp(Palette.Stone, accent, 0.12f)).CastShadows = false;
        Shapes.Box(root, "Threshold", new Vector3(Width * 0.5f + 1.2f, 0.03f, 0f), new Vector3(2.4f, 0.05f, 2.6f), Palette.Stone).CastShadows = false;
    }

    private static void Walls(GameObject root)
    {
        var halfW = Width * 0.5f;
        var halfD = Depth * 0.5f;
        Wall(root, "WallWest", new Vector3(-halfW, 0f, 0f), new Vector3(WallThickness, WallHeight, Depth + WallThickness));
        Wall(root, "WallNorth", new Vector3(0f, 0f, halfD), new Vector3(Width + WallThickness, WallHeight, WallThickness));
        Wall(root, "WallSouth", new Vector3(0f, 0f, -halfD), new Vector3(Width + WallThickness, WallHeight, WallThickness));
        // The entrance wall leaves room for the door frame, two units wide plus its posts.
        var gap = DoorTemplate.Width * 0.5f + 0.5f;
        var piece = halfD - gap;
        Wall(root, "WallEntranceN", new Vector3(halfW, 0f, gap + piece * 0.5f), new Vector3(WallThickness, WallHeight, piece));
        Wall(root, "WallEntranceS", new Vector3(halfW, 0f, -gap - piece * 0.5f), new Vector3(WallThickness, WallHeight, piece));
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? -halfW : halfW, 0f, i < 2 ? -halfD : halfD);
            Shapes.Box(root, $"Pillar{i}", corner + new Vector3(0f, WallHeight * 0.6f, 0f), new Vector3(0.7f, WallHeight * 1.2f, 0.7f), Palette.StoneDark);
        }
    }

    private static void Wall(GameObject root, string name, Vector3 foot, Vector3 size)
    {
        var wall = Shapes.Box(root, name, foot + new Vector3(0f, size.Y * 0.5f, 0f), size, Palette.Stone);
        wall.GameObject.AddComponent<BoxCollider>();
        var cap = Shapes.Box(root, name + "Cap", foot + new Vector3(0f, size.Y + 0.06f, 0f), size + new Vector3(0.12f, -size.Y + 0.12f, 0.12f), Palette.StoneDark);
        var occluder = Occluder.Mark(wall.GameObject);
        occluder.renderers.Add(cap);
    }

    private static void NameBoard(GameObject root, string title, Color accent, float along)
    {
        var board = root.CreateChild("NameBoard");
        // High enough to stay clear of the signs of zones in front of the room.
        board.Transform.LocalPosition = new Vector3(0f, WallHeight + 2f, along);
        var canvasObject = board.CreateChild("Canvas");
        canvasObject.Transform.LocalScale = new Vector3(ZoneTemplate.CanvasUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.KeepInsideScreen = true;
        canvasObject.AddComponent<UiRect>().SizeDelta = new Vector2(360f, 80f);
        FadingPlate.Add(canvasObject);
        var back = UiBuilder.Panel(canvasObject, "Back", 0f, Color.Lerp(accent, Palette.PanelDark, 0.55f), cornerRadius: 24f);
        back.RaycastTarget = false;
        var label = UiBuilder.Label(back.GameObject, "Title", UiBuilder.Center, new Vector2(340f, 76f), Vector2.Zero, title, 48f, Palette.TextLight);
        label.Effect = TextEffect.Shadow;
    }

    /// <summary>The closed room's look: a barricade across the doorway and a tarp over the room.</summary>
    private static GameObject Obstacle(GameObject root, Color accent)
    {
        var obstacle = root.CreateChild("Obstacle");
        var barricade = obstacle.CreateChild("Barricade");
        barricade.Transform.LocalPosition = new Vector3(Width * 0.5f + 0.9f, 0f, 0f);
        var block = barricade.AddComponent<BoxCollider>();
        block.Size = new Vector3(0.6f, 2f, DoorTemplate.Width + 1.2f);
        block.Center = new Vector3(0f, 1f, 0f);
        Shapes.Box(barricade, "PlankA", new Vector3(0f, 0.75f, 0f), new Vector3(0.14f, 0.28f, 3f), Palette.Wood, 0f).Transform.LocalRotation = MathUtil.Euler(28f, 0f, 0f);
        Shapes.Box(barricade, "PlankB", new Vector3(0f, 0.75f, 0f), new Vector3(0.14f, 0.28f, 3f), Palette.Wood, 0f).Transform.LocalRotation = MathUtil.Euler(-28f, 0f, 0f);
        Shapes.Box(barricade, "Rail", new Vector3(0f, 1.25f, 0f), new Vector3(0.16f, 0.22f, 3.1f), Palette.WoodDark);
        Shapes.Box(barricade, "LegN", new Vector3(0f, 0.65f, 1.4f), new Vector3(0.2f, 1.3f, 0.2f), Palette.WoodDark);
        Shapes.Box(barricade, "LegS", new Vector3(0f, 0.65f, -1.4f), new Vector3(0.2f, 1.3f, 0.2f), Palette.WoodDark);
        Shapes.Box(barricade, "Stripe", new Vector3(0.09f, 1.25f, 0f), new Vector3(0.02f, 0.12f, 2.6f), Palette.Accent);
        var padlock = barricade.CreateChild("Padlock");
        padlock.Transform.LocalPosition = new Vector3(0.2f, 1.25f, 0f);
        Shapes.Box(padlock, "Case", Vector3.Zero, new Vector3(0.12f, 0.34f, 0.34f), Palette.AccentDark);
        Shapes.Add(padlock, "Shackle", PrimitiveShape.Torus, new Vector3(0f, 0.22f, 0f), new Vector3(0.26f, 0.26f, 0.26f), Palette.Slate, new Vector3(0f, 90f, 90f));
        Shapes.BlobShadow(barricade, 1.2f);

        // A tarp over the whole room: a closed room reads as a site still waiting to be built. It fades
        // while the hero walks behind it.
        var cover = obstacle.CreateChild("Cover");
        var tarp = Shapes.Box(cover, "Tarp", new Vector3(0f, WallHeight + 0.35f, 0f), new Vector3(Width + 0.5f, 0.12f, Depth + 0.5f), Color.Lerp(Palette.SlateDark, accent, 0.18f));
        tarp.CastShadows = true;
        Shapes.Box(cover, "TarpRidge", new Vector3(0f, WallHeight + 0.55f, 0f), new Vector3(Width + 0.6f, 0.3f, 0.5f), Palette.SlateDark);
        for (var i = 0; i < 3; i++)
        {
            Shapes.Box(cover, $"Rope{i}", new Vector3((i - 1) * Width * 0.32f, WallHeight + 0.43f, 0f), new Vector3(0.08f, 0.06f, Depth + 0.55f), Palette.Wood);
        }
        Occluder.Mark(cover);
        return obstacle;
    }

    private static GameObject Notice(GameObject root, string text)
    {
        var notice = root.CreateChild("Notice");
        notice.Transform.LocalPosition = ZoneOffset + new Vector3(0f, 1.9f, 0f);
        var canvasObject = notice.CreateChild("Canvas");
        canvasObject.Transform.LocalScale = new Vector3(ZoneTemplate.CanvasUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.KeepInsideScreen = true;
        canvasObject.AddComponent<UiRect>().SizeDelta = new Vector2(380f, 96f);
        FadingPlate.Add(canvasObject);
        var back = UiBuilder.Panel(canvasObject, "Back", 0f, Palette.PanelDark, cornerRadius: 26f);
        back.RaycastTarget = false;
        var label = UiBuilder.Label(back.GameObject, "Text", UiBuilder.Center, new Vector2(360f, 90f), Vector2.Zero, text, 32f, Palette.TextMuted);
        label.Wrap = true;
        return notice;
    }
}
