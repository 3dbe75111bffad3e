using System.Numerics;
using CodeBase.CommonCode;

namespace CodeBase.AutoPlay;

/// <summary>
/// Stands in the payment zone of the next room it can pay anything towards. <paramref name="pick"/> says
/// which room now (None for any), or null when this goal does not apply this frame.
/// </summary>
public sealed class PayRoomGoal(Func<AutoScene, RoomType?> pick) : AutoGoal
{
    private const float PayLimit = 30f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        if (pick(scene) is not { } only)
        {
            return false;
        }
        var player = scene.Player;
        var rooms = scene.Rooms;
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var zone = room.roomOpeningZone;
            var owed = room.ConcreteRoom?.OpeningStatus ?? 0;
            if (room.IsOpen || zone == null || !zone.GameObject.ActiveInHierarchy || owed <= 0 || scene.IsSetAside(zone)
                || (only != RoomType.None && room.thisRoomType != only))
            {
                continue;
            }
            if (player.HaveResources(room.openingCurrency) <= 0 || !scene.Begin(zone, "paying for a room", PayLimit))
            {
                continue;
            }
            move = scene.Toward(zone.Transform.Position, 0.4f, true);
            return true;
        }
        return false;
    }
}
