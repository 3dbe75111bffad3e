using Delvehold.Engine.Core;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="Animator"/> once a frame, then poses every <see cref="ProceduralRig"/> from
/// its animator, so rigs always show the state their animator reached this frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new();
    private readonly List<ProceduralRig?> rigs = new();
    private int removedAnimators;
    private int removedRigs;

    public override FramePhase Phase => FramePhase.Animation;

    public int AnimatorCount => animators.Count - removedAnimators;

    public override void Step()
    {
        var time = World.Time;
        // Animators switched on by an event this frame start moving next frame.
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = animators[i];
            if (animator != null)
            {
                animator.Advance(animator.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
        }
        count = rigs.Count;
        for (var i = 0; i < count; i++)
        {
            rigs[i]?.ApplyPose();
        }
        Compact(animators, ref removedAnimators);
        Compact(rigs, ref removedRigs);
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => Remove(animators, animator, ref removedAnimators);

    internal void Add(ProceduralRig rig) => rigs.Add(rig);

    internal void Remove(ProceduralRig rig) => Remove(rigs, rig, ref removedRigs);

    private static void Remove<T>(List<T?> list, T item, ref int removed) where T : class
    {
        var index = list.IndexOf(item);
        if (index >= 0)
        {
            // Leave a hole rather than shift, so a removal during the frame's loop skips nobody.
            list[index] = null;
            removed++;
        }
    }

    private static void Compact<T>(List<T?> list, ref int removed) where T : class
    {
        if (removed == 0)
        {
            return;
        }
        list.RemoveAll(static item => item == null);
        removed = 0;
    }
}
