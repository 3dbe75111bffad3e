using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// The loading panel shown at start: the build version and a bar that fills over <see cref="fillingTime"/>;
/// when it is full the saved player is loaded, which lets the game go on to the base.
/// </summary>
public sealed class PromoPanelController : InterfacePanel
{
    public PlayerStorage? playerStorageSO;
    public Slider? loadingSlider;
    public float fillingTime = 2f;
    public Text? buildVersionText;
    public string builVersionPrefixString = "ver.";

    public PromoPanelController() => uiPanelType = UIPanelType.Promo;

    public override void Show()
    {
        ShowVersion();
        base.Show();
        if (loadingSlider == null)
        {
            playerStorageSO?.LoadPlayer();
            return;
        }
        var slider = loadingSlider;
        slider.Value = 0f;
        World.GetSystem<TweenSystem>()
            .To(slider, () => slider.Value, v => slider.Value = v, 1f, fillingTime)
            .OnComplete(() => playerStorageSO?.LoadPlayer());
    }

    protected override void Awake()
    {
        base.Awake();
        ShowVersion();
    }

    private void ShowVersion()
    {
        if (buildVersionText != null)
        {
            buildVersionText.Value = builVersionPrefixString + World.Application.Version;
        }
    }
}
