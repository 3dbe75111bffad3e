using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>Through the scene's portal: the exit once it is unlocked, or from the base into the next dungeon.</summary>
public sealed class PortalGoal(string what, bool waitForUnlock) : AutoGoal
{
    private const float PortalLimit = 45f;

    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        move = Vector3.Zero;
        var portal = scene.Portal;
        if (portal == null || (waitForUnlock && portal.isLocked) || !scene.Begin(portal, what, PortalLimit))
        {
            return false;
        }
        move = scene.UsePortal();
        return true;
    }
}
