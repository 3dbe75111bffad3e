using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// The small health bar a unit carries: its fill and colour follow the hit points, and a full bar goes
/// away a moment after it fills so healthy units stay uncluttered.
/// </summary>
public sealed class StatusBarController : Component
{
    public Gradient barGradient = Gradient.Between(new Color(0.9f, 0.25f, 0.2f), new Color(0.35f, 0.85f, 0.35f));
    public float interactionTime = 0.1f;
    public bool hideIfFool = true;
    public float timeToHide = 1f;
    public GameObject? sliderContainer;
    public Image? barImage;
    public Slider? barSlider;
    public Text? hpText;
    public GameObject? levelIcon;
    public Text? levelText;
    public GameObject? splashContainer;
    public GameObject? splashText;
    public Transform? splashTransform;
    public int maximumParameter;

    private Action? hideAction;

    /// <summary>Whether the bar is on screen.</summary>
    public bool IsBarShown => sliderContainer?.ActiveSelf ?? false;

    public void Init(int _maximumParameter, int _level)
    {
        maximumParameter = _maximumParameter;
        levelIcon?.SetActive(false);
        if (levelText != null)
        {
            levelText.Value = NumberText.Of(_level);
        }
        SetStatusBar(_maximumParameter);
    }

    public void SetStatusBar(int _currentParameter)
    {
        var p = maximumParameter == 0 ? 0f : (float)_currentParameter / maximumParameter;
        if (barImage != null)
        {
            barImage.Color = barGradient.Evaluate(p);
        }
        if (barSlider != null)
        {
            barSlider.KillTweens();
            barSlider.TweenValue(p, interactionTime);
            // A hit that comes while a full bar waits to hide keeps the bar up.
            barSlider.Transform.KillTweens();
        }
        if (hpText != null)
        {
            hpText.Value = NumberText.Of(_currentParameter);
        }
        if (p < 1f || !hideIfFool)
        {
            ShowSlider();
            return;
        }
        if (barSlider == null)
        {
            HideStatusBar();
            return;
        }
        hideAction ??= HideStatusBar;
        barSlider.Transform.TweenScaleX(1f, timeToHide).OnComplete(hideAction);
    }

    public void ChangeLevel(int _level)
    {
        levelIcon?.SetActive(false);
        if (levelText != null)
        {
            levelText.Value = NumberText.Of(_level);
        }
    }

    public void ShowSlider() => sliderContainer?.SetActive(true);

    public void HideStatusBar() => sliderContainer?.SetActive(false);

    /// <summary>A number that pops off the bar: shrinks and rises over a second, then resets.</summary>
    public void ShowSplash()
    {
        if (splashText == null || splashText.ActiveSelf)
        {
            return;
        }
        splashText.SetActive(true);
        if (splashTransform == null)
        {
            return;
        }
        var splash = splashTransform;
        splash.TweenScale(0f, 1f).SetEase(Ease.InCirc);
        splash.TweenLocalMoveY(100f, 1f).OnComplete(() =>
        {
            splashText.SetActive(false);
            splash.LocalScale = System.Numerics.Vector3.One;
            var position = splash.LocalPosition;
            splash.LocalPosition = new System.Numerics.Vector3(position.X, 0f, position.Z);
        });
    }

    protected override void Awake() => splashText?.SetActive(false);

    protected override void OnDestroy()
    {
        barSlider?.KillTweens();
        barSlider?.Transform.KillTweens();
        splashTransform?.KillTweens();
    }
}
