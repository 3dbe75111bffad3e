/*
 * Turns the engine's lifecycle callbacks into text entries in a list that the test owns. Recorders
 * given the same list show the order of calls across objects, which the scene tests compare entry
 * by entry.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Tests.Scenes;

/// <summary>Writes its lifecycle calls to a list as "label.Call".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a private list, so a callback arriving before Add hands over the caller's list has
    /// somewhere to write.
    /// </summary>
    private List<string> events = new();
    private string label = "";

    public static Recorder Add(GameObject obj, List<string> events, string label)
    {
        var recorder = obj.AddComponent<Recorder>();
        recorder.events = events;
        recorder.label = label;
        return recorder;
    }

    protected override void Awake() => events.Add($"{label}.Awake");

    protected override void OnEnable() => events.Add($"{label}.OnEnable");

    protected override void Start() => events.Add($"{label}.Start");

    protected internal override void Update() => events.Add($"{label}.Update");

    protected override void OnDisable() => events.Add($"{label}.OnDisable");

    protected override void OnDestroy() => events.Add($"{label}.OnDestroy");
}
