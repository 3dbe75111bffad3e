using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Tweening;

/// <summary>
/// Every tween and sequence a world will ever use, made up front and handed out again and again. A
/// handle names a slot and the generation it was given in, so a handle outliving its tween finds nothing.
/// </summary>
internal sealed class TweenPool
{
    private readonly List<TweenCore> slots = new();
    private readonly Stack<TweenCore> freeTweens = new();
    private readonly Stack<TweenCore> freeSequences = new();
    private bool warnedTweens;
    private bool warnedSequences;

    public int TweenCapacity { get; private set; }

    public int SequenceCapacity { get; private set; }

    public bool HasFree(bool isSequence) => (isSequence ? freeSequences : freeTweens).Count > 0;

    /// <summary>The live tween in a slot if it is still in the given generation; null otherwise.</summary>
    public TweenCore? Resolve(int slot, int generation)
    {
        if ((uint)slot >= (uint)slots.Count)
        {
            return null;
        }
        var core = slots[slot];
        return core.Generation == generation && core.IsLive ? core : null;
    }

    /// <summary>A free tween or sequence, made active; grows the pool (warning once) when none is free.</summary>
    public TweenCore Take(bool isSequence, Log log)
    {
        if (!HasFree(isSequence))
        {
            Grow(isSequence, log);
        }
        var core = (isSequence ? freeSequences : freeTweens).Pop();
        core.State = TweenState.Active;
        return core;
    }

    /// <summary>Gives a finished tween back; a sequence gives back its nested tweens with it.</summary>
    public void Release(TweenCore core)
    {
        if (core.IsSequence)
        {
            for (var i = 0; i < core.EntryCount; i++)
            {
                var child = core.Entries![i].Tween;
                if (child != null)
                {
                    if (child.State == TweenState.Active)
                    {
                        child.Generation++;
                    }
                    child.Reset();
                    freeTweens.Push(child);
                }
            }
        }
        core.Reset();
        (core.IsSequence ? freeSequences : freeTweens).Push(core);
    }

    public void Add(int count, bool isSequence)
    {
        var pool = isSequence ? freeSequences : freeTweens;
        var first = slots.Count;
        for (var i = 0; i < count; i++)
        {
            var core = new TweenCore(slots.Count, isSequence);
            core.Reset();
            slots.Add(core);
        }
        // Pushed in reverse so the pool hands out slots in creation order.
        for (var i = slots.Count - 1; i >= first; i--)
        {
            pool.Push(slots[i]);
        }
        if (isSequence)
        {
            SequenceCapacity += count;
        }
        else
        {
            TweenCapacity += count;
        }
    }

    private void Grow(bool isSequence, Log log)
    {
        var capacity = isSequence ? SequenceCapacity : TweenCapacity;
        if (capacity == 0)
        {
            // Nobody set a capacity: the first use takes the defaults, quietly.
            Add(isSequence ? TweenSystem.DefaultSequenceCapacity : TweenSystem.DefaultTweenCapacity, isSequence);
            return;
        }
        var add = Math.Max(capacity, 16);
        if (!(isSequence ? warnedSequences : warnedTweens))
        {
            var what = isSequence ? "sequences" : "tweens";
            log.Warning($"more than {capacity} {what} at once: the pool grows to {capacity + add}; raise the capacity with TweenSystem.SetCapacity at start");
            if (isSequence)
            {
                warnedSequences = true;
            }
            else
            {
                warnedTweens = true;
            }
        }
        Add(add, isSequence);
    }
}
