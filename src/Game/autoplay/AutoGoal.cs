using System.Numerics;

namespace CodeBase.AutoPlay;

/// <summary>
/// One thing the built-in player may want to do in a scene. The goals stand in one ordered list; each frame
/// the first that takes the frame plans the hero's move.
/// </summary>
public abstract class AutoGoal
{
    /// <summary>Plans this frame's walk (zero to stand); false to leave the frame to the next goal.</summary>
    public abstract bool Plan(AutoScene scene, out Vector3 move);

    /// <summary>A new scene: forget what was picked in the last one.</summary>
    public virtual void Reset()
    {
    }
}
