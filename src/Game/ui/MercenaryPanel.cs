/*
 * Sells squad members one at a time and keeps the panel's texts, price and button in step with the
 * player's record. SetPanelState is the single place that turns the record into what is on screen;
 * Show runs it on opening and Buy runs it after a sale or a refused click. The two share
 * currentCost: SetPanelState sets it while there is room in the squad, and Buy checks and charges
 * that same value, so the panel must be filled before a click can charge a real price.
 */
using System.Globalization;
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
/// The recruitment room's panel: hire one more mercenary for coins. Each one already in the squad makes
/// the next dearer by the balance's factor; once the squad is full the panel shows its max marker.
/// </summary>
public sealed class MercenaryPanel : PurchasePanel
{
    public PlayerStorage? playerStorage;
    public GameStorage? gameStorage;
    public GameObject? max;
    public Button? buyButton;
    public TechResourceViewer? resourceViewer;
    public Text? additionalText;
    public Text? squadText;
    public Text? statsText;
    public Transform? portrait;
    public string squadFormat = "In your squad: {0} / {1}";
    public string statsFormat = "{0} hit points · {1} damage";
    /// <summary>
    /// Holds zero coins until the first fill, and keeps its last value once the squad is full.
    /// </summary>
    public ResourceUnit currentCost = new(ResourceType.Coin, 0);

    private Action? buy;

    public MercenaryPanel() => uiPanelType = UIPanelType.Mercenary;

    public override RoomType Room => RoomType.RecruitmentRoom;

    /// <summary>
    /// Read from the marker's own state, so it is only as fresh as the last SetPanelState, and
    /// false when no marker is assigned.
    /// </summary>
    public bool IsFull => max?.ActiveSelf ?? false;

    /// <summary>The price of the next recruit: the base price of the squad's level, times the factor once per recruit held, cut to whole coins.</summary>
    public static int MercenaryPrice(GameStorage storage, int mercenaryLevel, int hired) =>
        (int)(MathF.Pow(storage.GameBaseParameters.MercenaryFactor, hired) * storage.GetMercenaryCost(mercenaryLevel));

    public override void Show()
    {
        base.Show();
        SetPanelState();
    }

    /// <summary>
    /// Without a player or storage it returns early, leaving the previous display untouched.
    /// </summary>
    public void SetPanelState()
    {
        var player = playerStorage?.ConcretePlayer;
        if (player == null || gameStorage == null)
        {
            return;
        }
        var hired = player.PlayerMercenaries;
        var most = gameStorage.GameBaseParameters.MercenariesMaximumCount;
        var level = player.CheckTechnology(TechnologyType.MercenaryLevel);
        SetText(squadText, string.Format(CultureInfo.InvariantCulture, squadFormat, hired, most));
        SetText(statsText, string.Format(CultureInfo.InvariantCulture, statsFormat, gameStorage.GetMercenaryHP(level), gameStorage.GetMercenaryPower(level)));
        if (hired < most)
        {
            SetShown(additionalText?.GameObject, true);
            SetShown(resourceViewer?.GameObject, true);
            SetShown(max, false);
            // With a factor of 1.5, a level cost of 100 and two already hired, this gives 1.5 ×
            // 1.5 × 100 = 225 coins.
            currentCost = new ResourceUnit(ResourceType.Coin, MercenaryPrice(gameStorage, level, hired));
            resourceViewer?.ShowResource(currentCost);
            var affordable = player.HaveResources(currentCost);
            if (buyButton != null)
            {
                buyButton.Interactable = affordable;
            }
            resourceViewer?.SetActive(affordable);
            return;
        }
        if (buyButton != null)
        {
            buyButton.Interactable = false;
        }
        SetShown(max, true);
        SetShown(additionalText?.GameObject, false);
        SetShown(resourceViewer?.GameObject, false);
    }

    protected override void Awake()
    {
        base.Awake();
        buy ??= Buy;
        Wire(buyButton, buy);
    }

    private void Buy()
    {
        var player = playerStorage?.ConcretePlayer;
        if (player == null || gameStorage == null)
        {
            return;
        }
        if (player.PlayerMercenaries >= gameStorage.GameBaseParameters.MercenariesMaximumCount || !player.HaveResources(currentCost))
        {
            // Something changed since the panel was filled: show the truth instead of selling.
            SetPanelState();
            return;
        }
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, ClickPulse);
        // Must come before SetPanelState, which overwrites currentCost with the next recruit's
        // price.
        player.GetResource(currentCost);
        player.AddMercenary();
        GameManager.RaisePurchase();
        SoundManager.RaisePlaySomeSoundOnce(SoundType.RecruitHired);
        if (portrait != null)
        {
            Pop(portrait);
        }
        // The larger squad raises the price or fills the last place, so the button and marker are
        // worked out again.
        SetPanelState();
    }

    /// <summary>
    /// A purchase may have left the portrait's pop still running.
    /// </summary>
    protected override void OnDestroy() => portrait?.KillTweens();
}
