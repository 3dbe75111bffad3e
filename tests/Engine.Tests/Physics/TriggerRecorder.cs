using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

internal sealed class TriggerRecorder : Component, ITriggerListener
{
    public List<string> Lines { get; set; } = new();

    /// <summary>Runs inside the listener's enter call, to test changes made from a callback.</summary>
    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        Lines.Add($"{Name}:enter:{other.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Lines.Add($"{Name}:stay:{other.Name}");

    public void OnTriggerExit(Collider other) => Lines.Add($"{Name}:exit:{other.Name}");
}
