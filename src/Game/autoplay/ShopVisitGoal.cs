using System.Numerics;
using CodeBase.CommonCode;

namespace CodeBase.AutoPlay;

/// <summary>
/// Into a shop's zone, so the shop opens (what is bought there is the shop buyer's choice). Each shop is
/// visited once a visit to the base. <paramref name="pick"/> says which shop now, or null when none.
/// </summary>
public sealed class ShopVisitGoal(Func<AutoScene, RoomType?> pick, string what) : AutoGoal
{
    private const float ShopLimit = 25f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        if (pick(scene) is not { } type)
        {
            return false;
        }
        var room = scene.Room(type);
        var zone = room?.firstInteract;
        if (room == null || !room.IsOpen || zone == null || scene.Visited(type) || scene.IsSetAside(zone))
        {
            return false;
        }
        if (!scene.Begin(zone, what, ShopLimit))
        {
            scene.MarkVisited(type);
            return false;
        }
        move = scene.Toward(zone.Position, 0.4f, true);
        return true;
    }
}
