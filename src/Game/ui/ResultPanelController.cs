using CodeBase.CommonCode;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.UserInterface;

/// <summary>The result panel: plays the defeat sound when shown; its button only closes it.</summary>
public sealed class ResultPanelController : InterfacePanel
{
    public Button? playAgainButton;

    public ResultPanelController() => uiPanelType = UIPanelType.LevelResult;

    public override void Show()
    {
        base.Show();
        ShowPanel();
    }

    public void ShowPanel() => SoundManager.RaisePlaySomeSoundOnce(SoundType.Defeat);

    public void PrepareButton()
    {
        if (playAgainButton == null)
        {
            return;
        }
        playAgainButton.OnClick.RemoveAllListeners();
        playAgainButton.OnClick.AddListener(PlayAgain);
    }

    protected override void Awake()
    {
        base.Awake();
        PrepareButton();
    }

    private void PlayAgain()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        Hide();
    }
}
