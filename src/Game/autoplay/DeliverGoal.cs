using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;

namespace CodeBase.AutoPlay;

/// <summary>
/// Carries cylinders into the factory's zone while its rack has room; for the tutorial it stands there a
/// moment even with nothing to deliver. <paramref name="when"/> says whether the goal applies this frame.
/// </summary>
public sealed class DeliverGoal(bool forTutorial, Func<AutoScene, bool> when) : AutoGoal
{
    private const float DeliverLimit = 15f;
    private const float TutorialStand = 3f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        if (!when(scene))
        {
            return false;
        }
        var room = scene.Room(RoomType.ProcessingRoom);
        var zone = room?.firstInteract;
        var rack = zone?.GameObject.GetComponent<StorageZone>()?.CylindersStorage;
        if (room == null || !room.IsOpen || zone == null || rack == null || scene.Visited(RoomType.ProcessingRoom) || scene.IsSetAside(zone))
        {
            return false;
        }
        var wanted = scene.Player.HaveResources(ResourceType.Cylinder) > 0 && rack.CanPlace;
        if (!wanted && !forTutorial)
        {
            return false;
        }
        if (!scene.Begin(zone, "delivering cylinders", DeliverLimit))
        {
            scene.MarkVisited(RoomType.ProcessingRoom);
            return false;
        }
        move = scene.Toward(zone.Position, 0.4f, true, out var arrived);
        if (arrived)
        {
            scene.StandTime += scene.DeltaTime;
            // Nothing to deliver: a moment in the zone is all the tutorial asks.
            if (!wanted && scene.StandTime > TutorialStand)
            {
                scene.MarkVisited(RoomType.ProcessingRoom);
            }
        }
        return true;
    }
}
