using Delvehold.Engine.Core;

namespace Delvehold.Engine.Desktop.Tests.Window;

/// <summary>Counts its updates and the threads they run on, and throws on the update it is told to.</summary>
public sealed class StepProbe : Component
{
    public int Updates { get; private set; }

    public HashSet<int> Threads { get; } = new();

    public int ThrowOnUpdate { get; set; } = -1;

    protected override void Update()
    {
        Updates++;
        Threads.Add(Environment.CurrentManagedThreadId);
        if (Updates == ThrowOnUpdate)
        {
            throw new InvalidDataException($"update {Updates} broke");
        }
    }
}
