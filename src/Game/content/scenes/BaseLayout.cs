/*
 * Places the four rooms of the base and furnishes them. Build has RoomTemplate make each room,
 * then hands the returned parts to that room's own method, which fills Contents with furniture and
 * points the Controller at the zone or storage to interact with. Furniture is positioned in the
 * room's own frame, so it turns with the room. InRoom converts such a local point to a world one
 * using Yaw and RoomPosition, and BaseFigures relies on it to stand the recruits on the pedestals
 * made here.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.PlayerBaseCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>
/// The rooms of the base round the two paths: the workshop (upgrades) and the apothecary (boosters) to the north,
/// the factory and the barracks to the south. Each room's doorway faces the main path, with its payment
/// zone on the path's edge.
/// </summary>
public static class BaseLayout
{
    /// <summary>
    /// Shared with BaseFigures, so that there is one figure to a pedestal. Both centre the row with
    /// (i - 1) * 2.3, which is symmetrical only for a count of 3: -2.3, 0 and 2.3.
    /// </summary>
    public const int MercenaryPlaceCount = 3;

    /// <summary>
    /// The sign of x must agree with Yaw, which turns the rooms at -10.5 and those at 10.5 opposite
    /// ways, towards the main path at x = 0.
    /// </summary>
    public static readonly Vector3 UpgradesRoomPosition = new(-10.5f, 0f, 9f);
    public static readonly Vector3 BoostersRoomPosition = new(10.5f, 0f, 9f);
    public static readonly Vector3 ProcessingRoomPosition = new(10.5f, 0f, -6f);
    public static readonly Vector3 RecruitmentRoomPosition = new(-10.5f, 0f, -6f);

    /// <summary>West rooms face east (their local +x), east rooms face west.</summary>
    public static float Yaw(RoomType type) => type is RoomType.UpgradesRoom or RoomType.RecruitmentRoom ? 0f : 180f;

    /// <summary>
    /// A type without a case gets the world origin instead of an exception, and Yaw gives it 180
    /// degrees, so InRoom would quietly return a wrong point. For a listed room, InRoom takes (0.5,
    /// 0, 0) in BoostersRoom, turns it to (-0.5, 0, 0) and adds (10.5, 0, 9), giving (10, 0, 9).
    /// </summary>
    public static Vector3 RoomPosition(RoomType type) => type switch
    {
        RoomType.UpgradesRoom => UpgradesRoomPosition,
        RoomType.BoostersRoom => BoostersRoomPosition,
        RoomType.ProcessingRoom => ProcessingRoomPosition,
        RoomType.RecruitmentRoom => RecruitmentRoomPosition,
        _ => Vector3.Zero,
    };

    /// <summary>A point given in a room's own frame, in the world.</summary>
    public static Vector3 InRoom(RoomType type, Vector3 local) => Vector3.Transform(local, MathUtil.Euler(0f, Yaw(type), 0f)) + RoomPosition(type);

    /// <summary>Where a room's payment zone waits.</summary>
    public static Vector3 PaymentZonePosition(RoomType type) => InRoom(type, RoomTemplate.ZoneOffset);

    public static void Build(Scene scene, GameContent content)
    {
        var settings = content.BaseSettings;
        Upgrades(RoomTemplate.Build(scene, content, settings, RoomType.UpgradesRoom, "Workshop", "", UpgradesRoomPosition, Yaw(RoomType.UpgradesRoom), Palette.Accent), settings);
        // The hint names the preceding room by its title as plain text, so renaming a room means
        // changing the next room's hint too.
        Boosters(RoomTemplate.Build(scene, content, settings, RoomType.BoostersRoom, "Apothecary", "Open the Workshop first",
            BoostersRoomPosition, Yaw(RoomType.BoostersRoom), Palette.Portal), settings);
        Processing(RoomTemplate.Build(scene, content, settings, RoomType.ProcessingRoom, "Factory", "Open the Apothecary first",
            ProcessingRoomPosition, Yaw(RoomType.ProcessingRoom), Palette.Crystal), content, settings);
        Recruitment(RoomTemplate.Build(scene, content, settings, RoomType.RecruitmentRoom, "Barracks", "Open the Factory first",
            RecruitmentRoomPosition, Yaw(RoomType.RecruitmentRoom), Palette.Danger), settings);
    }

    private static void Upgrades(RoomTemplate.Parts room, BaseSettings settings)
    {
        var inside = room.Contents;
        room.Controller.firstInteract = ZoneTemplate.Menu(inside, "UpgradeZone", new Vector3(0.5f, 0f, 0f), UIPanelType.Upgrade, "Workshop", Palette.Accent, settings).Transform;
        var anvil = inside.CreateChild("Anvil");
        anvil.Transform.LocalPosition = new Vector3(-3f, 0f, 2f);
        Solid(Shapes.Box(anvil, "Block", new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.7f, 0.8f), Palette.WoodDark));
        Shapes.Box(anvil, "Top", new Vector3(0f, 0.85f, 0f), new Vector3(1.2f, 0.3f, 0.5f), Palette.SlateDark);
        Shapes.Add(anvil, "Horn", PrimitiveShape.Cone, new Vector3(0.8f, 0.85f, 0f), new Vector3(0.3f, 0.5f, 0.3f), Palette.SlateDark, new Vector3(0f, 0f, -90f));
        Shapes.BlobShadow(anvil, 0.7f);
        var bench = inside.CreateChild("Bench");
        bench.Transform.LocalPosition = new Vector3(-3.6f, 0f, -2.4f);
        Solid(Shapes.Box(bench, "Top", new Vector3(0f, 0.8f, 0f), new Vector3(2.4f, 0.16f, 1f), Palette.Wood));
        Shapes.Box(bench, "LegA", new Vector3(-1f, 0.4f, 0f), new Vector3(0.16f, 0.8f, 0.8f), Palette.WoodDark);
        Shapes.Box(bench, "LegB", new Vector3(1f, 0.4f, 0f), new Vector3(0.16f, 0.8f, 0.8f), Palette.WoodDark);
        for (var i = 0; i < 3; i++)
        {
            Shapes.Box(bench, $"Blade{i}", new Vector3(-0.6f + i * 0.6f, 1.2f, -0.3f), new Vector3(0.1f, 0.7f, 0.05f), Palette.Stone, 10f * (i - 1));
        }
        Shapes.BlobShadow(bench, 1.2f);
    }

    private static void Boosters(RoomTemplate.Parts room, BaseSettings settings)
    {
        var inside = room.Contents;
        room.Controller.firstInteract = ZoneTemplate.Menu(inside, "BoosterZone", new Vector3(0.5f, 0f, 0f), UIPanelType.Booster, "Apothecary", Palette.Portal, settings).Transform;
        var cauldron = inside.CreateChild("Cauldron");
        cauldron.Transform.LocalPosition = new Vector3(-3f, 0f, -1.8f);
        Solid(Shapes.Add(cauldron, "Pot", PrimitiveShape.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.5f, 1.2f, 1.5f), Palette.SlateDark));
        // At a height of 1.05 the pot is only about 0.99 wide, so a disc 1.1 wide shows all round
        // instead of being hidden inside the sphere.
        Shapes.Cylinder(cauldron, "Brew", new Vector3(0f, 1.05f, 0f), 1.1f, 0.08f, Palette.Good);
        Shapes.BlobShadow(cauldron, 0.9f);
        var shelf = inside.CreateChild("Shelf");
        shelf.Transform.LocalPosition = new Vector3(-4.3f, 0f, 1.6f);
        Solid(Shapes.Box(shelf, "Frame", new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 2.6f), Palette.Wood));
        var colours = new[] { Palette.Danger, Palette.Good, Palette.Crystal, Palette.Accent };
        for (var i = 0; i < 8; i++)
        {
            // Integer division picks the row and the remainder the place along it. Potion 5 is in
            // row 1, place 1: height 1.3, z = -0.32, second colour. The x of 0.35 lies just beyond
            // the frame's face at 0.3, so the bottles are not buried in the frame.
            Shapes.Sphere(shelf, $"Potion{i}", new Vector3(0.35f, 0.6f + (i / 4) * 0.7f, -0.95f + (i % 4) * 0.63f), 0.32f, colours[i % 4], glow: true);
        }
    }

    private static void Processing(RoomTemplate.Parts room, GameContent content, BaseSettings settings)
    {
        var factory = FactoryTemplate.Build(room.Contents, new Vector3(1f, 0f, 0.2f), content, settings);
        // FactoryTemplate.Build must have set both storages and the storageZone, or these lines
        // throw while the scene is being built. The factory's own objects serve as the targets, so
        // no menu zone is made here.
        room.Controller.firstInteract = factory.cylinderStorage!.storageZone!.Transform;
        room.Controller.secondInteract = factory.crystalStorage!.Transform;
    }

    private static void Recruitment(RoomTemplate.Parts room, BaseSettings settings)
    {
        var inside = room.Contents;
        room.Controller.firstInteract = ZoneTemplate.Menu(inside, "MercenaryZone", new Vector3(0.8f, 0f, 0f), UIPanelType.Mercenary, "Barracks", Palette.Danger, settings).Transform;
        for (var i = 0; i < MercenaryPlaceCount; i++)
        {
            var place = inside.CreateChild($"MercenaryPlace{i}");
            // Must stay in step with BaseFigures.Recruits, which repeats the -3.2 and the 2.3
            // spacing; moving only one leaves the recruits beside their pedestals. Place 0 comes
            // out at (-13.7, 0, -8.3) in the world.
            place.Transform.LocalPosition = new Vector3(-3.2f, 0f, (i - 1) * 2.3f);
            place.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            // Centred at 0.08 and 0.16 tall, so its top is at 0.16, matching
            // BaseFigures.PedestalTop.
            Shapes.Cylinder(place, "Pedestal", new Vector3(0f, 0.08f, 0f), 1.3f, 0.16f, Palette.StoneDark).CastShadows = false;
            Shapes.Cylinder(place, "Ring", new Vector3(0f, 0.17f, 0f), 1.1f, 0.03f, Palette.Danger.WithAlpha(0.7f)).CastShadows = false;
        }
        var dummy = inside.CreateChild("TrainingDummy");
        dummy.Transform.LocalPosition = new Vector3(2.8f, 0f, 2.6f);
        Solid(Shapes.Cylinder(dummy, "Post", new Vector3(0f, 0.7f, 0f), 0.2f, 1.4f, Palette.WoodDark));
        Shapes.Add(dummy, "Sack", PrimitiveShape.Capsule, new Vector3(0f, 1.3f, 0f), new Vector3(0.6f, 0.45f, 0.6f), Palette.Wood);
        Shapes.Box(dummy, "Arms", new Vector3(0f, 1.35f, 0f), new Vector3(1.2f, 0.14f, 0.14f), Palette.WoodDark);
        Shapes.BlobShadow(dummy, 0.5f);
    }

    /// <summary>
    /// The collider goes on the drawn object itself with its size left at the default, relying on
    /// that object's scale to fit it. Round shapes such as the cauldron's pot therefore block as
    /// boxes.
    /// </summary>
    private static void Solid(MeshRenderer renderer) => renderer.GameObject.AddComponent<BoxCollider>();
}
