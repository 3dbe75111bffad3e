using System.Numerics;
using CodeBase.CommonCode;

namespace CodeBase.AutoPlay;

/// <summary>
/// Picks up the crystals lying on the factory's grid; for the tutorial it waits beside the grid while the
/// factory is still making them. <paramref name="when"/> says whether the goal applies this frame.
/// </summary>
public sealed class CrystalGoal(bool waitForThem, Func<AutoScene, bool> when) : AutoGoal
{
    private const float CrystalLimit = 10f;
    private const float GridWaitLimit = 40f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        if (!when(scene))
        {
            return false;
        }
        var crystal = scene.PickDrop(onGrid: true);
        if (crystal != null && scene.Begin(crystal, "collecting crystals", CrystalLimit, GoalBook.ForGood))
        {
            move = scene.Toward(crystal.Transform.Position, 0.3f, true);
            return true;
        }
        var grid = scene.Room(RoomType.ProcessingRoom)?.secondInteract;
        if (!waitForThem || grid == null || scene.GridWait > GridWaitLimit)
        {
            return false;
        }
        // The factory is still turning cylinders into crystals: wait beside the grid.
        scene.Begin(grid, "waiting for crystals", float.MaxValue);
        var beside = grid.Position + new Vector3(MathF.Sign(grid.Position.X) * -1.5f, 0f, 0f);
        move = scene.Toward(beside, 0.6f, true, out var arrived);
        if (arrived)
        {
            scene.GridWait += scene.DeltaTime;
        }
        return true;
    }
}
