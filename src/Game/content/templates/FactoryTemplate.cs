using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>
/// The crystal factory of the processing room: a rack of cylinder slots with its delivery zone, an
/// overhead rail with a hanging gripper arm, a spinning press, a lift arm rising from the floor, and the
/// crystal grid beside it.
/// </summary>
/// <remarks>
/// The machine is laid out for the arm moves the factory plays: along the rail the gripper works at local
/// x −1.5 (home, over the rack), −4 (under the press) and −6.5 (over the lift); the press hangs upside
/// down so its local y runs downward; the lift rises from a slot in the floor along its local y and
/// reaches out along z. The machine is built at full size and scaled down as a whole by <see cref="Scale"/>.
/// </remarks>
public static class FactoryTemplate
{
    public const float Scale = 0.62f;

    private static readonly Color Steel = Color.FromHex("#7D8A99");
    private static readonly Color SteelDark = Color.FromHex("#4A5563");
    private static readonly Color Warning = Color.FromHex("#F2B33D");

    /// <summary>Builds the factory under <paramref name="room"/>; the machine's origin is at <paramref name="position"/>, facing +z.</summary>
    public static FactoryController Build(GameObject room, Vector3 position, GameContent content, BaseSettings settings)
    {
        var root = room.CreateChild("Factory");
        root.Transform.LocalPosition = position;
        var factory = root.AddComponent<FactoryController>();

        var machine = root.CreateChild("Machine");
        machine.Transform.LocalScale = new Vector3(Scale);
        Frame(machine);

        var first = FirstArm(machine, out var carried, out var carriedCrystals);
        var press = Press(machine, out var effect);
        var lift = Lift(machine, out var working);

        var rack = Rack(root, content, settings, out var zone);
        var grid = Grid(root, content, settings);

        var workingCylinder = root.AddComponent<WorkingCylinder>();
        workingCylinder.gameStorage = content.GameStorage;
        workingCylinder.playerStorage = content.PlayerStorage;
        workingCylinder.crystalStorage = grid;
        workingCylinder.cylinderObject = working;

        factory.cylinderStorage = rack;
        factory.crystalStorage = grid;
        factory.firstManipulator = first;
        factory.secondManipulator = press;
        factory.thirdManipulator = lift;
        factory.firstCylinder = carried;
        factory.firstCrystals = carriedCrystals;
        factory.makeEffect = effect;
        factory.workingCylinder = workingCylinder;
        return factory;
    }

    private static void Frame(GameObject machine)
    {
        Shapes.Box(machine, "Rail", new Vector3(-4f, 5.2f, 0f), new Vector3(9.6f, 0.35f, 0.5f), SteelDark);
        Shapes.Box(machine, "RailStripe", new Vector3(-4f, 5.2f, -0.26f), new Vector3(9.6f, 0.12f, 0.04f), Warning);
        Post(machine, "PostEast", new Vector3(0.9f, 0f, 0f));
        Post(machine, "PostWest", new Vector3(-8.9f, 0f, 0f));
        // The press stands on a low vat that catches its sparks.
        Shapes.Cylinder(machine, "Vat", new Vector3(-5.2f, 0.35f, 0f), 1.9f, 0.7f, SteelDark).GameObject.AddComponent<BoxCollider>();
        Shapes.Cylinder(machine, "VatGlow", new Vector3(-5.2f, 0.71f, 0f), 1.5f, 0.04f, Palette.Crystal.WithAlpha(0.8f)).CastShadows = false;
        Shapes.Box(machine, "LiftSlot", new Vector3(-7.7f, 0.03f, 0.6f), new Vector3(1.4f, 0.06f, 2.6f), SteelDark);
        Shapes.BlobShadow(machine, 5.2f).Transform.LocalPosition = new Vector3(-4f, 0.03f, 0f);
    }

    private static void Post(GameObject machine, string name, Vector3 foot)
    {
        Shapes.Box(machine, name, foot + new Vector3(0f, 2.7f, 0f), new Vector3(0.5f, 5.4f, 0.5f), Steel).GameObject.AddComponent<BoxCollider>();
        Shapes.Box(machine, name + "Foot", foot + new Vector3(0f, 0.1f, 0f), new Vector3(1.1f, 0.2f, 1.1f), SteelDark);
    }

    /// <summary>The gripper on the rail: a mast that hangs from a trolley, a boom along its z, and the cylinder it carries.</summary>
    private static Transform FirstArm(GameObject machine, out Transform carried, out Transform crystals)
    {
        var arm = machine.CreateChild("FirstArm");
        arm.Transform.LocalPosition = new Vector3(-1.5f, 3.4f, 0f);
        arm.Transform.LocalRotation = MathUtil.Euler(0f, -170f, 0f);
        Shapes.Box(arm, "Trolley", new Vector3(0f, 1.95f, 0f), new Vector3(0.8f, 0.45f, 0.9f), Warning);
        Shapes.Cylinder(arm, "Mast", new Vector3(0f, 0.8f, 0f), 0.28f, 2.4f, Steel);
        Shapes.Box(arm, "Boom", new Vector3(0f, -0.35f, 0.6f), new Vector3(0.3f, 0.3f, 1.4f), SteelDark);
        Shapes.Box(arm, "ClawL", new Vector3(-0.28f, -0.75f, 1.2f), new Vector3(0.1f, 0.6f, 0.3f), Warning);
        Shapes.Box(arm, "ClawR", new Vector3(0.28f, -0.75f, 1.2f), new Vector3(0.1f, 0.6f, 0.3f), Warning);

        var cylinder = arm.CreateChild("Carried");
        cylinder.Transform.LocalPosition = new Vector3(0f, -1.05f, 1.2f);
        Flask(cylinder, 1.5f);
        carried = cylinder.Transform;

        var cluster = cylinder.CreateChild("Crystals");
        cluster.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var angle = i * 120f * MathUtil.Deg2Rad;
            Shapes.Add(cluster, $"Shard{i}", PrimitiveShape.Cone, new Vector3(MathF.Cos(angle) * 0.16f, 0.1f, MathF.Sin(angle) * 0.16f), new Vector3(0.22f, 0.45f, 0.22f),
                Palette.Crystal, new Vector3(MathF.Sin(angle) * 20f, 0f, -MathF.Cos(angle) * 20f), glow: true);
        }
        crystals = cluster.Transform;
        return arm.Transform;
    }

    /// <summary>The press: hung upside down from the rail, so moving its local y to 1 lowers it onto the cylinder.</summary>
    private static Transform Press(GameObject machine, out ParticleSystem effect)
    {
        var mount = machine.CreateChild("PressMount");
        mount.Transform.LocalPosition = new Vector3(-5.2f, 4.9f, 0f);
        mount.Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        Shapes.Cylinder(mount, "Housing", new Vector3(0f, 0.1f, 0f), 1.2f, 0.5f, SteelDark);
        var head = mount.CreateChild("Press");
        Shapes.Cylinder(head, "Piston", new Vector3(0f, 0.55f, 0f), 0.3f, 1.1f, Steel);
        Shapes.Cylinder(head, "Head", new Vector3(0f, 1.2f, 0f), 0.95f, 0.3f, Warning);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * 90f * MathUtil.Deg2Rad;
            Shapes.Box(head, $"Tooth{i}", new Vector3(MathF.Cos(angle) * 0.32f, 1.42f, MathF.Sin(angle) * 0.32f), new Vector3(0.14f, 0.22f, 0.14f), SteelDark);
        }

        var sparks = machine.CreateChild("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-5.2f, 2.2f, 0f);
        effect = sparks.AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 1f;
        effect.RateOverTime = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 24));
        effect.Bursts.Add(new ParticleBurst(0.5f, 16));
        effect.StartLifetime = ParticleRange.Between(0.4f, 0.8f);
        effect.StartSpeed = ParticleRange.Between(2f, 4.5f);
        effect.StartSize = ParticleRange.Between(0.08f, 0.16f);
        effect.StartColor = Palette.Crystal;
        effect.StartColorMax = Color.Lerp(Palette.Crystal, Color.White, 0.6f);
        effect.GravityModifier = 0.8f;
        effect.EndSizeMultiplier = 0.2f;
        effect.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.3f };
        effect.SimulationSpace = ParticleSimulationSpace.World;
        effect.BlendMode = ParticleBlendMode.Additive;
        return head.Transform;
    }

    /// <summary>The lift: a column rising from the floor slot, with a claw on its z side that tips up to take the cylinder.</summary>
    private static Transform Lift(GameObject machine, out GameObject working)
    {
        var mount = machine.CreateChild("LiftMount");
        mount.Transform.LocalPosition = new Vector3(-7.7f, -1.2f, -0.7f);
        var lift = mount.CreateChild("Lift");
        lift.Transform.LocalPosition = new Vector3(0f, 3f, 0.7f);
        Shapes.Box(lift, "Column", new Vector3(0f, -2f, 0f), new Vector3(0.5f, 4f, 0.5f), Steel);
        Shapes.Box(lift, "Joint", Vector3.Zero, new Vector3(0.6f, 0.4f, 0.6f), Warning);
        Shapes.Box(lift, "Claw", new Vector3(0f, 0f, 0.45f), new Vector3(0.5f, 0.12f, 0.6f), SteelDark);
        var cylinder = lift.CreateChild("Working");
        cylinder.Transform.LocalPosition = new Vector3(0f, 0f, 1.05f);
        cylinder.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Flask(cylinder, 1.5f);
        working = cylinder;
        return lift.Transform;
    }

    /// <summary>The rack east of the rail: two rows of three slots, each holding a flask while filled, and the delivery zone in front.</summary>
    private static CylindersStorage Rack(GameObject root, GameContent content, BaseSettings settings, out StorageZone zone)
    {
        var rackObject = root.CreateChild("Rack");
        rackObject.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var rack = rackObject.AddComponent<CylindersStorage>();
        rack.playerStorage = content.PlayerStorage;
        var columns = (settings.RackSlots + 1) / 2;
        var depth = columns * 0.7f + 0.3f;
        Shapes.Box(rackObject, "Shelf", new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.4f, depth), Palette.Wood).GameObject.AddComponent<BoxCollider>();
        Shapes.Box(rackObject, "Back", new Vector3(0.85f, 0.6f, 0f), new Vector3(0.12f, 1.2f, depth), Palette.WoodDark);
        for (var i = 0; i < settings.RackSlots; i++)
        {
            var slot = rackObject.CreateChild($"Slot{i}");
            slot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.35f : 0.35f, 0.42f, (i / 2 - (columns - 1) * 0.5f) * 0.7f);
            Shapes.Cylinder(rackObject, $"Socket{i}", slot.Transform.LocalPosition + new Vector3(0f, 0.01f, 0f), 0.42f, 0.04f, SteelDark).CastShadows = false;
            Flask(slot, 1f);
            rack.cylinders.Add(slot.Transform);
        }
        zone = ZoneTemplate.Storage(root, "CylinderZone", new Vector3(1.5f, 0f, -depth * 0.5f - 1.6f), content, settings);
        rack.storageZone = zone;
        return rack;
    }

    private static CrystalStorage Grid(GameObject root, GameContent content, BaseSettings settings)
    {
        var gridObject = root.CreateChild("CrystalGrid");
        var width = (settings.StorageSize.X - 1f) * settings.CellsDistance;
        var depth = (settings.StorageSize.Z - 1f) * settings.CellsDistance;
        gridObject.Transform.LocalPosition = new Vector3(-4.6f * Scale - width * 0.5f, 0f, 1.9f);
        Shapes.Box(gridObject, "Tray", new Vector3(width * 0.5f, 0.04f, depth * 0.5f), new Vector3(width + 0.7f, 0.08f, depth + 0.7f), SteelDark).CastShadows = false;
        Shapes.Box(gridObject, "TrayInner", new Vector3(width * 0.5f, 0.07f, depth * 0.5f), new Vector3(width + 0.5f, 0.03f, depth + 0.5f), Color.Lerp(Palette.Crystal, Palette.PanelDark, 0.7f)).CastShadows = false;
        var origin = gridObject.CreateChild("Origin");
        origin.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var grid = gridObject.AddComponent<CrystalStorage>();
        grid.playerStorage = content.PlayerStorage;
        grid.startingPosition = origin.Transform;
        grid.storageSize = settings.StorageSize;
        grid.cellsDistance = settings.CellsDistance;
        grid.unitPrefab = new Template("StorageUnit", cell => cell.AddComponent<StorageUnit>());
        return grid;
    }

    /// <summary>A green flask standing on the object's origin, <paramref name="size"/> times a dropped piece's height.</summary>
    private static void Flask(GameObject parent, float size)
    {
        var glass = Color.Lerp(Palette.Cylinder, Palette.TextLight, 0.35f);
        Shapes.Cylinder(parent, "Body", new Vector3(0f, 0.17f * size, 0f), 0.3f * size, 0.34f * size, Palette.Cylinder);
        Shapes.Add(parent, "Shoulder", PrimitiveShape.Sphere, new Vector3(0f, 0.34f * size, 0f), new Vector3(0.3f, 0.14f, 0.3f) * size, glass);
        Shapes.Cylinder(parent, "Neck", new Vector3(0f, 0.43f * size, 0f), 0.12f * size, 0.12f * size, glass);
        Shapes.Cylinder(parent, "Stopper", new Vector3(0f, 0.51f * size, 0f), 0.14f * size, 0.06f * size, Palette.WoodDark);
    }
}
