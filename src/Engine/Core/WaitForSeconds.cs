namespace Delvehold.Engine.Core;

/// <summary>
/// Yielded from a routine: resume after this many seconds of game time. Holds no state of the wait
/// itself, so one instance can be kept in a field and yielded again and again without allocating.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
