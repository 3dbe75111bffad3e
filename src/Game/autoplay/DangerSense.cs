using System.Numerics;
using CodeBase.EnemyCode;
using Delvehold.Engine.Mathematics;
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

    /// <summary>Slack kept before a warning ends, for the turn and the first steps.</summary>
    public const float ReactionTime = 0.35f;

    private const int Directions = 16;
    // The hero's body and a little room: a way that brushes a boss's body is no way out.
    private const float BodyClearance = 0.55f;
    private const float OpenRoom = 3f;
    private const float CornerCost = 0.25f;

    private readonly List<BossGloomcapController> blasts = new();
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

    /// <summary>
    /// A unit direction out of the warnings, or zero while the hero may stay where it is: outside them all,
    /// or inside one that still grows long enough for a walk out at <paramref name="speed"/> (so it keeps
    /// shooting until the last safe moment).
    /// </summary>
    public Vector3 Escape(Vector3 hero, float speed, NavigationSystem navigation) =>
        MustMove(hero, speed) ? BestWay(hero, navigation) : Vector3.Zero;

    private bool MustMove(Vector3 hero, float speed)
    {
        for (var i = 0; i < blasts.Count; i++)
        {
            var boss = blasts[i];
            if (!IsWarning(boss))
            {
                continue;
            }
            var inside = boss.attackRadius + Margin - Flat(hero - boss.Transform.Position).Length();
            var grown = boss.attackRadius <= 0f ? 1f : boss.dangerArea!.LocalScale.X / boss.attackRadius;
            if (inside > 0f && Urgent(inside, speed, (1f - grown) * boss.attackPreparation))
            {
                return true;
            }
        }
        for (var i = 0; i < chargers.Count; i++)
        {
            var boss = chargers[i];
            if (!IsWarning(boss, out var moving))
            {
                continue;
            }
            var inside = StripDepth(boss, hero);
            var left = moving ? 0f : (1f - MathUtil.Clamp01(boss.dangerArea!.LocalScale.X)) * boss.attackPreparation;
            if (inside > 0f && Urgent(inside, speed, left))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the walk out (with a little slack for turning) takes as long as the warning has left.</summary>
    private static bool Urgent(float distance, float speed, float secondsLeft) =>
        speed <= 0f || distance / speed + ReactionTime >= secondsLeft;

    /// <summary>
    /// Tries the directions round the hero, each as far as the floor allows, and takes the one whose end
    /// lies least deep in danger, favouring longer ways and open ground.
    /// </summary>
    private Vector3 BestWay(Vector3 hero, NavigationSystem navigation)
    {
        // The hero may stand a little off the navigation mesh's eroded edge: the ways out start on the mesh.
        var start = navigation.SamplePosition(hero, 1.5f, out var onMesh) ? new Vector3(onMesh.Position.X, hero.Y, onMesh.Position.Z) : hero;
        var best = Vector3.Zero;
        var bestScore = float.MaxValue;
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
            if (moved < 0.5f || ThroughBoss(hero, end))
            {
                continue;
            }
            var depth = Depth(end);
            // Going far counts a little, and so does the room round where it ends: a corridor's dead end
            // looks safe for one warning and traps the hero for the next.
            var score = depth - moved * 0.05f + (Directions / 2 - Openness(end, navigation)) * CornerCost;
            if (score < bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return best;
    }

    /// <summary>Whether the walk from <paramref name="from"/> to <paramref name="to"/> runs into a living boss's body.</summary>
    private bool ThroughBoss(Vector3 from, Vector3 to)
    {
        for (var i = 0; i < blasts.Count; i++)
        {
            if (Brushes(blasts[i], from, to))
            {
                return true;
            }
        }
        for (var i = 0; i < chargers.Count; i++)
        {
            if (Brushes(chargers[i], from, to))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Brushes(EnemyController boss, Vector3 from, Vector3 to)
    {
        if (!boss.IsAlive || boss.characterController == null)
        {
            return false;
        }
        var centre = Flat(boss.Transform.Position);
        var a = Flat(from);
        var way = Flat(to) - a;
        var length = way.LengthSquared();
        var t = length < 1e-6f ? 0f : MathUtil.Clamp01(Vector3.Dot(centre - a, way) / length);
        // Only a body ahead counts: the hero may always step straight away from one it touches.
        if (t <= 0f)
        {
            return false;
        }
        var reach = boss.characterController.Radius + BodyClearance;
        return Vector3.DistanceSquared(a + way * t, centre) < reach * reach;
    }

    /// <summary>Of eight ways out of a point, how many the floor leaves open for a few steps.</summary>
    private static int Openness(Vector3 point, NavigationSystem navigation)
    {
        var open = 0;
        for (var i = 0; i < Directions; i += 2)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Directions);
            if (!navigation.Raycast(point, point + new Vector3(cos, 0f, sin) * OpenRoom, out _))
            {
                open++;
            }
        }
        return open;
    }

    /// <summary>How far inside the deepest active warning a point lies (margin included); zero or less outside all.</summary>
    private float Depth(Vector3 point)
    {
        var deepest = float.MinValue;
        for (var i = 0; i < blasts.Count; i++)
        {
            var boss = blasts[i];
            if (IsWarning(boss))
            {
                deepest = MathF.Max(deepest, boss.attackRadius + Margin - Flat(point - boss.Transform.Position).Length());
            }
        }
        for (var i = 0; i < chargers.Count; i++)
        {
            var boss = chargers[i];
            if (IsWarning(boss, out _))
            {
                deepest = MathF.Max(deepest, StripDepth(boss, point));
            }
        }
        return deepest == float.MinValue ? 0f : deepest;
    }

    private static bool IsWarning(BossGloomcapController boss) =>
        boss.IsAlive && boss.dangerArea != null && boss.dangerArea.LocalScale.X > 0f;

    /// <summary>The strip shows while the boss winds up; while it moves its contact volume is live instead.</summary>
    private static bool IsWarning(ChargingBossController boss, out bool moving)
    {
        moving = boss.damageCollider is { Enabled: true };
        return boss.IsAlive && boss.dangerArea != null && (boss.dangerArea.LocalScale.X > 0f || moving);
    }

    /// <summary>How far inside the strip ahead of a boss a point lies; the boss's own body is wider than the strip.</summary>
    private static float StripDepth(ChargingBossController boss, Vector3 point)
    {
        var forward = Flat(boss.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f)
        {
            return float.MinValue;
        }
        forward = Vector3.Normalize(forward);
        var offset = Flat(point - boss.Transform.Position);
        var along = Vector3.Dot(offset, forward);
        var side = (offset - forward * along).Length();
        return MathF.Min(Margin + 1f - side, MathF.Min(along + Margin, boss.attackRadius + Margin - along));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
