/*
 * Picks the nearest chest that passes ShutChest and, if the scene lets the goal begin, returns
 * true with the move toward it; otherwise returns false with a zero move.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.World;

namespace CodeBase.AutoPlay;

/// <summary>Up to the nearest unlocked chest that is still shut, from the front.</summary>
public sealed class ChestGoal : AutoGoal
{
    private const float ChestLimit = 30f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        // The infinite range means distance alone never rules a chest out.
        var chest = Nearest.Find(scene.Chests, scene.At, float.PositiveInfinity, flat: true, new ShutChest(scene), out _);
        if (chest == null || !scene.Begin(chest, "opening a chest", ChestLimit, GoalBook.ForGood))
        {
            return false;
        }
        move = scene.Approach(chest.Transform.Position, 0.9f, false);
        return true;
    }

    private readonly struct ShutChest(AutoScene scene) : INearestRule<ChestController>
    {
        /// <summary>
        /// Rejecting set-aside chests here lets the search fall through to the next nearest one.
        /// </summary>
        public bool Accepts(ChestController item) =>
            !item.IsOpened && !item.isLocked && item.GameObject.ActiveInHierarchy && !scene.IsSetAside(item);

        public Vector3 PositionOf(ChestController item) => item.Transform.Position;
    }
}
