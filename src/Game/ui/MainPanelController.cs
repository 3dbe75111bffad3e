using CodeBase.CommonCode;

namespace CodeBase.UserInterface;

/// <summary>The main menu panel: shown and hidden like any plain panel.</summary>
public sealed class MainPanelController : InterfacePanel
{
    public MainPanelController() => uiPanelType = UIPanelType.Main;
}
