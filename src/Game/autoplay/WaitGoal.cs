using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>Stands still: what is left when every other goal is set aside for a moment.</summary>
public sealed class WaitGoal(string what) : AutoGoal
{
    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        scene.Goals.Goal = what;
        move = scene.Rest();
        return true;
    }
}
