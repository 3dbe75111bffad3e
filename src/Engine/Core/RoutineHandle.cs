namespace Delvehold.Engine.Core;

/// <summary>
/// Names one started routine. Stopping through a handle whose routine has ended does nothing, even when
/// the scheduler has reused the routine's slot for another. Yield a handle to wait for that routine.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(RoutineScheduler.Routine routine, int generation)
    {
        Routine = routine;
        Generation = generation;
    }

    internal RoutineScheduler.Routine? Routine { get; }

    internal int Generation { get; }

    /// <summary>The handle of no routine (what an unset field holds).</summary>
    public static RoutineHandle None => default;

    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Running;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Routine, Generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
