/*
 * Runs the upgrade, booster and mercenary shops inside a whole running game, pressing their
 * buttons and reading the result from both the panel and the player. xUnit builds a new instance
 * of this class for each test, so the constructor brings a fresh harness to the base before taking
 * its player. Most tests then prepare levels or money, show a panel through the static
 * UIController calls, raise OnClick on a button and check texts, visibility and balances. Dispose
 * closes the game and afterwards checks that the static Player events have been let go.
 */
using System.Reflection;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Curves;
using Delvehold.Game.Tests.Effects;

namespace Delvehold.Game.Tests.Ui;

/// <summary>The three shop panels as the real interface builds them, in the base of a new player.</summary>
public sealed class PurchasePanelTests : IDisposable
{
    private readonly GameHarness game = new();
    private readonly Player player;

    public PurchasePanelTests()
    {
        // The base has to be reached first, because the player is taken from the running game's
        // storage on the next line and every test changes that same object.
        Play.ReachBase(game);
        player = game.Content.PlayerStorage.ConcretePlayer;
    }

    public void Dispose()
    {
        // The game must be closed before the check below, since its panels may listen to these
        // events for as long as they live. The events are static and outlast the harness, so a
        // handler left behind would still be called during later tests.
        game.Dispose();
        foreach (var name in new[] { nameof(Player.ChangeTechAction), nameof(Player.ChangeResCountAction), nameof(Player.SetMercenariesAction) })
        {
            // A field-like event keeps its handlers in a private static field of the same name,
            // and that field is null once the last handler is removed. If an event stopped being
            // field-like, GetField would return null and the next line would throw.
            var field = typeof(Player).GetField(name, BindingFlags.NonPublic | BindingFlags.Static)!;
            Assert.True(field.GetValue(null) == null, $"Player.{name} still has listeners");
        }
    }

    /// <summary>
    /// Shows a panel anew and returns its rows, searched for under the whole interface. Callers
    /// change levels or money first and then call this again, so that they read the rows after a
    /// new showing.
    /// </summary>
    private List<T> Open<T>(UIPanelType panel) where T : class
    {
        // Going by way of the game display hides a shop that is already open, so the next call
        // shows it again instead of finding it in place.
        UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
        UIController.RaiseShowUIPanelAlone(panel);
        return game.Find<UIController>().GameObject.GetComponentsInChildren<T>();
    }

    /// <summary>
    /// Single makes this throw when the panel has no row for the technology or more than one. Each
    /// call reopens the upgrade panel, so call it after the level or balance has been changed.
    /// </summary>
    private SkillViewer Row(TechnologyType type) => Open<SkillViewer>(UIPanelType.Upgrade).Single(r => r.viewerTechnologyType == type);

    /// <summary>
    /// Writes the level straight into the player's technology, with no payment and no purchase.
    /// Fetch the row again through Row before reading it.
    /// </summary>
    private void SetLevel(TechnologyType type, int level) => player.GetPlayerTechnology(type).TechnologyLevel = level;

    /// <summary>
    /// A missing element counts as not shown, so a False assertion passes for null as well as for a
    /// hidden element. ActiveInHierarchy also needs every parent active, so the result only says
    /// something about an element while its panel is open.
    /// </summary>
    private static bool Shown(Delvehold.Engine.UI.UiElement? element) => element != null && element.GameObject.ActiveInHierarchy;

    private static bool Shown(Delvehold.Engine.Core.GameObject? obj) => obj != null && obj.ActiveInHierarchy;

    /// <summary>
    /// The price tag has its own type, so it needs its own overload; the rule for null and for
    /// hidden parents is the same.
    /// </summary>
    private static bool Shown(TechResourceViewer? price) => price != null && price.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Follows a single purchase through all four rows. The player starts with no coins, which the
    /// later balance of exactly 0 confirms, so every button begins greyed and every price unlit.
    /// </summary>
    [Fact]
    public void ANewPlayerIsOfferedLevelTwoOfEveryTechnologyForCoinsAndEveryPurchaseRefreshesEveryRow()
    {
        var rows = Open<SkillViewer>(UIPanelType.Upgrade);
        Assert.Equal(4, rows.Count);
        foreach (var row in rows)
        {
            Assert.Equal("Level 1", row.techLevel!.Value);
            Assert.Equal(ResourceType.Coin, row.TechCost!.GetResourceType);
            // The price belongs to the level being bought, not the one held: a row at level 1 asks
            // for the cost of level 2.
            Assert.Equal(row.ConcreteUnit!.GetSkillCoinCost(2), row.TechCost.ResourceCount);
            Assert.False(row.actionButton!.Interactable);
            Assert.False(row.resViewer!.IsLit);
        }
        var balance = game.Content.GameStorage;
        var range = rows.Single(r => r.viewerTechnologyType == TechnologyType.AttackDistance);
        Assert.Equal(balance.GetPlayerAttackDistance(1).ToString("F2", System.Globalization.CultureInfo.InvariantCulture), range.presentValue!.Value);
        // The gain in brackets is the next level's value minus the present one, to two decimals
        // for distance and without a fixed format for health below.
        Assert.Equal($" (+{balance.GetPlayerAttackDistance(2) - balance.GetPlayerAttackDistance(1):F2})", range.additionalValue!.Value);
        var health = rows.Single(r => r.viewerTechnologyType == TechnologyType.HealthAmount);
        Assert.Equal($" (+{balance.GetPlayerHP(2) - balance.GetPlayerHP(1)})", health.GainText);

        // Enough for the health level and no more: buying it leaves every other row unaffordable again.
        player.AddResource(ResourceType.Coin, health.TechCost!.ResourceCount);
        rows = Open<SkillViewer>(UIPanelType.Upgrade);
        health = rows.Single(r => r.viewerTechnologyType == TechnologyType.HealthAmount);
        Assert.True(health.actionButton!.Interactable);
        Assert.True(health.resViewer!.IsLit);
        // Earlier calls are dropped so that the single pulse of 30 expected below can only come
        // from this purchase.
        game.Rumble.Calls.Clear();
        health.actionButton.OnClick.Invoke();

        Assert.Equal(2, player.CheckTechnology(TechnologyType.HealthAmount));
        Assert.Equal(0, player.HaveResources(ResourceType.Coin));
        Assert.Equal(new long[] { 30 }, game.Rumble.Pulses);
        // The panel is not reopened between the press and these reads, so the new level, the new
        // value and the greyed buttons show that the purchase itself refreshed the rows.
        Assert.Equal("Level 2", health.techLevel!.Value);
        Assert.Equal(balance.GetPlayerHP(2).ToString(System.Globalization.CultureInfo.InvariantCulture), health.presentValue!.Value);
        Assert.All(rows, r => Assert.False(r.actionButton!.Interactable));

        // A press that arrives when the price can no longer be paid sells nothing.
        health.actionButton.OnClick.Invoke();
        Assert.Equal(2, player.CheckTechnology(TechnologyType.HealthAmount));
    }

    /// <summary>
    /// Plays the whole route with the hero: pay for the room, walk into its zone, buy a level,
    /// close the panel and walk away. Nothing here raises the panel by code; stepping into the zone
    /// has to do it.
    /// </summary>
    [Fact]
    public void TheWorkshopsMenuZoneOpensTheUpgradePanelWhereTheHeroBuysAndClosesItToWalkOn()
    {
        // The sum must cover both the opening of the workshop and the health level bought later,
        // or the wait for the room or the Interactable check fails.
        player.AddResource(ResourceType.Coin, 500);
        var rooms = new List<CodeBase.PlayerBaseCode.RoomController>();
        // Inactive objects are searched as well, so the room is found whatever its state, and
        // Single insists on exactly one upgrades room.
        game.World.ActiveScene!.FindComponents(rooms, includeInactive: true);
        var workshop = rooms.Single(r => r.thisRoomType == RoomType.UpgradesRoom);
        Play.WalkTo(game, CodeBase.Content.Scenes.BaseLayout.PaymentZonePosition(RoomType.UpgradesRoom), reach: 0.4f);
        game.StepUntil(() => workshop.IsOpen, maxSeconds: 10f, what: "the workshop open");
        game.StepSeconds(1.5f);

        var zone = workshop.firstInteract!.Position;
        var door = workshop.doorController!.Transform.Position;
        // The target lies beyond the door as seen from the zone, by 30% of the distance between
        // them: with the zone at 0 and the door at 10 the hero goes to 13. That takes him out of
        // the room, so the next walk enters the zone afresh.
        Play.WalkTo(game, door + (door - zone) * 0.3f, reach: 0.5f);
        Play.WalkTo(game, zone, reach: 0.3f);
        var panel = game.Find<UpgradePanel>();
        game.StepUntil(() => panel.IsShown, maxSeconds: 5f, what: "the upgrade panel");
        Assert.False(game.Find<GamePanelController>().IsShown);

        // Read after the room has been paid for, so the difference checked below is the price of
        // the health level alone.
        var coins = player.HaveResources(ResourceType.Coin);
        var health = panel.panelContainer!.GetComponentsInChildren<SkillViewer>().Single(r => r.viewerTechnologyType == TechnologyType.HealthAmount);
        // Kept before the press, because a purchase moves the row on to the next level and its
        // price.
        var price = health.TechCost!.ResourceCount;
        Assert.True(health.actionButton!.Interactable);
        health.actionButton.OnClick.Invoke();
        Assert.Equal(2, player.CheckTechnology(TechnologyType.HealthAmount));
        Assert.Equal(coins - price, player.HaveResources(ResourceType.Coin));

        panel.closeButton!.OnClick.Invoke();
        Assert.False(panel.IsShown);
        Assert.True(game.Find<GamePanelController>().IsShown);
        // Closing must also give control back: half a second with the key held has to carry the
        // hero more than 0.5 units. The keys are released before the assertion.
        var before = Play.Hero(game).Transform.Position;
        Play.Hold(game, Delvehold.Engine.Input.Key.S, true);
        game.StepSeconds(0.5f);
        Play.ReleaseKeys(game);
        Assert.True(System.Numerics.Vector3.Distance(before, Play.Hero(game).Transform.Position) > 0.5f, "the hero cannot walk after closing the panel");
    }

    /// <summary>
    /// The cases surround a level sold for crystals. A player at 9 buys level 10 with crystals,
    /// while levels 9 and 11, bought from 8 and 10, cost coins.
    /// </summary>
    [Theory]
    [InlineData(8, ResourceType.Coin)]
    [InlineData(9, ResourceType.Crystal)]
    [InlineData(10, ResourceType.Coin)]
    public void TheTagShowsTheNextLevelsPriceInItsResource(int level, ResourceType resource)
    {
        SetLevel(TechnologyType.Weapon, level);
        var row = Row(TechnologyType.Weapon);
        var expected = resource == ResourceType.Crystal ? row.ConcreteUnit!.GetSkillCrystalCost(level + 1) : row.ConcreteUnit!.GetSkillCoinCost(level + 1);
        Assert.Equal(resource, row.TechCost!.GetResourceType);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), row.resViewer!.viewerText!.Value);
        Assert.Same(game.Content.ResourcesStorage.GetResourceSprite(resource), row.resViewer.viewerIcon!.Sprite);

        // Exactly the price is added, and only in the resource on the tag. The balance can
        // therefore end at 0 only if the purchase takes the full amount from that resource.
        player.AddResource(resource, expected);
        row = Row(TechnologyType.Weapon);
        row.actionButton!.OnClick.Invoke();
        Assert.Equal(level + 1, player.CheckTechnology(TechnologyType.Weapon));
        Assert.Equal(0, player.HaveResources(resource));
    }

    /// <summary>
    /// Covers both ends of the scale. At level 0 the title is a word and the gain runs from level 0
    /// to 1; at the maximum there is no next level, so price, gain and buy button all give way to
    /// the marker.
    /// </summary>
    [Fact]
    public void LevelZeroReadsNewAndTheTopLevelShowsOnlyItsMarker()
    {
        SetLevel(TechnologyType.HealthAmount, 0);
        var row = Row(TechnologyType.HealthAmount);
        Assert.Equal("New", row.techLevel!.Value);
        Assert.True(Shown(row.additionalValue));
        Assert.Equal($" (+{game.Content.GameStorage.GetPlayerHP(1) - game.Content.GameStorage.GetPlayerHP(0)})", row.additionalValue!.Value);

        var top = row.ConcreteUnit!.MaximumTechnologyLevel;
        SetLevel(TechnologyType.HealthAmount, top);
        // Plenty of both resources rules out lack of money as the reason for the missing button.
        player.AddResource(ResourceType.Coin, 100000);
        player.AddResource(ResourceType.Crystal, 100000);
        row = Row(TechnologyType.HealthAmount);
        Assert.True(Shown(row.maxButton));
        Assert.False(Shown(row.actionButton));
        Assert.False(row.actionButton!.Interactable);
        // With no listener left, even a click event raised directly on the hidden button buys
        // nothing.
        Assert.Equal(0, row.actionButton.OnClick.ListenerCount);
        Assert.False(Shown(row.resViewer));
        Assert.False(Shown(row.additionalValue));
        Assert.True(Shown(row.techName) && Shown(row.techLevel) && Shown(row.presentValue));
        Assert.Equal($"Level {top}", row.techLevel!.Value);
        Assert.Equal(game.Content.GameStorage.GetPlayerHP(top).ToString(System.Globalization.CultureInfo.InvariantCulture), row.presentValue!.Value);
    }

    /// <summary>
    /// Each case lies well inside a tier, so the exact levels at which the picture changes are not
    /// pinned down here. The sprite is compared by reference with the entry in the unit's icon
    /// list.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(15, 1)]
    [InlineData(25, 2)]
    [InlineData(35, 3)]
    public void TheWeaponRowShowsTheGunOfItsTier(int level, int icon)
    {
        SetLevel(TechnologyType.Weapon, level);
        var row = Row(TechnologyType.Weapon);
        Assert.Same(row.ConcreteUnit!.TechnologyIcons[icon], row.techIcon!.Sprite);
    }

    /// <summary>
    /// Until the recruitment room is open the row replaces its value, gain, price and button with
    /// one line of advice; once it is open, the advice goes and the four return.
    /// </summary>
    [Fact]
    public void SquadTrainingWaitsForTheRecruitmentRoom()
    {
        var row = Row(TechnologyType.MercenaryLevel);
        Assert.True(Shown(row.thirdText));
        Assert.Equal("Open the Barracks first", row.thirdText!.Value);
        Assert.False(Shown(row.presentValue) || Shown(row.additionalValue) || Shown(row.resViewer) || Shown(row.actionButton));

        // The player may or may not have a record of this room yet, so both cases are handled. For
        // an existing record, an OpeningStatus of 0 is what makes the row treat it as open.
        var room = player.GetRoom(RoomType.RecruitmentRoom);
        if (room == null)
        {
            player.AddRoom(new PlayerRoom(RoomType.RecruitmentRoom, 0, 100));
        }
        else
        {
            room.OpeningStatus = 0;
        }
        row = Row(TechnologyType.MercenaryLevel);
        Assert.False(Shown(row.thirdText));
        Assert.True(Shown(row.presentValue) && Shown(row.additionalValue) && Shown(row.resViewer) && Shown(row.actionButton));
        Assert.Equal(game.Content.GameStorage.GetMercenaryHP(1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.presentValue!.Value);
    }

    /// <summary>
    /// Runs once for each shop and ties its panel to the room reported on closing. The list is
    /// compared whole, so a missing, repeated or wrong report fails.
    /// </summary>
    [Theory]
    [InlineData(UIPanelType.Upgrade, RoomType.UpgradesRoom)]
    [InlineData(UIPanelType.Booster, RoomType.BoostersRoom)]
    [InlineData(UIPanelType.Mercenary, RoomType.RecruitmentRoom)]
    public void ClosingAShopReportsTheRoomAndReturnsToTheGameDisplay(UIPanelType type, RoomType room)
    {
        var reports = new List<(TutorialType, RoomType)>();
        var tutorial = game.Find<TutorialSystem>();
        void Report(TutorialType step, RoomType where) => reports.Add((step, where));
        tutorial.FinishTutorialRoomStepAction += Report;
        UIController.RaiseShowUIPanelAlone(type);
        var shop = UIController.InterfacePanels.OfType<PurchasePanel>().Single(p => p.UIPanelType == type);
        Assert.True(shop.IsShown);
        shop.closeButton!.OnClick.Invoke();
        // The handler comes off before the assertions, so a failing one cannot leave it attached.
        // A named local function is used because the same handler has to be passed to both += and
        // -=.
        tutorial.FinishTutorialRoomStepAction -= Report;

        Assert.Equal(new[] { (TutorialType.RoomInteractFirst, room) }, reports);
        Assert.False(shop.IsShown);
        Assert.True(game.Find<GamePanelController>().IsShown);
    }

    /// <summary>
    /// Follows a booster from purchase to its end. While one is working no row may sell another, so
    /// all three hide both of their offers, not only the row that was bought from.
    /// </summary>
    [Fact]
    public void WhileABoosterWorksEveryRowShowsOnlyItsMarkerAndTheOffersReturnWhenItStops()
    {
        player.AddResource(ResourceType.Coin, 1000);
        var rows = Open<BoosterViewer>(UIPanelType.Booster);
        Assert.Equal(3, rows.Count);
        var speed = rows.Single(r => r.boosterType == BoosterType.MoveSpeed);
        Assert.Equal("+" + speed.firstBooster!.GetBoosterIndex + "%", speed.firstAddText!.Value);
        // The coins make only the first offer affordable; the second stays greyed with the same
        // balance.
        Assert.True(speed.firstActionButton!.Interactable);
        Assert.False(speed.secondActionButton!.Interactable);

        speed.firstActionButton.OnClick.Invoke();
        var manager = game.Find<BoosterManager>();
        Assert.False(manager.CanGetBooster);
        Assert.Same(speed.firstBooster, manager.CurrentBooster);
        Assert.Equal(1000 - speed.firstBooster.GetBoosterCost.ResourceCount, player.HaveResources(ResourceType.Coin));
        foreach (var row in Open<BoosterViewer>(UIPanelType.Booster))
        {
            Assert.True(Shown(row.maxButton));
            Assert.False(Shown(row.firstActionButton) || Shown(row.secondActionButton) || Shown(row.firstResViewer) || Shown(row.secondResViewer));
            Assert.False(Shown(row.firstAddText) || Shown(row.secondAddText));
            // The comparison with the earlier list works because reopening the panel yields the
            // same row objects. The bought row says it is working and the other two say they are
            // busy.
            Assert.Equal(row == rows.Single(r => r.boosterType == BoosterType.MoveSpeed) ? row.workingString : row.busyString, row.maxText!.Value);
        }

        // One second beyond the working time lets the countdown finish. The rows are then read
        // without reopening the panel, so they must have noticed the stop themselves.
        game.StepSeconds(speed.firstBooster.GetWorkingTime + 1f);
        Assert.True(manager.CanGetBooster);
        foreach (var row in rows)
        {
            Assert.False(Shown(row.maxButton));
            Assert.True(Shown(row.firstActionButton) && Shown(row.secondActionButton) && Shown(row.firstAddText) && Shown(row.secondResViewer));
        }
    }

    [Fact]
    public void TheBoosterListOpensAtItsTop()
    {
        UIController.RaiseShowUIPanelAlone(UIPanelType.Booster);
        var panel = game.Find<BoosterPanel>();
        // Leaves the list scrolled away from its start. Hiding and showing the panel must put it
        // back, so a position kept from the last visit would fail.
        panel.viewersContainer!.AnchoredPosition = new System.Numerics.Vector2(0f, -180f);
        UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
        UIController.RaiseShowUIPanelAlone(UIPanelType.Booster);
        Assert.Equal(System.Numerics.Vector2.Zero, panel.viewersContainer.AnchoredPosition);
    }

    /// <summary>
    /// The price grows by a factor of 1.2 for each recruit held and loses its fraction: 100, 120,
    /// 144, then 172.8 becomes 172. A constant cost curve leaves the number hired as the only cause
    /// of change.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 120)]
    [InlineData(2, 144)]
    [InlineData(3, 172)]
    public void EachRecruitHeldMakesTheNextOneFifthDearer(int hired, int price)
    {
        var balance = new GameStorage(new GameBaseParameters { MercenaryFactor = 1.2f, MercenaryCost = AnimationCurve.Constant(100f) });
        Assert.Equal(price, MercenaryPanel.MercenaryPrice(balance, 1, hired));
    }

    /// <summary>
    /// Hires up to the limit, checking before every press that the panel still sells and asks the
    /// price for the number already held.
    /// </summary>
    [Fact]
    public void HiringTheLastRecruitTurnsThePanelToItsFullState()
    {
        var balance = game.Content.GameStorage;
        var most = balance.GameBaseParameters.MercenariesMaximumCount;
        player.AddResource(ResourceType.Coin, 5000);
        UIController.RaiseShowUIPanelAlone(UIPanelType.Mercenary);
        var panel = game.Find<MercenaryPanel>();
        var paid = 0;
        for (var hired = 0; hired < most; hired++)
        {
            Assert.False(panel.IsFull);
            Assert.True(panel.buyButton!.Interactable);
            Assert.Equal(MercenaryPanel.MercenaryPrice(balance, 1, hired), panel.currentCost.ResourceCount);
            // Added up before the press, because the press moves currentCost on to the next
            // recruit.
            paid += panel.currentCost.ResourceCount;
            panel.buyButton.OnClick.Invoke();
        }
        Assert.Equal(most, player.PlayerMercenaries);
        Assert.Equal(5000 - paid, player.HaveResources(ResourceType.Coin));
        // The wallets inside the shop must follow the spending too, while the crystal wallet stays
        // at 0 because only coins were given.
        var wallets = panel.panelContainer!.GetComponentsInChildren<ShopWallet>();
        Assert.Equal((5000 - paid).ToString(System.Globalization.CultureInfo.InvariantCulture), wallets.Single(w => w.resourceType == ResourceType.Coin).viewerText!.Value);
        Assert.Equal("0", wallets.Single(w => w.resourceType == ResourceType.Crystal).viewerText!.Value);
        Assert.True(panel.IsFull);
        Assert.False(panel.buyButton!.Interactable);
        Assert.False(Shown(panel.resourceViewer) || Shown(panel.additionalText));

        panel.buyButton.OnClick.Invoke();
        Assert.Equal(most, player.PlayerMercenaries);
    }

    /// <summary>
    /// Lack of money looks different from a full squad: the price stays visible but unlit, whereas
    /// the full panel hides it. A press in this state still must not hire.
    /// </summary>
    [Fact]
    public void ARecruitThatCannotBePaidGreysTheButton()
    {
        UIController.RaiseShowUIPanelAlone(UIPanelType.Mercenary);
        var panel = game.Find<MercenaryPanel>();
        Assert.False(panel.buyButton!.Interactable);
        Assert.False(panel.resourceViewer!.IsLit);
        Assert.True(Shown(panel.resourceViewer));
        panel.buyButton.OnClick.Invoke();
        Assert.Equal(0, player.PlayerMercenaries);
    }

    [Fact]
    public void EachHiredRecruitIsHeardOnceOverTheShopAndAPressThatHiresNobodyIsNot()
    {
        UIController.RaiseShowUIPanelAlone(UIPanelType.Mercenary);
        var panel = game.Find<MercenaryPanel>();
        // Listening starts after the panel is shown, so sounds made by opening it are left out.
        using var heard = new HeardSounds();

        // The press without money comes first and must be silent, so the one sound expected later
        // belongs to the paid press.
        panel.buyButton!.OnClick.Invoke();
        Assert.Empty(heard.Of(SoundType.RecruitHired));

        player.AddResource(ResourceType.Coin, 5000);
        panel.buyButton.OnClick.Invoke();
        heard.OnceFlat(SoundType.RecruitHired);
        Assert.Equal(1, player.PlayerMercenaries);
    }
}
