using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.UserInterface;

/// <summary>
/// The usual panel: showing activates its container, hiding deactivates it, and it joins the panel list
/// when it is created.
/// </summary>
public abstract class InterfacePanel : Component, IInterfacePanel
{
    public UIPanelType uiPanelType;
    public GameObject? panelContainer;

    public UIPanelType UIPanelType => uiPanelType;

    public bool IsShown => panelContainer?.ActiveSelf ?? false;

    public virtual void Show() => panelContainer?.SetActive(true);

    public virtual void Hide() => panelContainer?.SetActive(false);

    public void Init() => UIController.Register(this);

    protected override void Awake() => Init();
}
