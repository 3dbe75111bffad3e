/*
 * Drives the base's windows with simulated keys and pad buttons and checks where the focus goes,
 * what gets bought or switched, and that the same input does not also steer the hero, pause the
 * game or use the portal. The constructor brings a new harness to the base, and the tests open a
 * window from there by an event or a button's click handler. OpenShop checks that the shop has
 * taken the keys before a test presses any. Some tests touch static events or sound settings and
 * put them back before they end.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;

namespace Delvehold.Game.Tests.Ui;

/// <summary>The shops, the settings window, the result panel and the portal button worked by keys and pad alone.</summary>
public sealed class PanelKeysTests : IDisposable
{
    private readonly GameHarness game = new();
    private readonly Player player;

    public PanelKeysTests()
    {
        Play.ReachBase(game);
        player = game.Content.PlayerStorage.ConcretePlayer;
    }

    public void Dispose() => game.Dispose();

    private void Press(GamepadButton button) => Play.PressPad(game, button);

    private void Tap(Key key)
    {
        // One more frame follows the tap, so the checks see what the press led to a frame later.
        Play.Tap(game, key);
        game.Step();
    }

    /// <summary>Holds a key down over many frames, as a window's frames would see it, then lets go.</summary>
    private void HoldFor(Key key, float seconds)
    {
        var input = game.World.Input;
        // The cast drops any part of a frame, and a time shorter than one frame holds nothing and
        // leaves just the release below.
        for (var i = 0; i < (int)(seconds / GameHarness.FrameTime); i++)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            game.Step();
        }
        input.BeginFrame();
        input.SetKey(key, false);
        game.Step();
    }

    /// <summary>
    /// The type and T must name the same panel; otherwise another one opens and the check on
    /// IsShown fails here.
    /// </summary>
    private T OpenShop<T>(UIPanelType type) where T : PurchasePanel
    {
        UIController.RaiseShowUIPanelAlone(type);
        game.Step(2);
        var panel = game.Find<T>();
        Assert.True(panel.IsShown);
        Assert.True(panel.focusGroup!.HasKeys);
        return panel;
    }

    /// <summary>
    /// Single throws when the type has no row or more than one, so a missing card fails at once.
    /// </summary>
    private static SkillViewer Row(UpgradePanel panel, TechnologyType type) =>
        panel.panelContainer!.GetComponentsInChildren<SkillViewer>().Single(r => r.viewerTechnologyType == type);

    [Fact]
    public void InTheUpgradeShopThePadMovesToACardBuysItWithSouthAndClosesWithEast()
    {
        // Money comes before the shop opens, because the focus is chosen by what can be paid for:
        // here it starts on the first card, while a shop with nothing affordable starts on close.
        player.AddResource(ResourceType.Coin, 10_000);
        var panel = OpenShop<UpgradePanel>(UIPanelType.Upgrade);
        Assert.Same(Row(panel, TechnologyType.HealthAmount).actionButton, panel.focusGroup!.Focused);

        Press(GamepadButton.DPadRight);
        Press(GamepadButton.DPadRight);
        Assert.Same(Row(panel, TechnologyType.AttackDistance).actionButton, panel.focusGroup.Focused);
        // South and Enter each buy one level, taking AttackDistance from 1 to 3, while
        // HealthAmount stays at 1 to show the first card was not pressed.
        Press(GamepadButton.South);
        Tap(Key.Enter);

        Assert.Equal(3, player.CheckTechnology(TechnologyType.AttackDistance));
        Assert.Equal(1, player.CheckTechnology(TechnologyType.HealthAmount));
        // The focused button must still hold the focus after buying, or the next key would have
        // nothing to act on.
        Assert.True(panel.focusGroup.Focused!.IsFocused);

        Press(GamepadButton.East);

        Assert.False(panel.IsShown);
        Assert.True(game.Find<GamePanelController>().IsShown);
        Assert.False(game.Find<PauseOverlay>().IsOpen);
    }

    [Fact]
    public void WithNothingAffordableTheFocusStartsOnCloseAndEscapeClosesTheShopWithoutPausing()
    {
        var panel = OpenShop<BoosterPanel>(UIPanelType.Booster);
        Assert.Same(panel.closeButton, panel.focusGroup!.Focused);

        Tap(Key.Left);
        // Left has to leave the close button for another button, which shows that cards can be
        // reached even when none can be afforded.
        Assert.IsType<Button>(panel.focusGroup.Focused);
        Assert.NotSame(panel.closeButton, panel.focusGroup.Focused);
        Tap(Key.Escape);

        Assert.False(panel.IsShown);
        Assert.False(game.Find<PauseOverlay>().IsOpen);
        // A running clock confirms that Escape was used up by the shop and did not reach the pause
        // menu.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void TheArrowsThatMoveTheShopFocusNeverWalkTheHero()
    {
        player.AddResource(ResourceType.Coin, 10_000);
        var hero = Play.Hero(game);
        var panel = OpenShop<MercenaryPanel>(UIPanelType.Mercenary);
        var before = hero.Transform.Position;

        // Holding Down for half a second ends on close, and Up then returns to a card for Space to
        // buy.
        HoldFor(Key.Down, 0.5f);
        Assert.Same(panel.closeButton, panel.focusGroup!.Focused);
        Tap(Key.Up);
        Tap(Key.Space);

        Assert.Equal(1, player.PlayerMercenaries);
        // Exact equality is meant: the hero may not move at all while Down is held in the shop.
        Assert.Equal(before, hero.Transform.Position);

        Tap(Key.Escape);
        // Holding an arrow with the shop closed does move the hero, so the stillness above came
        // from the open shop and not from dead keys.
        HoldFor(Key.Up, 0.5f);
        Assert.NotEqual(before, hero.Transform.Position);
    }

    [Fact]
    public void TheSettingsWindowIsWorkedByKeysWhileTheHeroStandsAndEscapeClosesItWithoutPausing()
    {
        var gamePanel = game.Find<GamePanelController>();
        var hero = Play.Hero(game);
        gamePanel.settingsButton!.OnClick.Invoke();
        game.Step(2);
        Assert.True(gamePanel.IsSettingsOpen);
        Assert.Same(gamePanel.musicTogle, gamePanel.settingsFocus!.Focused);
        var before = hero.Transform.Position;

        // Down goes from the music toggle to the sound toggle, and Enter switches that one off.
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.False(player.IsSoundOn);
        Tap(Key.Escape);
        // Gives any movement or pause set off by those keys half a second to show before the
        // checks.
        game.StepSeconds(0.5f);

        Assert.False(gamePanel.IsSettingsOpen);
        Assert.False(game.Find<PauseOverlay>().IsOpen);
        Assert.Equal(before, hero.Transform.Position);
        // Sound is switched on and applied again so the muted setting does not carry over into
        // other tests.
        player.IsSoundOn = true;
        game.Content.PlayerStorage.ApplyPlayerSettings();
    }

    [Fact]
    public void ThePortalButtonAnswersThePadsSouthButNotAKeyThatClosedAWindow()
    {
        var prepares = 0;
        void Prepared() => prepares++;
        // The event is static, so the handler must come off in the finally block even when a check
        // fails, or it would go on counting in later tests.
        GameManager.LevelPrepareAction += Prepared;
        try
        {
            var gamePanel = game.Find<GamePanelController>();
            // Reports the hero in the portal directly, without walking there.
            GameManager.RaisePlayerInPortal(true, SceneType.PlayerBase);
            var overlay = game.Find<PauseOverlay>();
            Tap(Key.Escape);
            Assert.True(overlay.IsOpen);
            // Enter could answer both the pause menu and the portal button; it must close the menu
            // and leave prepares at 0.
            Tap(Key.Enter);
            Assert.False(overlay.IsOpen);
            Assert.Equal(0, prepares);
            Assert.True(gamePanel.IsPortalButtonShown);

            Press(GamepadButton.South);

            Assert.Equal(1, prepares);
        }
        finally
        {
            GameManager.LevelPrepareAction -= Prepared;
        }
    }

    [Fact]
    public void TheResultPanelTakesTheFocusOnItsButtonAndSouthClosesIt()
    {
        // Opened by event with no dungeon visit, so the focus and the closing are tested apart
        // from any outcome.
        UIController.RaiseShowUIPanelAlone(UIPanelType.LevelResult);
        game.Step(2);
        var result = game.Find<ResultPanelController>();
        Assert.True(result.IsShown);
        Assert.True(result.playAgainButton!.IsFocused);

        Press(GamepadButton.South);

        Assert.False(result.IsShown);
    }
}
