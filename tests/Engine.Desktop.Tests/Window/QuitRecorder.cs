/*
 * Lets the host tests see, after the window has closed, how often the quit and pause calls reached
 * a component.
 */
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Desktop.Tests.Window;

/// <summary>Counts the application calls it receives.</summary>
public sealed class QuitRecorder : Component
{
    public int Quits { get; private set; }

    public List<bool> Pauses { get; } = new();

    protected override void OnApplicationQuit() => Quits++;

    protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
}
