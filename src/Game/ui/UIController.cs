using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.UserInterface;

/// <summary>
/// Switches the interface's full-screen panels. Anyone asks for a panel through the two static events;
/// the panels register themselves, in the order they are created, and are never removed.
/// </summary>
public sealed class UIController : Component
{
    private static readonly List<IInterfacePanel> Panels = new();

    /// <summary>Show the panel of this type and hide every other one.</summary>
    public static event Action<UIPanelType>? ShowUIPanelAloneAction;

    /// <summary>Show the panel of this type on top of what is shown.</summary>
    public static event Action<UIPanelType>? ShowUIPanelAlongAction;

    public static IReadOnlyList<IInterfacePanel> InterfacePanels => Panels;

    public static void RaiseShowUIPanelAlone(UIPanelType type) => ShowUIPanelAloneAction?.Invoke(type);

    public static void RaiseShowUIPanelAlong(UIPanelType type) => ShowUIPanelAlongAction?.Invoke(type);

    public static void Register(IInterfacePanel panel) => Panels.Add(panel);

    /// <summary>Forgets every panel; for a fresh interface in the next world (tests, a restarted game).</summary>
    public static void ClearPanels() => Panels.Clear();

    /// <summary>Every panel is touched: the one of the type is shown, all others hidden.</summary>
    public void ShowPanelAlone(UIPanelType _uIPanelType)
    {
        for (var i = 0; i < Panels.Count; i++)
        {
            if (Panels[i].UIPanelType == _uIPanelType)
            {
                Panels[i].Show();
            }
            else
            {
                Panels[i].Hide();
            }
        }
    }

    public void ShowPanelAlong(UIPanelType _uIPanelType)
    {
        for (var i = 0; i < Panels.Count; i++)
        {
            if (Panels[i].UIPanelType == _uIPanelType)
            {
                Panels[i].Show();
                return;
            }
        }
    }

    protected override void OnEnable()
    {
        ShowUIPanelAloneAction += ShowPanelAlone;
        ShowUIPanelAlongAction += ShowPanelAlong;
    }

    protected override void OnDisable()
    {
        ShowUIPanelAloneAction -= ShowPanelAlone;
        ShowUIPanelAlongAction -= ShowPanelAlong;
    }

    protected override void OnDestroy() => ClearPanels();
}
