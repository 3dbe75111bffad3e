/*
 * Turns engine callbacks into strings such as "a.Awake", which lets a test compare the call order
 * of several components that share one list.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets, tagged with its label, into a shared journal.</summary>
internal sealed class RecordingComponent : Component
{
    /// <summary>
    /// Unless it is set, each component writes to a list of its own, so assign it before the
    /// component can wake.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<RecordingComponent>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update()
    {
        // Recorded before the hook runs, so entries caused by the hook come after it and a
        // throwing hook still leaves its Update in the journal.
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");
}
