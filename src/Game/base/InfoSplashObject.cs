using System.Collections;
using System.Numerics;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.World;

/// <summary>
/// One floating number or text in the world: shown at a point for a while, then hidden and free again.
/// How it moves while shown belongs to its template (see <see cref="SplashRise"/>).
/// </summary>
public sealed class InfoSplashObject : Component
{
    public UiRect? canvasContainer;
    public Text? splashText;
    public Image? splashIcon;
    public Vector3 infoRotation = new(45f, 180f, 0f);
    public float splashShowTime = 1.5f;
    public float splashFastShowTime = 0.5f;

    private WaitForSeconds? splashShowDelay;
    private WaitForSeconds? splashFastShowDelay;

    /// <summary>The splash is showing and cannot be taken.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>How long the current showing lasts.</summary>
    public float ShowTime { get; private set; }

    /// <summary>The showing is of an amount (the long version with a number), which later gains of its kind may join.</summary>
    public bool ShowsAmount { get; private set; }

    /// <summary>The amount shown, when <see cref="ShowsAmount"/>.</summary>
    public long Amount { get; private set; }

    public Sprite? Icon { get; private set; }

    public Color TextColor { get; private set; }

    /// <summary>Game time the current showing began (or was last joined).</summary>
    public double ShownAt { get; private set; }

    /// <summary>An amount, long: "+4" for gains, the plain number otherwise.</summary>
    public void ShowSplashInfo(Vector3 _position, int _amount, Color _color, Sprite? _icon)
    {
        Play(_position, AmountText(_amount), _color, _icon, lasting: true);
        ShowsAmount = true;
        Amount = _amount;
    }

    /// <summary>
    /// Adds a gain to the amount on show and shows it afresh where it stands ("+1" and "+4" become "+5"),
    /// so pieces of one kind picked up together read as one number.
    /// </summary>
    public void Join(int _amount)
    {
        if (!IsBusy || !ShowsAmount)
        {
            return;
        }
        var total = Amount + _amount;
        var at = Transform.Position;
        // Leaving and showing again restarts the wait and the template's pop and rise.
        GameObject.SetActive(false);
        Play(at, AmountText(total), TextColor, Icon, lasting: true);
        ShowsAmount = true;
        Amount = total;
    }

    /// <summary>A hit or a heal, short: "-12" for damage, "+1" for a heal (a negative amount), nothing for 0.</summary>
    public void ShowSplashInfo(Vector3 _position, int _amount, Color _color)
    {
        if (_amount == 0)
        {
            return;
        }
        Play(_position, _amount > 0 ? "-" + Number(_amount) : "+" + Number(-(long)_amount), _color, null, lasting: false);
    }

    /// <summary>A text, long.</summary>
    public void ShowSplashInfo(Vector3 _position, string _text, Color _color, Sprite? _icon) => Play(_position, _text, _color, _icon, lasting: true);

    protected override void Awake()
    {
        splashShowDelay = new WaitForSeconds(splashShowTime);
        splashFastShowDelay = new WaitForSeconds(splashFastShowTime);
        if (canvasContainer != null)
        {
            canvasContainer.Transform.LocalRotation = MathUtil.Euler(infoRotation);
        }
        // A splash first woken by its own showing stays up; every other one starts hidden.
        if (!IsBusy)
        {
            GameObject.SetActive(false);
        }
    }

    private void Play(Vector3 position, string text, Color color, Sprite? icon, bool lasting)
    {
        ShowsAmount = false;
        Icon = icon;
        TextColor = color;
        ShownAt = Time.Time;
        Transform.Position = position;
        if (splashText != null)
        {
            splashText.Value = text;
            splashText.Color = color;
        }
        if (splashIcon != null)
        {
            splashIcon.Sprite = icon;
            splashIcon.GameObject.SetActive(icon != null);
        }
        IsBusy = true;
        ShowTime = lasting ? splashShowTime : splashFastShowTime;
        GameObject.SetActive(true);
        StartRoutine(ShowFor(lasting ? splashShowDelay! : splashFastShowDelay!));
    }

    private IEnumerator ShowFor(WaitForSeconds wait)
    {
        yield return wait;
        GameObject.SetActive(false);
        IsBusy = false;
    }

    private static string Number(long value) => NumberText.Of(value);

    private static string AmountText(long amount) => amount > 0 ? "+" + Number(amount) : Number(amount);
}
