/*
 * Fills one booster row from the storage and sells its two variants. ConfigureInfo is the single
 * path that redraws the row: it looks both units up again, writes their texts and prices, then
 * lets ConfigureButton either offer both or withdraw them behind the marker. It runs when the row
 * is enabled, when the manager reports a booster started or stopped, and when Buy finds that a
 * sale is no longer possible. Construct must hand over the manager before the row is enabled,
 * because only OnEnable subscribes to it.
 */
using System.Globalization;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;
using SoundManagerCode;
using static CodeBase.UserInterface.Widgets;

namespace CodeBase.UserInterface;

/// <summary>
/// One row of the booster panel: a kind of booster with its normal and premium variant, each with its
/// strength, how long it lasts and a buy button with its price. While any booster works, the row shows
/// only its marker: the working one says so, the others that one booster works at a time.
/// </summary>
public sealed class BoosterViewer : Component
{
    public BoosterType boosterType;
    public PlayerStorage? playerStorage;
    public BoosterStorage? boosterStorage;
    public Text? boosterName;
    public Image? boosterIcon;
    public GameObject? maxButton;
    public Text? maxText;
    public string workingString = "Working now";
    public string busyString = "Another booster is working";
    public Button? firstActionButton;
    public TechResourceViewer? firstResViewer;
    public Text? firstAddText;
    public Text? firstTimeText;
    public Button? secondActionButton;
    public TechResourceViewer? secondResViewer;
    public Text? secondAddText;
    public Text? secondTimeText;
    /// <summary>
    /// Looked up anew by each ConfigureInfo; while one is null, its texts are empty and its button
    /// cannot be pressed.
    /// </summary>
    public BoosterUnit? firstBooster;
    public BoosterUnit? secondBooster;

    private BoosterManager? boosterManager;
    /// <summary>
    /// Kept so that enabling and refilling the row reuse one delegate instead of creating a new one
    /// each time; the two buy actions below are kept for the same reason.
    /// </summary>
    private Action<BoosterUnit>? refresh;
    private Action? buyFirst;
    private Action? buySecond;

    public void Construct(BoosterManager _boosterManager) => boosterManager = _boosterManager;

    /// <summary>The text of a strength: per minute for regeneration, percent for speed, points for power; none for other kinds.</summary>
    public static string StrengthText(BoosterType type, float index)
    {
        // Invariant formatting keeps the decimal point whatever the system language: a
        // regeneration of 0.5 reads "0.5/min", a speed of 20 reads "+20%".
        var value = index.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            BoosterType.Regeneration => string.Format(CultureInfo.InvariantCulture, "{0}/min", value),
            BoosterType.MoveSpeed => string.Format(CultureInfo.InvariantCulture, "+{0}%", value),
            BoosterType.ExtraPower => string.Format(CultureInfo.InvariantCulture, "+{0}", value),
            _ => "",
        };
    }

    /// <summary>How long a booster works: "45 s" under a minute, "1:30 min" from a minute on.</summary>
    public static string DurationText(int seconds) =>
        seconds < 60
            ? string.Format(CultureInfo.InvariantCulture, "{0} s", seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00} min", seconds / 60, seconds % 60);

    public void ConfigureInfo()
    {
        if (boosterStorage == null)
        {
            return;
        }
        firstBooster = boosterStorage.GetBooster(BoosterClass.Normal, boosterType);
        secondBooster = boosterStorage.GetBooster(BoosterClass.Premium, boosterType);
        if (boosterIcon != null)
        {
            // Both variants share the normal unit's icon; without a normal unit the icon is
            // cleared.
            boosterIcon.Sprite = firstBooster?.BoosterIcon;
        }
        if (firstBooster != null)
        {
            firstResViewer?.ShowResource(firstBooster.GetBoosterCost);
        }
        if (secondBooster != null)
        {
            secondResViewer?.ShowResource(secondBooster.GetBoosterCost);
        }
        // Texts come before the buttons, and both read the two units fetched above, so the lookup
        // has to stay first.
        ShowPresentValue();
        ConfigureButton();
    }

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        if (boosterManager != null)
        {
            // Both events lead to the same full refill, since a booster of any kind starting or
            // stopping changes what this row may offer.
            boosterManager.StartBoosterAction += refresh;
            boosterManager.StopBoosterAction += refresh;
        }
        ConfigureInfo();
    }

    protected override void OnDisable()
    {
        if (boosterManager != null && refresh != null)
        {
            // Mirrors OnEnable; a subscription left behind would keep refilling a disabled row,
            // and the next enable would add a second one.
            boosterManager.StartBoosterAction -= refresh;
            boosterManager.StopBoosterAction -= refresh;
        }
    }

    /// <summary>
    /// Ends tweens on the row's own transform, the one Buy passes to Pop, so that none outlives the
    /// row.
    /// </summary>
    protected override void OnDestroy() => Transform.KillTweens();

    /// <summary>
    /// The unit that started or stopped is ignored: ConfigureButton asks the manager for the
    /// current state instead.
    /// </summary>
    private void Refresh(BoosterUnit _boosterUnit) => ConfigureInfo();

    private void ShowPresentValue()
    {
        if (boosterName != null)
        {
            boosterName.Value = firstBooster?.BoosterName ?? "";
        }
        SetText(firstAddText, firstBooster == null ? "" : StrengthText(boosterType, firstBooster.GetBoosterIndex));
        SetText(secondAddText, secondBooster == null ? "" : StrengthText(boosterType, secondBooster.GetBoosterIndex));
        // From a minute on, the text counts minutes without ever turning to hours: 45 gives "45
        // s", 90 gives "1:30 min", 3600 gives "60:00 min".
        SetText(firstTimeText, firstBooster == null ? "" : DurationText(firstBooster.GetWorkingTime));
        SetText(secondTimeText, secondBooster == null ? "" : DurationText(secondBooster.GetWorkingTime));
    }

    private void ConfigureButton()
    {
        var player = playerStorage?.ConcretePlayer;
        if (boosterManager == null || player == null)
        {
            // Without a manager or a player neither state can be decided, so buttons and marker
            // stay as they were.
            return;
        }
        if (boosterManager.CanGetBooster)
        {
            SetShown(maxButton, false);
            buyFirst ??= BuyFirst;
            buySecond ??= BuySecond;
            Offer(player, firstBooster, firstActionButton, firstResViewer, firstAddText, firstTimeText, buyFirst);
            Offer(player, secondBooster, secondActionButton, secondResViewer, secondAddText, secondTimeText, buySecond);
            return;
        }
        Withdraw(firstActionButton, firstResViewer, firstAddText, firstTimeText);
        Withdraw(secondActionButton, secondResViewer, secondAddText, secondTimeText);
        SetShown(maxButton, true);
        // Compares the kind only, so the row says it is working whichever of its two variants
        // runs. With no current booster the comparison is false and the busy text is used.
        var working = boosterManager.CurrentBooster?.GetBoosterType == boosterType;
        SetText(maxText, working ? workingString : busyString);
    }

    /// <summary>
    /// Shows one variant for sale. The price and texts appear even when there is no button, and a
    /// missing or unaffordable unit leaves the button visible but not pressable.
    /// </summary>
    private static void Offer(Player player, BoosterUnit? unit, Button? button, TechResourceViewer? price, Text? value, Text? time, Action buy)
    {
        SetShown(price?.GameObject, true);
        SetShown(value?.GameObject, true);
        SetShown(time?.GameObject, true);
        if (button == null)
        {
            return;
        }
        SetShown(button.GameObject, true);
        var affordable = unit != null && player.HaveResources(unit.GetBoosterCost);
        button.Interactable = affordable;
        price?.SetActive(affordable);
        // Each refill passes here again, so the old listener goes first; otherwise one click would
        // buy several times.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(buy);
    }

    /// <summary>
    /// The reverse of Offer: hides one variant and drops its buy listener, so nothing can be bought
    /// through it until Offer wires it again.
    /// </summary>
    private static void Withdraw(Button? button, TechResourceViewer? price, Text? value, Text? time)
    {
        SetShown(price?.GameObject, false);
        if (button != null)
        {
            button.Interactable = false;
            button.OnClick.RemoveAllListeners();
            SetShown(button.GameObject, false);
        }
        SetShown(value?.GameObject, false);
        SetShown(time?.GameObject, false);
    }

    private void BuyFirst() => Buy(firstBooster);

    private void BuySecond() => Buy(secondBooster);

    /// <summary>
    /// Checks everything again at the moment of the click, because the player's resources may have
    /// changed since Offer set the button, and no event here reports that.
    /// </summary>
    private void Buy(BoosterUnit? unit)
    {
        var player = playerStorage?.ConcretePlayer;
        if (unit == null || player == null || boosterManager == null)
        {
            return;
        }
        if (!boosterManager.CanGetBooster || !player.HaveResources(unit.GetBoosterCost))
        {
            // Something changed since the row was filled: show the truth instead of selling.
            ConfigureInfo();
            return;
        }
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, PurchasePanel.ClickPulse);
        // The cost is settled before the booster is activated, and both happen only after the
        // affordability check above has passed.
        player.GetResource(unit.GetBoosterCost);
        boosterManager.RaiseActivateBooster(unit);
        GameManager.RaisePurchase();
        SoundManager.RaisePlaySomeSoundOnce(SoundType.Upgrade);
        Pop(Transform);
    }
}
