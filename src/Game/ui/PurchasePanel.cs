using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.Tutorial;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.UserInterface;

/// <summary>
/// A room's shop panel: its rows live in the container and fill themselves when it is shown. Closing
/// it (the close button, or Escape or the pad's back button through its focus group) tells the tutorial
/// the room was visited and goes back to the game display.
/// </summary>
public abstract class PurchasePanel : InterfacePanel
{
    public const long ClickPulse = 30;

    public Button? closeButton;

    /// <summary>The keyboard and pad focus over the panel's buttons; it lives on the container, so it works while the panel shows.</summary>
    public FocusGroup? focusGroup;

    private TutorialSystem? tutorialSystem;
    private Action? close;

    /// <summary>The room whose visit closing this panel reports.</summary>
    public abstract RoomType Room { get; }

    public void Construct(TutorialSystem _tutorialSystem) => tutorialSystem = _tutorialSystem;

    public void Close()
    {
        tutorialSystem?.RaiseFinishTutorialRoomStep(TutorialType.RoomInteractFirst, Room);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, ClickPulse);
        UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
    }

    protected override void Awake()
    {
        base.Awake();
        close ??= Close;
        Wire(closeButton, close);
        if (focusGroup != null)
        {
            focusGroup.OnCancel.RemoveAllListeners();
            focusGroup.OnCancel.AddListener(close);
        }
    }

    /// <summary>Gives a button this one listener, dropping any it had.</summary>
    protected static void Wire(Button? button, Action listener)
    {
        if (button == null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(listener);
    }
}
