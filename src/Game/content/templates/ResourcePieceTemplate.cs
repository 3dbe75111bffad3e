/*
 * Builds the scene's resource pool and the templates its pieces are made from. Pool creates the
 * pool object and copies storages and limits from the game content onto it. Create only wraps
 * Build in a named Template; Build then equips the root with a mover and a trigger, hangs the
 * visible model under a separate Body child, and picks the model by resource type. The mover ends
 * up holding both the collider and the body, so the two can be handled apart.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.ResourceCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// The resource pieces, each readable at a glance by shape as well as colour: a gold coin standing on its
/// edge, a cyan crystal with two points, a green flask with a stopper.
/// </summary>
public static class ResourcePieceTemplate
{
    /// <summary>Reach of a piece's trigger: generous, so brushing past a coin collects it.</summary>
    public const float PickRadius = 0.6f;

    /// <summary>How high the model floats above the piece's point, so it never sinks into the floor.</summary>
    public const float BodyLift = 0.4f;

    /// <summary>The scene's resource pool, with the catalogue, the record and the split settings.</summary>
    public static ResourcesPool Pool(GameObject services, GameContent content)
    {
        var pool = services.CreateChild("ResourcesPool").AddComponent<ResourcesPool>();
        pool.resourcesStorage = content.ResourcesStorage;
        pool.playerStorage = content.PlayerStorage;
        // Gives the pool a child transform of its own as the container, so pieces can be grouped
        // under the pool object in the hierarchy.
        pool.resourcesContainer = pool.GameObject.CreateChild("Pieces").Transform;
        pool.startPoolCount = content.Resources.StartPoolCount;
        pool.maximumCoinCount = content.Resources.MaximumCoinCount;
        pool.splashDelay = content.Resources.SplashDelay;
        return pool;
    }

    /// <summary>
    /// The template name comes from the type, so a coin gives "CoinPiece". The lambda captures the
    /// settings, and Build reads them when the template runs it.
    /// </summary>
    public static Template Create(ResourceSettings.Piece settings) => new($"{settings.Type}Piece", root => Build(root, settings));

    private static void Build(GameObject root, ResourceSettings.Piece settings)
    {
        var mover = root.AddComponent<ResourceMover>();
        mover.moveSpeed = settings.MoveSpeed;
        mover.timeInteraction = settings.TimeInteraction;
        mover.yMultiplier = settings.YMultiplier;
        mover.resourceMoveCurve = settings.MoveCurve;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickRadius;
        // Lifted by the same BodyLift as the model, so the sphere is centred on what the player
        // sees. With a radius of 0.6 it reaches from 0.2 below the piece's point to 1.0 above it.
        trigger.Center = new Vector3(0f, BodyLift, 0f);
        mover.resourceCollider = trigger;

        var body = root.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, BodyLift, 0f);
        switch (settings.Type)
        {
            case ResourceType.Coin:
                Coin(body);
                break;
            case ResourceType.Crystal:
                Crystal(body);
                break;
            // Any type other than coin or crystal gets the flask, so a newly added resource type
            // would appear as a flask without an error.
            default:
                Flask(body);
                break;
        }
        mover.resourceBody = body;
    }

    private static void Coin(GameObject body)
    {
        // The cylinders are tipped 90 degrees about x to stand on edge. Depths grow from 0.12 for
        // the rim to 0.14 for the face and 0.16 for the mark, so each layer stands 0.01 proud of
        // the last on both sides and their surfaces never coincide.
        var rim = Color.Lerp(Palette.Coin, Palette.AccentDark, 0.5f);
        Shapes.Add(body, "Disc", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.56f, 0.12f, 0.56f), rim, new Vector3(90f, 0f, 0f)).CastShadows = false;
        Shapes.Add(body, "Face", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.44f, 0.14f, 0.44f), Palette.Coin, new Vector3(90f, 0f, 0f), glow: true).CastShadows = false;
        Shapes.Add(body, "Mark", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.07f, 0.22f, 0.16f), rim).CastShadows = false;
    }

    private static void Crystal(GameObject body)
    {
        Shapes.Add(body, "Top", PrimitiveShape.Cone, new Vector3(0f, 0.16f, 0f), new Vector3(0.32f, 0.34f, 0.32f), Palette.Crystal, glow: true).CastShadows = false;
        // Turned 180 degrees about x so its tip points down. It shares the upper cone's 0.32
        // width, so the two meet as one outline, but is only about half as tall.
        Shapes.Add(body, "Bottom", PrimitiveShape.Cone, new Vector3(0f, -0.08f, 0f), new Vector3(0.32f, 0.18f, 0.32f), Color.Lerp(Palette.Crystal, Palette.HeroBody, 0.35f), new Vector3(180f, 0f, 0f), glow: true).CastShadows = false;
    }

    private static void Flask(GameObject body)
    {
        var glass = Color.Lerp(Palette.Cylinder, Palette.TextLight, 0.35f);
        // The parts overlap on purpose of height: with shapes centred on their positions, the body
        // ends at 0.13, where the shoulder is centred, and the neck ends at 0.28, just inside the
        // stopper that starts at 0.27.
        Shapes.Add(body, "Body", PrimitiveShape.Cylinder, new Vector3(0f, -0.04f, 0f), new Vector3(0.3f, 0.34f, 0.3f), Palette.Cylinder, glow: true).CastShadows = false;
        Shapes.Add(body, "Shoulder", PrimitiveShape.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.3f, 0.14f, 0.3f), glass).CastShadows = false;
        Shapes.Add(body, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.12f, 0.12f, 0.12f), glass).CastShadows = false;
        Shapes.Add(body, "Stopper", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.14f, 0.06f, 0.14f), Palette.WoodDark).CastShadows = false;
    }
}
