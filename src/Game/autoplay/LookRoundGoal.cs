using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>Nothing left that it can reach: look round where the boss waits until a set-aside goal comes back.</summary>
public sealed class LookRoundGoal : AutoGoal
{
    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        scene.Goals.Goal = "looking round the dungeon";
        var look = scene.Markers?.bossPoint;
        move = look == null ? scene.Rest() : scene.Toward(look.Position, 1.5f, false);
        return true;
    }
}
