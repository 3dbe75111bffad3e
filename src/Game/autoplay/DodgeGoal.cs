/*
 * Turns the escape move that the scene's danger data gives for the hero's position and speed into
 * this frame's plan.
 */
using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>Out of a boss's warned attack before anything else.</summary>
public sealed class DodgeGoal : AutoGoal
{
    public override bool Plan(AutoScene scene, out Vector3 move)
    {
        var hero = scene.Hero!;
        move = scene.Danger.Escape(scene.At, hero.speedFactor * hero.additionalSpeed, scene.Navigation);
        // A zero move declines the frame, leaving the goal text and walker untouched.
        if (move == Vector3.Zero)
        {
            return false;
        }
        scene.Goals.Goal = "dodging a boss's attack";
        scene.Walker.Rest(scene.At);
        return true;
    }
}
