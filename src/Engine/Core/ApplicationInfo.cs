namespace Delvehold.Engine.Core;

/// <summary>
/// What the running application says about itself: its version, and whether the screen may dim or sleep
/// while it runs; and the game's way to ask it to end. The backend honours <see cref="KeepScreenOn"/>
/// where the platform allows it.
/// </summary>
public sealed class ApplicationInfo
{
    private bool keepScreenOn;

    /// <summary>The version shown to players, such as "1.0.0".</summary>
    public string Version { get; set; } = "0.0.0";

    /// <summary>Asks the platform never to dim or sleep the screen while the game runs.</summary>
    public bool KeepScreenOn
    {
        get => keepScreenOn;
        set
        {
            if (keepScreenOn == value)
            {
                return;
            }
            keepScreenOn = value;
            KeepScreenOnChanged?.Invoke(value);
        }
    }

    /// <summary>Raised for the backend when <see cref="KeepScreenOn"/> changes.</summary>
    public event Action<bool>? KeepScreenOnChanged;

    /// <summary>Raised for the backend when the game asks to end; the backend quits the usual way (saving first).</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the backend to end the application after the current frame; nothing happens without a backend.</summary>
    public void Quit() => QuitRequested?.Invoke();
}
