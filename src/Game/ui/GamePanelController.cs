using CodeBase.CommonCode;

namespace CodeBase.UserInterface;

/// <summary>The in-game display shown while the hero walks about.</summary>
public sealed class GamePanelController : InterfacePanel
{
    public GamePanelController() => uiPanelType = UIPanelType.Game;
}
