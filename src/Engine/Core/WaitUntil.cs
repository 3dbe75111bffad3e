namespace Delvehold.Engine.Core;

/// <summary>Yielded from a routine: resume on the first frame the condition is true (checked once per frame). Reusable.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
