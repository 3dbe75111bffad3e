using System.Numerics;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.Desktop.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> against a clock. It keeps the input the script is holding (keys,
/// pointer, stick) for the host to merge with the real devices. Each frame a key or the pointer changes
/// at most once, so a press and a release written at the same moment are still seen as a click.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<InputScriptEvent> events;
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly long[] keyChangedFrame = new long[(int)Key.Count];
    private long frame;
    private long pointerChangedFrame = -1;
    private int next;

    public InputScriptPlayer(InputScript script)
    {
        events = script.Events;
        Array.Fill(keyChangedFrame, -1);
    }

    /// <summary>Whether the script has placed the pointer; from then on it owns the pointer.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Pointer position as fractions of the window.</summary>
    public Vector2 PointerFraction { get; private set; }

    public bool PointerDown { get; private set; }

    public bool HasStick { get; private set; }

    public Vector2 Stick { get; private set; }

    public bool Finished => next >= events.Count;

    public bool IsKeyDown(Key key) => keysDown[(int)key];

    /// <summary>Runs every line due by <paramref name="time"/> (seconds since the first frame), handing screenshots and quits to the host.</summary>
    public void Advance(double time, Action<string> screenshot, Action quit)
    {
        frame++;
        while (next < events.Count && events[next].Time <= time)
        {
            var e = events[next];
            switch (e.Action)
            {
                case InputScriptAction.KeyDown:
                case InputScriptAction.KeyUp:
                    if (keyChangedFrame[(int)e.Key] == frame)
                    {
                        return;
                    }
                    keyChangedFrame[(int)e.Key] = frame;
                    keysDown[(int)e.Key] = e.Action == InputScriptAction.KeyDown;
                    break;
                case InputScriptAction.PointerMove:
                    HasPointer = true;
                    PointerFraction = e.Position;
                    break;
                case InputScriptAction.PointerPress:
                case InputScriptAction.PointerRelease:
                    if (pointerChangedFrame == frame)
                    {
                        return;
                    }
                    pointerChangedFrame = frame;
                    HasPointer = true;
                    if (e.HasPosition)
                    {
                        PointerFraction = e.Position;
                    }
                    PointerDown = e.Action == InputScriptAction.PointerPress;
                    break;
                case InputScriptAction.Stick:
                    HasStick = true;
                    Stick = e.Position;
                    break;
                case InputScriptAction.Screenshot:
                    screenshot(e.Path);
                    break;
                case InputScriptAction.Quit:
                    quit();
                    break;
            }
            next++;
        }
    }
}
