using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// The joystick's canvas: shows the stick while the game panel is up and hides it behind the purchase
/// panels. Hiding only makes it transparent; whether the hero may move is the hero's own decision.
/// </summary>
public sealed class JoyPanelController : Component
{
    public Canvas? joyCanvas;
    public Image? joyImage;
    public Image? canvasImage;
    public FloatingJoystick? joystick;

    private CameraController? cameraController;
    private bool subscribed;

    public FloatingJoystick? GetJoystick => joystick;

    /// <summary>True while the stick is drawn.</summary>
    public bool IsShown { get; private set; }

    public void Construct(CameraController _cameraController) => cameraController = _cameraController;

    public void SwitchJoyReaction(bool _needShow)
    {
        IsShown = _needShow;
        var alpha = _needShow ? 1f : 0f;
        if (joyImage != null)
        {
            joyImage.Color = joyImage.Color.WithAlpha(alpha);
        }
        if (canvasImage != null)
        {
            canvasImage.Color = canvasImage.Color.WithAlpha(alpha);
        }
    }

    public void WarheadReaction(bool _showWarhead) => SwitchJoyReaction(!_showWarhead);

    protected override void Awake() => SwitchJoyReaction(false);

    protected override void OnEnable()
    {
        if (subscribed)
        {
            return;
        }
        subscribed = true;
        GameManager.LevelStartAction += ShowOnLevelStart;
        UIController.ShowUIPanelAloneAction += PanelShown;
    }

    protected override void OnDestroy()
    {
        GameManager.LevelStartAction -= ShowOnLevelStart;
        UIController.ShowUIPanelAloneAction -= PanelShown;
    }

    private void ShowOnLevelStart() => SwitchJoyReaction(true);

    private void PanelShown(UIPanelType type)
    {
        switch (type)
        {
            case UIPanelType.Upgrade:
            case UIPanelType.Booster:
            case UIPanelType.Mercenary:
                SwitchJoyReaction(false);
                break;
            case UIPanelType.Game:
                SwitchJoyReaction(true);
                break;
        }
    }
}
