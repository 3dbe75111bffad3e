namespace Delvehold.Engine.Desktop.Platform;

/// <summary>The system's own way of holding off the screen saver and the display's sleep.</summary>
public interface IDisplaySleep : IDisposable
{
    /// <summary>Keeps the display awake until <see cref="Allow"/>.</summary>
    void Hold();

    /// <summary>Lets the display blank and sleep by the desktop's own settings again.</summary>
    void Allow();

    /// <summary>Counts as the person's activity: the idle timer starts over, as a key press would.</summary>
    void Activity();
}
