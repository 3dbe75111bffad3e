using CodeBase.CommonCode;

namespace CodeBase.UserInterface;

/// <summary>A full-screen panel that <see cref="UIController"/> shows and hides by its type.</summary>
public interface IInterfacePanel
{
    UIPanelType UIPanelType { get; }

    void Show();

    void Hide();

    /// <summary>Joins <see cref="UIController.InterfacePanels"/>; called once, when the panel is created.</summary>
    void Init();
}
