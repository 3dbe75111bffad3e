using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.DungeonCode;
using CodeBase.Mercenaries;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>
/// The life of the base: the recruits standing on their pedestals in the barracks, villagers idling
/// about the yard, loose barrels and pumpkins the hero can shove, and the walkable ground the figures
/// walk back over when they are shoved off their spots.
/// </summary>
public static class BaseFigures
{
    /// <summary>Where the villagers stand, and which way they face (degrees about the vertical).</summary>
    public static readonly (Vector3 Position, float Yaw)[] Villagers =
    [
        (new Vector3(-4.3f, 0f, -0.2f), 30f),
        (new Vector3(6.4f, 0f, 4.8f), 210f),
        (new Vector3(-17.5f, 0f, 2f), 90f),
        (new Vector3(3.9f, 0f, 15.6f), 235f),
        (new Vector3(-4.2f, 0f, -14.5f), 20f),
    ];

    // The barracks' pedestals, in the room's own frame, and how high their tops stand.
    private const float PedestalTop = 0.16f;

    public static void Build(Scene scene, GameContent content)
    {
        Ground(scene);
        Recruits(scene, content);
        var villagers = scene.CreateObject("Villagers");
        for (var i = 0; i < Villagers.Length; i++)
        {
            var (position, yaw) = Villagers[i];
            content.Squad.Villager.Instantiate(scene, position, MathUtil.Euler(0f, yaw, 0f), villagers.Transform);
        }
        var props = scene.CreateObject("LooseProps");
        Barrel(props, new Vector3(3.3f, 0f, -8.6f));
        Barrel(props, new Vector3(4.1f, 0f, -9.3f));
        Pumpkin(props, new Vector3(3.6f, 0f, -10.2f));
        Pumpkin(props, new Vector3(-3.4f, 0f, 5.2f));
        Barrel(props, new Vector3(-3.1f, 0f, 12.4f));
    }

    /// <summary>The yard's grass as walkable ground, baked when the base wakes.</summary>
    private static void Ground(Scene scene)
    {
        var ground = scene.CreateObject("WalkableGround");
        ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
        var size = PlayerBaseScene.HalfSize * 2f;
        ground.AddComponent<NavFloor>().Size = new Vector3(size, 0.5f, size);
        // The dungeon's baker serves any scene: it bakes the floors it finds the moment it wakes.
        ground.AddComponent<DungeonNavigation>().settings = NavBakeSettings.Default with { AgentRadius = 0.35f };
    }

    /// <summary>One figure on each pedestal of the barracks; as many show as the record counts mercenaries.</summary>
    private static void Recruits(Scene scene, GameContent content)
    {
        var yard = scene.CreateObject("MercenaryOnBase");
        var onBase = yard.AddComponent<MercenaryOnBase>();
        onBase.playerStorage = content.PlayerStorage;
        var facing = MathUtil.Euler(0f, BaseLayout.Yaw(RoomType.RecruitmentRoom) + 90f, 0f);
        for (var i = 0; i < BaseLayout.MercenaryPlaceCount; i++)
        {
            var place = BaseLayout.InRoom(RoomType.RecruitmentRoom, new Vector3(-3.2f, PedestalTop, (i - 1) * 2.3f));
            var figure = content.Squad.MercenaryFigure.Instantiate(scene, place, facing, yard.Transform);
            figure.GetComponent<NavAgent>()!.BaseOffset = PedestalTop;
            figure.SetActive(false);
            onBase.mercenaries.Add(figure);
        }
    }

    private static void Barrel(GameObject parent, Vector3 position)
    {
        var barrel = Loose(parent, "Barrel", position, new Vector3(0.7f, 0.9f, 0.7f), 3f);
        Shapes.Cylinder(barrel, "Staves", new Vector3(0f, 0.45f, 0f), 0.7f, 0.9f, Palette.Wood);
        Shapes.Cylinder(barrel, "HoopLow", new Vector3(0f, 0.2f, 0f), 0.74f, 0.07f, Palette.SlateDark);
        Shapes.Cylinder(barrel, "HoopHigh", new Vector3(0f, 0.7f, 0f), 0.74f, 0.07f, Palette.SlateDark);
        Shapes.Cylinder(barrel, "Lid", new Vector3(0f, 0.9f, 0f), 0.6f, 0.03f, Palette.WoodDark);
        Shapes.BlobShadow(barrel, 0.45f);
    }

    private static void Pumpkin(GameObject parent, Vector3 position)
    {
        var pumpkin = Loose(parent, "Pumpkin", position, new Vector3(0.7f, 0.55f, 0.7f), 1.5f);
        var orange = Color.FromHex("#E8862E");
        Shapes.Add(pumpkin, "Body", PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.72f, 0.55f, 0.72f), orange);
        Shapes.Add(pumpkin, "Rib", PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.45f, 0.58f, 0.78f), Color.FromHex("#D2711F"));
        Shapes.Add(pumpkin, "Stem", PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.08f, 0.16f, 0.08f), Palette.WoodDark);
        Shapes.BlobShadow(pumpkin, 0.4f);
    }

    /// <summary>A loose thing: a solid box round its shape and a body that slides when shoved and stops by friction.</summary>
    private static GameObject Loose(GameObject parent, string name, Vector3 position, Vector3 size, float mass)
    {
        var thing = parent.CreateChild(name);
        thing.Transform.Position = position;
        var box = thing.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var body = thing.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Friction = 0.8f;
        return thing;
    }
}
