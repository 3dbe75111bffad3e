using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.WarCode;

namespace CodeBase.AutoPlay;

/// <summary>
/// Up to the nearest living enemy until it is in range (and, from afar, in sight), then stand still so the
/// hero shoots.
/// </summary>
public sealed class FightGoal : AutoGoal
{
    private const float FightLimit = 90f;
    private const float SightMargin = 0.75f;
    private const float CloseRange = 3.5f;

    // The foe being fought is kept unless another is this much nearer, so the hero does not dither between two.
    private const float KeepFoeShare = 0.7f;

    private ITarget? foe;

    public override void Reset() => foe = null;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        var enemy = PickFoe(scene);
        if (enemy == null || !scene.Begin(enemy.TargetTransform, "fighting the nearest enemy", FightLimit))
        {
            return false;
        }
        var at = scene.At;
        var position = enemy.TargetTransform.Position;
        var distance = Flat(position - at).Length();
        // In range the hero stands and shoots, a blasting boss too: its disc is left only when it warns
        // (above), since backing off early walks the hero into a dead end unshot. Shots fly over the stone,
        // so sight only matters from afar; close up the enemy can stand off the mesh and a walk only bumps it.
        var hero = scene.Hero!;
        if (distance <= hero.attackDistance - SightMargin && (distance < CloseRange || !scene.Navigation.Raycast(at, position, out _)))
        {
            scene.Goals.Goal = "standing and shooting";
            move = scene.Rest();
            return true;
        }
        move = scene.Toward(position, 0f, false);
        return true;
    }

    /// <summary>The nearest living enemy, kept while it lives unless another comes much closer.</summary>
    private ITarget? PickFoe(AutoScene scene)
    {
        if (scene.Targets == null)
        {
            return null;
        }
        var at = scene.At;
        var nearest = Nearest.Find(scene.Targets.Enemies, at, float.PositiveInfinity, flat: true, new LivingFoe(scene), out var best);
        if (foe != null && foe.IsAlive && !scene.IsSetAside(foe.TargetTransform) && nearest != null
            && Flat(foe.TargetTransform.Position - at).Length() < best / KeepFoeShare)
        {
            return foe;
        }
        foe = nearest;
        return nearest;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private readonly struct LivingFoe(AutoScene scene) : INearestRule<ITarget>
    {
        public bool Accepts(ITarget item) => item.IsAlive && !scene.IsSetAside(item.TargetTransform);

        public Vector3 PositionOf(ITarget item) => item.TargetTransform.Position;
    }
}
