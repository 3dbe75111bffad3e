using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>To the nearest dropped piece lying in the dungeon; a heap it cannot get into is left for good.</summary>
public sealed class CollectGoal : AutoGoal
{
    private const float DropLimit = 10f;
    private const float HeapRadius = 2f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        var piece = scene.PickDrop(onGrid: false);
        if (piece == null)
        {
            return false;
        }
        if (scene.Begin(piece, "collecting drops", DropLimit, GoalBook.ForGood))
        {
            move = scene.Toward(piece.Transform.Position, 0.2f, false);
            return true;
        }
        // Pieces lie in heaps: the others in a pocket the hero could not get into are out of reach too.
        SetAsideAround(scene, piece.Transform.Position);
        return false;
    }

    private static void SetAsideAround(AutoScene scene, Vector3 where)
    {
        if (scene.Pool == null)
        {
            return;
        }
        var pieces = scene.Pool.ResourceControllers;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var offset = p.Transform.Position - where;
            offset.Y = 0f;
            if (scene.Waits(p, onGrid: false) && offset.Length() < HeapRadius)
            {
                scene.Goals.SetAside(p, GoalBook.ForGood);
            }
        }
    }
}
