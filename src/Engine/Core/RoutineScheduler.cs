using System.Collections;

namespace Delvehold.Engine.Core;

/// <summary>
/// Runs routines: iterators that yield what they wait for. A routine runs at once up to its first wait
/// when started, then resumes once per frame after Update when its wait is over.
/// </summary>
/// <remarks>
/// A routine may yield <c>null</c> (the next frame), <see cref="WaitForSeconds"/> (game time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
/// <see cref="IEnumerator"/> (run as a nested routine, resuming this one when it ends) or a
/// <see cref="RoutineHandle"/> (wait for that routine to end). A routine ends with its owner: when the
/// owner's object is deactivated or destroyed, or when it is stopped. Routine records are pooled.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly EngineWorld world;
    private readonly List<Routine> running = new();
    private readonly Stack<Routine> pool = new();
    private readonly Predicate<Routine> returnIfEnded;
    private bool ticking;

    internal RoutineScheduler(EngineWorld world)
    {
        this.world = world;
        returnIfEnded = ReturnIfEnded;
    }

    /// <summary>How many routines are running now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var routine in running)
            {
                if (routine.Running)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Warning($"Routine on '{owner.Name}' ({owner.GetType().Name}) not started: its object is inactive");
            return RoutineHandle.None;
        }
        var routine = pool.Count > 0 ? pool.Pop() : new Routine();
        routine.Begin(owner, body);
        owner.RoutineCount++;
        running.Add(routine);
        var handle = new RoutineHandle(routine, routine.Generation);
        Advance(routine);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            End(handle.Routine!);
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0 && owner.RoutineCount > 0; i--)
        {
            if (running[i].Running && running[i].Owner == owner)
            {
                End(running[i]);
            }
        }
    }

    internal void Tick()
    {
        ticking = true;
        // Routines started during this tick were already advanced once by Start and wait for the next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.Running && !routine.Owner!.GameObject.IsDestroyed && routine.IsReady(world.Time))
            {
                Advance(routine);
            }
        }
        ticking = false;
        running.RemoveAll(returnIfEnded);
    }

    private bool ReturnIfEnded(Routine routine)
    {
        if (routine.Running)
        {
            return false;
        }
        pool.Push(routine);
        return true;
    }

    private void Advance(Routine routine)
    {
        while (routine.Running)
        {
            var top = routine.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                var owner = routine.Owner!;
                End(routine);
                if (world.RethrowComponentExceptions)
                {
                    throw;
                }
                world.Log.Error($"Routine of {owner.GetType().Name} on '{owner.GameObject.Name}' failed: {e}");
                return;
            }
            if (!routine.Running)
            {
                // The routine stopped itself (or its owner) from inside its own step.
                return;
            }
            if (!moved)
            {
                if (routine.PopNested())
                {
                    continue;
                }
                End(routine);
                return;
            }
            if (top.Current is IEnumerator nested)
            {
                routine.PushNested(nested);
                continue;
            }
            routine.SetWait(top.Current, world.Time);
            return;
        }
    }

    private void End(Routine routine)
    {
        if (!routine.Running)
        {
            return;
        }
        routine.Owner!.RoutineCount--;
        routine.Finish();
        if (!ticking)
        {
            running.Remove(routine);
            pool.Push(routine);
        }
    }

    internal sealed class Routine
    {
        private readonly List<IEnumerator> stack = new(4);
        private WaitKind kind;
        private double wakeAt;
        private long yieldFrame;
        private Func<bool>? condition;
        private RoutineHandle awaited;

        private enum WaitKind
        {
            NextFrame,
            GameTime,
            RealTime,
            Until,
            While,
            Routine,
        }

        public int Generation { get; private set; }

        public bool Running { get; private set; }

        public Component? Owner { get; private set; }

        public IEnumerator Top => stack[^1];

        public void Begin(Component owner, IEnumerator body)
        {
            Owner = owner;
            stack.Clear();
            stack.Add(body);
            Running = true;
            Generation++;
        }

        public void Finish()
        {
            Running = false;
            Owner = null;
            condition = null;
            awaited = default;
            stack.Clear();
        }

        public void PushNested(IEnumerator nested) => stack.Add(nested);

        public bool PopNested()
        {
            if (stack.Count <= 1)
            {
                return false;
            }
            stack.RemoveAt(stack.Count - 1);
            return true;
        }

        public void SetWait(object? current, GameTime time)
        {
            yieldFrame = time.FrameCount;
            condition = null;
            switch (current)
            {
                case WaitForSeconds seconds:
                    kind = WaitKind.GameTime;
                    wakeAt = time.Time + seconds.Seconds;
                    break;
                case WaitForSecondsRealtime real:
                    kind = WaitKind.RealTime;
                    wakeAt = time.RealTime + real.Seconds;
                    break;
                case WaitUntil until:
                    kind = WaitKind.Until;
                    condition = until.Condition;
                    break;
                case WaitWhile whileWait:
                    kind = WaitKind.While;
                    condition = whileWait.Condition;
                    break;
                case RoutineHandle handle:
                    kind = WaitKind.Routine;
                    awaited = handle;
                    break;
                default:
                    kind = WaitKind.NextFrame;
                    break;
            }
        }

        public bool IsReady(GameTime time)
        {
            // Every wait lasts at least until the next frame, as "wait zero seconds" does in any engine.
            if (time.FrameCount <= yieldFrame)
            {
                return false;
            }
            return kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameTime => time.Time >= wakeAt - 1e-9,
                WaitKind.RealTime => time.RealTime >= wakeAt - 1e-9,
                WaitKind.Until => condition!(),
                WaitKind.While => !condition!(),
                WaitKind.Routine => !awaited.IsRunning,
                _ => true,
            };
        }
    }
}
