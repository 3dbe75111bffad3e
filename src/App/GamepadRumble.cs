using CodeBase.Effects;
using Delvehold.Engine.Desktop;

namespace Delvehold.App;

/// <summary>
/// The game's gamepad rumble, played by the window's host. The game-wide services are made before the
/// window exists, so the host is handed over once it does; until then a pulse rumbles nothing.
/// </summary>
internal sealed class GamepadRumble : IGamepadRumble
{
    public DesktopHost? Host { get; set; }

    public void Rumble(long milliseconds) => Host?.Vibrate(milliseconds);

    public void Stop() => Host?.StopVibration();
}
