/*
 * Fills one upgrade row from the player's level and the technology catalogue, and sells the next
 * level. ConfigureInfo runs on enable and on the static Player.ChangeTechAction event; it caches
 * the technology, then calls SetPrice, ShowPresentValue and ConfigureButton in that order. The
 * order matters because the later steps hide what the earlier ones showed and read the cost that
 * SetPrice stored. A click reaches Buy, which works from the same cached fields and checks them
 * again before spending.
 */
using System.Globalization;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.Technologies;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;
using SoundManagerCode;
using static CodeBase.UserInterface.Widgets;

namespace CodeBase.UserInterface;

/// <summary>
/// One row of the upgrade panel: a technology's name, icon and level, what it gives now and what the
/// next level adds, and a buy button with the next level's price, usable only while it can be paid.
/// At the highest level the button gives way to a max marker. The row fills itself whenever it is shown
/// and whenever any technology changes.
/// </summary>
public sealed class SkillViewer : Component
{
    public TechnologyType viewerTechnologyType;
    public PlayerStorage? playerStorage;
    public TechnologyStorage? technologyStorage;
    public GameStorage? gameStorage;
    public Text? techName;
    public Image? techIcon;
    public Text? techLevel;
    public Text? presentValue;
    public Text? additionalValue;
    public Text? thirdText;
    public string levelPrefix = "Level";
    public string newString = "New";
    public string thirdString = "Open the Barracks first";
    public Button? actionButton;
    public GameObject? maxButton;
    public TechResourceViewer? resViewer;

    private TechnologyUnit? concreteUnit;
    private Technology? playerTechnology;
    /// <summary>
    /// Replaced only while a next level exists. At the maximum it keeps the last price, which is
    /// why Buy checks the level as well as the cost.
    /// </summary>
    private ResourceUnit? techCost;
    private string tmpString = "";
    /// <summary>
    /// One kept delegate instance serves both subscribing and unsubscribing, and re-enabling
    /// creates no new one.
    /// </summary>
    private Action<TechnologyType>? changeTech;
    private Action? buy;

    public TechnologyUnit? ConcreteUnit => concreteUnit;

    public Technology? PlayerTechnology => playerTechnology;

    public ResourceUnit? TechCost => techCost;

    /// <summary>The last gain text, " (+n)".</summary>
    public string GainText => tmpString;

    public void ConfigureInfo()
    {
        var player = playerStorage?.ConcretePlayer;
        concreteUnit = technologyStorage?.GetTech(viewerTechnologyType);
        // Without a player or a catalogue entry the row stops here and its widgets keep what they
        // last showed.
        if (player == null || concreteUnit == null)
        {
            return;
        }
        playerTechnology = player.GetPlayerTechnology(viewerTechnologyType);
        SetText(techName, concreteUnit.TechnologyName);
        // Both are reset first because the row may last have been filled at the maximum or with
        // its room shut; the steps below hide the button again where needed.
        SetShown(actionButton?.GameObject, true);
        SetShown(maxButton, false);

        var level = player.CheckTechnology(viewerTechnologyType);
        var atMaximum = concreteUnit.IsMaximal(level);
        // Level 0 means not bought yet and reads as newString, while level 3 reads "Level 3" with
        // the default prefix.
        if (level >= 1)
        {
            SetText(techLevel, string.Format(CultureInfo.InvariantCulture, "{0} {1}", levelPrefix, level));
            if (atMaximum)
            {
                SetShown(actionButton?.GameObject, false);
                SetShown(maxButton, true);
                SetShown(additionalValue?.GameObject, false);
            }
        }
        else
        {
            SetShown(additionalValue?.GameObject, true);
            SetText(techLevel, newString);
        }
        // The price comes first: a shut room must be able to hide the tag that SetPrice shows, and
        // the button compares the player's holdings with the cost stored here.
        SetPrice(level, atMaximum);
        var offered = ShowPresentValue(level);
        ConfigureButton(player, atMaximum, offered);
    }

    protected override void OnEnable()
    {
        changeTech ??= ChangeTechReaction;
        // The event is static and would keep calling a disabled row, so OnDisable has to detach
        // the same delegate.
        Player.ChangeTechAction += changeTech;
        SetShown(thirdText?.GameObject, false);
        ConfigureInfo();
    }

    protected override void OnDisable()
    {
        if (changeTech != null)
        {
            Player.ChangeTechAction -= changeTech;
        }
    }

    /// <summary>
    /// A purchase pop may still be scaling the row when it is destroyed.
    /// </summary>
    protected override void OnDestroy() => Transform.KillTweens();

    private void ChangeTechReaction(TechnologyType _technologyType) => ConfigureInfo();

    private void SetPrice(int level, bool atMaximum)
    {
        if (resViewer == null || concreteUnit == null)
        {
            return;
        }
        // Returns before asking for a cost, since no level follows the maximum.
        if (atMaximum)
        {
            resViewer.GameObject.SetActive(false);
            return;
        }
        // Activated before ShowResource, which may hide the tag again when the resource has no
        // icon.
        resViewer.GameObject.SetActive(true);
        techCost = concreteUnit.GetNextLevelCost(level);
        resViewer.ShowResource(techCost);
    }

    /// <summary>Writes the present value and the gain; false when the row has nothing to sell yet (its room is shut).</summary>
    private bool ShowPresentValue(int level)
    {
        if (concreteUnit == null || gameStorage == null)
        {
            // With no values to show, the row still counts as on offer, so the button depends on
            // the price alone.
            return true;
        }
        // A default for every technology; the weapon case replaces it with its tier's icon.
        SetIcon(concreteUnit.GetIcon(0));
        string gain;
        switch (viewerTechnologyType)
        {
            case TechnologyType.HealthAmount:
                SetText(presentValue, Number(gameStorage.GetPlayerHP(level)));
                // The gain is the next level's value minus the present one: 100 now and 120 next
                // gives 20. It is computed at the maximum too, although the text is hidden then,
                // so the lookup is also asked for one level past the last.
                gain = Number(gameStorage.GetPlayerHP(level + 1) - gameStorage.GetPlayerHP(level));
                break;
            case TechnologyType.Weapon:
                SetIcon(concreteUnit.GetIcon(WeaponIconIndex(level)));
                SetText(presentValue, Number(gameStorage.GetPlayerPower(level)));
                gain = Number(gameStorage.GetPlayerPower(level + 1) - gameStorage.GetPlayerPower(level));
                break;
            case TechnologyType.AttackDistance:
                var distance = gameStorage.GetPlayerAttackDistance(level);
                // Under the invariant culture "F" means two decimals, the same as "F2" below, so
                // 2.5 reads "2.50" in both texts.
                SetText(presentValue, distance.ToString("F", CultureInfo.InvariantCulture));
                gain = (gameStorage.GetPlayerAttackDistance(level + 1) - distance).ToString("F2", CultureInfo.InvariantCulture);
                break;
            case TechnologyType.MercenaryLevel:
                // A missing player storage gives null here and counts as a shut room.
                if (playerStorage?.ConcretePlayer.IsRoomOpened(RoomType.RecruitmentRoom) != true)
                {
                    SetText(thirdText, thirdString);
                    SetShown(thirdText?.GameObject, true);
                    SetShown(presentValue?.GameObject, false);
                    SetShown(additionalValue?.GameObject, false);
                    SetShown(resViewer?.GameObject, false);
                    return false;
                }
                // Undoes the shut-room look, which an earlier fill may have left behind.
                SetShown(thirdText?.GameObject, false);
                SetShown(presentValue?.GameObject, true);
                SetShown(additionalValue?.GameObject, !concreteUnit.IsMaximal(level));
                SetShown(resViewer?.GameObject, !concreteUnit.IsMaximal(level));
                SetText(presentValue, Number(gameStorage.GetMercenaryHP(level)));
                gain = Number(gameStorage.GetMercenaryHP(level + 1) - gameStorage.GetMercenaryHP(level));
                break;
            default:
                // Other technologies keep their value texts and the previous gain text, but can
                // still be bought.
                return true;
        }
        tmpString = " (+" + gain + ")";
        SetText(additionalValue, tmpString);
        return true;
    }

    /// <summary>Weapon tiers of ten levels each pick the icon: the first three tiers their own, every later one the fourth.</summary>
    public static int WeaponIconIndex(int level)
    {
        // Integer division: levels 0 to 9 give 0, 10 to 19 give 1, and 20 to 29 give 2. Level 52
        // gives 5, which falls to icon 3.
        var tier = level / 10;
        return tier is 0 or 1 or 2 ? tier : 3;
    }

    private void ConfigureButton(Player player, bool atMaximum, bool offered)
    {
        if (actionButton == null)
        {
            return;
        }
        // Each refill adds Buy again, so without clearing first one click would buy several times.
        // Listeners added to this button elsewhere are dropped too.
        actionButton.OnClick.RemoveAllListeners();
        if (atMaximum)
        {
            actionButton.Interactable = false;
            // This call only dulls the tag's background; hiding the tag is done through its
            // GameObject.
            resViewer?.SetActive(false);
            return;
        }
        if (!offered)
        {
            // With the price hidden there is nothing to buy yet: the button waits for the room.
            actionButton.Interactable = false;
            actionButton.GameObject.SetActive(false);
            resViewer?.SetActive(false);
            return;
        }
        // A missing cost counts as not affordable.
        var affordable = techCost != null && player.HaveResources(techCost);
        actionButton.Interactable = affordable;
        resViewer?.SetActive(affordable);
        buy ??= Buy;
        actionButton.OnClick.AddListener(buy);
    }

    private void Buy()
    {
        var player = playerStorage?.ConcretePlayer;
        if (player == null || techCost == null || concreteUnit == null)
        {
            return;
        }
        if (!player.HaveResources(techCost) || concreteUnit.IsMaximal(player.CheckTechnology(viewerTechnologyType)))
        {
            // The holding changed since the row was filled: show the truth instead of selling.
            ConfigureInfo();
            return;
        }
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        VibrationController.Vibrate(World, PurchasePanel.ClickPulse);
        // The cost is used before the level rises, because a refill set off by the new level would
        // replace techCost with the following level's price.
        player.GetResource(techCost);
        player.AddUpgradeTechnology(viewerTechnologyType);
        GameManager.RaisePurchase();
        SoundManager.RaisePlaySomeSoundOnce(SoundType.Upgrade);
        Pop(Transform);
    }

    private void SetIcon(Sprite? sprite)
    {
        if (techIcon != null)
        {
            techIcon.Sprite = sprite;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
