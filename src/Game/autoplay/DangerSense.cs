using System.Numerics;
using CodeBase.EnemyCode;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Scenes;

namespace CodeBase.AutoPlay;

/// <summary>
/// Reads the bosses' warnings as a player reads them: the growing disc round a crouching boss and the
/// strip in front of one about to charge or leap. <see cref="Escape"/> says which way to step out of
/// them, along the floor, or nothing when the hero stands clear.
/// </summary>
public sealed class DangerSense
{
    /// <summary>Room kept beyond a warning's edge.</summary>
    public const float Margin = 1f;

    /// <summary>How far ahead each way out is tried along the floor.</summary>
    public const float Lookahead = 4f;

    private const int Directions = 16;

    private readonly List<BossDemogorgonController> blasts = new();
    private readonly List<ChargingBossController> chargers = new();

    public void Gather(Scene? scene)
    {
        Clear();
        scene?.FindComponents(blasts);
        scene?.FindComponents(chargers);
    }

    public void Clear()
    {
        blasts.Clear();
        chargers.Clear();
    }

    /// <summary>A unit direction out of every warning the hero stands in, or zero when it stands in none.</summary>
    public Vector3 Escape(Vector3 hero, NavigationSystem navigation) =>
        Depth(hero) <= 0f ? Vector3.Zero : BestWay(hero, navigation, null, 0f);

    /// <summary>The way along the floor that ends farthest out of a disc round <paramref name="centre"/>.</summary>
    public Vector3 AwayFrom(Vector3 hero, Vector3 centre, float radius, NavigationSystem navigation) =>
        BestWay(hero, navigation, centre, radius);

    /// <summary>
    /// Tries the directions round the hero, each as far as the floor allows, and takes the one whose end
    /// lies least deep in danger (the warnings, or the given disc); on a tie, the one more directly away.
    /// </summary>
    private Vector3 BestWay(Vector3 hero, NavigationSystem navigation, Vector3? centre, float radius)
    {
        // The hero may stand a little off the navigation mesh's eroded edge: the ways out start on the mesh.
        var start = navigation.SamplePosition(hero, 1.5f, out var onMesh) ? new Vector3(onMesh.Position.X, hero.Y, onMesh.Position.Z) : hero;
        var best = Vector3.Zero;
        var bestDepth = float.MaxValue;
        for (var i = 0; i < Directions; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Directions);
            var direction = new Vector3(cos, 0f, sin);
            var end = start + direction * Lookahead;
            if (navigation.Raycast(start, end, out var edge))
            {
                end = new Vector3(edge.Position.X, hero.Y, edge.Position.Z);
            }
            var moved = Flat(end - hero).Length();
            if (moved < 0.5f)
            {
                continue;
            }
            var depth = centre is { } c ? radius - Flat(end - c).Length() : Depth(end);
            // Going far counts a little, so an open way beats a short step into a corner.
            depth -= moved * 0.05f;
            if (depth < bestDepth)
            {
                bestDepth = depth;
                best = direction;
            }
        }
        if (best == Vector3.Zero && centre is { } from)
        {
            var away = Flat(hero - from);
            best = away.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(away);
        }
        return best;
    }

    /// <summary>How far inside the deepest active warning a point lies (margin included); zero or less outside all.</summary>
    private float Depth(Vector3 point)
    {
        var deepest = float.MinValue;
        for (var i = 0; i < blasts.Count; i++)
        {
            var boss = blasts[i];
            if (!boss.IsAlive || boss.dangerArea == null || boss.dangerArea.LocalScale.X <= 0f)
            {
                continue;
            }
            deepest = MathF.Max(deepest, boss.attackRadius + Margin - Flat(point - boss.Transform.Position).Length());
        }
        for (var i = 0; i < chargers.Count; i++)
        {
            var boss = chargers[i];
            if (!boss.IsAlive || boss.dangerArea == null || (boss.dangerArea.LocalScale.X <= 0f && !boss.InAttack))
            {
                continue;
            }
            var forward = Flat(boss.Transform.Forward);
            if (forward.LengthSquared() < 1e-6f)
            {
                continue;
            }
            forward = Vector3.Normalize(forward);
            var offset = Flat(point - boss.Transform.Position);
            var along = Vector3.Dot(offset, forward);
            var side = (offset - forward * along).Length();
            // The strip is a unit wide and the move's length; the boss's own body is wider than that.
            var inside = MathF.Min(Margin + 1f - side, MathF.Min(along + Margin, boss.attackRadius + Margin - along));
            deepest = MathF.Max(deepest, inside);
        }
        return deepest == float.MinValue ? 0f : deepest;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
