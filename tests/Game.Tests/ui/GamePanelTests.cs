/*
 * Checks the in-game panel and its neighbours in a full headless game: banners, portal button,
 * settings, progress bar, booster timer and resource counters. Most tests bring the game to the
 * base with Play.ReachBase, raise the event the world would raise, and read the widgets at once;
 * where something fades or slides they step the clock first. The game has one banner at a time,
 * and a request made while it shows is dropped. Several switches and events are static, so tests
 * that touch them put them back in a finally block.
 */
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Ui;

public class GamePanelTests
{
    private static GamePanelController Panel(GameHarness game) => game.Find<GamePanelController>();

    /// <summary>Counts an event of the game manager while a piece of play runs, leaving no listener behind.</summary>
    private static int Count(Action<Action> subscribe, Action<Action> unsubscribe, Action play)
    {
        // C# does not let an event be passed as an argument, so callers hand in two lambdas, one
        // that adds the handler and one that removes it.
        var count = 0;
        void Seen() => count++;
        subscribe(Seen);
        try
        {
            play();
        }
        finally
        {
            unsubscribe(Seen);
        }
        return count;
    }

    [Fact]
    public void TheFirstBannerOfARunIsSkippedYetEndsAtOnceAndLaterLoadsShowNewLevelForAboutThreeSeconds()
    {
        using var game = new GameHarness();
        GamePanelController? panel = null;
        // Listening has to begin before Launch, because the skipped banner reports its end before
        // the first load gets going.
        var ends = Count(a => GameManager.HideStartInfoAction += a, a => GameManager.HideStartInfoAction -= a, () =>
        {
            game.Launch();
            panel = Panel(game);
            game.StepUntil(() => game.Find<SceneLoader>().IsLoading, what: "the first load");
        });
        // The end is reported although no banner was seen; whatever waits for that event would
        // otherwise never go on.
        Assert.Equal(1, ends);
        Assert.False(panel!.IsShowingInfo);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base");

        // Raised by hand in place of a real scene load, which would bring up the same banner.
        GameManager.RaiseLevelPrepare();
        Assert.True(panel.IsShowingInfo);
        Assert.Equal(InfoType.NewLevel, panel.ConcreteInfoType);
        Assert.Equal("Level 1", panel.infoText!.Value);
        Assert.True(panel.backGround!.Enabled);
        Assert.Same(Icons.Star, panel.infoIcon!.Sprite);
        Assert.False(panel.interfaceContainer!.ActiveSelf);
        // Here the end must be reported once as well, this time after the banner has run its time.
        ends = Count(a => GameManager.HideStartInfoAction += a, a => GameManager.HideStartInfoAction -= a, () =>
        {
            game.StepSeconds(1f);
            // One second in, the text is still fully opaque, so fading belongs to a later part of
            // the banner.
            Assert.Equal(1f, panel.infoText.Color.A, 3);
            game.StepUntil(() => !panel.IsShowingInfo, maxSeconds: 10f, what: "the banner's end");
        });
        Assert.Equal(1, ends);
        Assert.False(panel.infoContainer!.ActiveSelf);
        Assert.True(panel.interfaceContainer.ActiveSelf);
    }

    [Fact]
    public void ABannerRequestedWhileOneShowsIsDroppedAndTextBannersLeaveTheControlsUp()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        // A text banner takes the caller's words, has neither background nor icon, and leaves the
        // controls usable, unlike the new-level banner.
        GamePanelController.RaiseShowInfo(InfoType.TextInfo, "hello there");
        Assert.Equal("hello there", panel.infoText!.Value);
        Assert.False(panel.backGround!.Enabled);
        Assert.False(panel.infoIcon!.Enabled);
        Assert.True(panel.interfaceContainer!.ActiveSelf);
        GamePanelController.RaiseShowInfo(InfoType.NewWave, "");
        Assert.Equal("hello there", panel.infoText.Value);
        Assert.Equal(InfoType.TextInfo, panel.ConcreteInfoType);

        // Just past the banner's length. Nothing shows afterwards, so the wave banner requested
        // meanwhile was dropped and not queued; it has to be requested again.
        game.StepSeconds(3.1f);
        Assert.False(panel.IsShowingInfo);
        GamePanelController.RaiseShowInfo(InfoType.NewWave, "");
        Assert.Equal("Enemies have been reinforced", panel.infoText.Value);
        Assert.Same(Icons.Swords, panel.infoIcon.Sprite);
    }

    [Theory]
    [InlineData(InfoType.CaptureFlag, "Capture the flag")]
    [InlineData(InfoType.AllFriendsDie, "Your allies have fallen. Gather a new army")]
    [InlineData(InfoType.None, "")]
    public void PlainBannersShowTheirFixedTextWithoutBackgroundOrIcon(InfoType type, string text)
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        // The passed text must not appear: these kinds bring their own, and None brings an empty
        // one.
        GamePanelController.RaiseShowInfo(type, "ignored");
        Assert.Equal(text, panel.infoText!.Value);
        Assert.False(panel.backGround!.Enabled);
        Assert.False(panel.infoIcon!.Enabled);
    }

    [Fact]
    public void EnteringTheBasePortalOffersTheDungeonAndLeavingItTakesTheButtonAway()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        // The scene argument says where the portal stands, and the button offers the other place.
        GameManager.RaisePlayerInPortal(true, SceneType.PlayerBase);
        Assert.True(panel.IsPortalButtonShown);
        Assert.Equal("Dungeon", panel.portalButtonText!.Value);
        Assert.Equal(panel.battleColor, panel.portalButtonImage!.Color);
        Assert.Equal("Press the button to start the battle", panel.infoText!.Value);
        GameManager.RaisePlayerInPortal(false, SceneType.PlayerBase);
        Assert.False(panel.IsPortalButtonShown);
        // Gives a wrongly started load time to show before the scene is checked.
        game.StepSeconds(1f);
        Assert.Equal(SceneType.PlayerBase, game.Find<SceneLoader>().CurrentScene);
    }

    [Fact]
    public void ThePortalHintGoesWithTheButtonWhileAnyOtherBannerRunsItsCourse()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        GameManager.RaisePlayerInPortal(true, SceneType.PlayerBase);
        // Half a second is well short of the banner's own end, so its vanishing below can come
        // just from leaving the portal.
        game.StepSeconds(0.5f);
        Assert.True(panel.IsShowingInfo);
        GameManager.RaisePlayerInPortal(false, SceneType.PlayerBase);
        Assert.False(panel.IsShowingInfo);
        Assert.False(panel.infoContainer!.ActiveSelf);

        // The portal's hint is dropped because this text already shows. Leaving must then take
        // away the button but not a banner that is not the portal's.
        GamePanelController.RaiseShowInfo(InfoType.TextInfo, "hello there");
        GameManager.RaisePlayerInPortal(true, SceneType.PlayerBase);
        GameManager.RaisePlayerInPortal(false, SceneType.PlayerBase);
        Assert.True(panel.IsShowingInfo);
        Assert.Equal("hello there", panel.infoText!.Value);
    }

    [Fact]
    public void PressingThePortalButtonEndsTheBannerAtOnceWithClickAndPulseThenFinishesThePortalStep()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        // Forgets pulses from reaching the base, so the count below holds just this press.
        game.Rumble.Calls.Clear();
        var clicks = new List<SoundType>();
        void Sound(SoundType type) => clicks.Add(type);
        var steps = new List<TutorialType>();
        // Each use of steps.Add makes a new delegate, but delegates with the same target and
        // method are equal, so the removal in the finally block finds this one.
        game.Find<CodeBase.Tutorial.TutorialSystem>().FinishTutorialStepAction += steps.Add;
        SoundManager.PlaySomeSoundOnce += Sound;
        try
        {
            // The game is really in the base; the label, colour and hint follow the scene passed
            // with the event.
            GameManager.RaisePlayerInPortal(true, SceneType.Dungeon);
            Assert.Equal("Base", panel.portalButtonText!.Value);
            Assert.Equal(panel.baseColor, panel.portalButtonImage!.Color);
            Assert.Equal("Press the button to return to the base", panel.infoText!.Value);
            game.StepSeconds(1f);
            Assert.True(panel.infoText.Color.A > 0.9f);

            panel.portalButton!.OnClick.Invoke();
            // Checked with no step in between: the press cuts the banner off and does not let it
            // fade.
            Assert.Equal(0f, panel.infoText.Color.A);
            Assert.Equal(0f, panel.backGround!.Color.A);
            Assert.False(panel.IsPortalButtonShown);
            Assert.Contains(SoundType.ButtonClick, clicks);
            Assert.Equal(new long[] { 30 }, game.Rumble.Pulses);
            Assert.Equal(new[] { TutorialType.Portal }, steps);
            // Any exit portal leads home as a win.
            Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        }
        finally
        {
            SoundManager.PlaySomeSoundOnce -= Sound;
            game.Find<CodeBase.Tutorial.TutorialSystem>().FinishTutorialStepAction -= steps.Add;
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void ThePortalButtonAnswersTheKeysOnlyWhileItIsShown(Key key)
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        // The first tap comes with the button hidden and must do nothing; the same key works once
        // the portal has shown it.
        Play.Tap(game, key);
        Assert.Equal(SceneType.PlayerBase, game.Find<SceneLoader>().CurrentScene);
        GameManager.RaisePlayerInPortal(true, SceneType.PlayerBase);
        Play.Tap(game, key);
        Assert.Equal(SceneType.Dungeon, game.Find<SceneLoader>().CurrentScene);
    }

    [Fact]
    public void TheSettingsSwitchesAreSavedInTheRecordAppliedAtOnceAndKeptAcrossARestart()
    {
        // Both harnesses get this folder, so the second one starts from what the first one saved.
        var folder = Directory.CreateTempSubdirectory("delvehold-settings-").FullName;
        try
        {
            // The block form of using disposes the first game before the second opens the same
            // folder.
            using (var first = new GameHarness(folder))
            {
                Play.ReachBase(first);
                var panel = Panel(first);
                var vibrator = first.Rumble;
                vibrator.Calls.Clear();
                panel.settingsButton!.OnClick.Invoke();
                Assert.True(panel.IsSettingsOpen);
                // Lets the opening animation finish, so that the scale can be compared with 1.
                first.StepSeconds(0.4f);
                Assert.Equal(1f, panel.settingsContainer!.LocalScale.X, 3);
                Assert.True(panel.musicTogle!.IsOn && panel.soundTogle!.IsOn && panel.vibrationTogle!.IsOn);

                panel.vibrationTogle.IsOn = false;
                // The static flag changes with the switch itself, without closing the settings or
                // saving first.
                Assert.False(VibrationController.CanVibration);
                // The open press and the switch pulsed; with vibration off another press does not.
                panel.settingsButton.OnClick.Invoke();
                Assert.Equal(new long[] { 30, 30 }, vibrator.Pulses);
                // Its own press comes before switching on, so only the next press pulses again.
                panel.vibrationTogle.IsOn = true;
                Assert.True(VibrationController.CanVibration);
                Assert.Equal(2, vibrator.Pulses.Count);
                panel.musicTogle.IsOn = false;
                panel.soundTogle.IsOn = false;
                Assert.False(SoundManager.CanPlayMusic);
                Assert.False(SoundManager.CanPlaySounds);
                panel.closeSettingsButton!.OnClick.Invoke();
                // Two pulses from before, then one each for the music switch, the sound switch and
                // the close button: 2 + 3 = 5.
                Assert.Equal(5, vibrator.Pulses.Count);
                first.StepSeconds(0.4f);
                Assert.False(panel.IsSettingsOpen);
                Assert.False(panel.backgroundImage!.GameObject.ActiveSelf);
                // Tells the game that it is quitting, as closing the window would, before it is
                // disposed.
                first.World.NotifyQuit();
            }
            using var second = new GameHarness(folder);
            Play.ReachBase(second);
            var player = second.Content.PlayerStorage.ConcretePlayer;
            // Music and sound were left off and vibration was switched back on, so the mix shows
            // that each setting is kept on its own.
            Assert.False(player.IsMusicOn);
            Assert.False(player.IsSoundOn);
            Assert.True(player.IsVibrationOn);
            Panel(second).settingsButton!.OnClick.Invoke();
            Assert.False(Panel(second).musicTogle!.IsOn);
            Assert.True(Panel(second).vibrationTogle!.IsOn);
        }
        finally
        {
            // These flags are static and outlive both games; left off, they would change the
            // outcome of later tests.
            SoundManager.CanPlayMusic = true;
            SoundManager.CanPlaySounds = true;
            VibrationController.CanVibration = true;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheProgressBarIsOnlyInTheDungeonAndShowsTheShareOfEnemiesBeaten()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = Panel(game);
        Assert.False(panel.progressSlider!.ActiveSelf);
        // The bar comes up with the preparation of the level, before the dungeon is ready.
        GameManager.RaiseLevelPrepare();
        Assert.True(panel.progressSlider.ActiveSelf);
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        var progress = panel.progressSlider.GetComponent<LevelProgress>()!;
        Assert.Equal("0 %", progress.progressText!.Value);
        // The argument is the share of enemies still alive, so 0.25 left reads as 75 percent
        // beaten.
        GameManager.RaiseEnemyDie(0.25f);
        Assert.Equal("75 %", progress.progressText.Value);
        // The text jumps at once, while the slider needs about a third of a second to reach 0.75.
        game.StepSeconds(0.35f);
        Assert.Equal(0.75f, progress.levelSlider!.Value, 3);
    }

    /// <summary>
    /// Seconds take two digits and minutes are not split into hours: 3725 = 62 * 60 + 5 gives
    /// "62:05". Negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(59, "0:59")]
    [InlineData(5, "0:05")]
    [InlineData(0, "0:00")]
    [InlineData(-2, "0:00")]
    [InlineData(60, "1:00")]
    [InlineData(3725, "62:05")]
    public void TheBoosterTimerKeepsMinutesAndSecondsToTheEnd(int seconds, string text) =>
        Assert.Equal(text, TimerViewer.FormatTime(seconds));

    [Fact]
    public void TheBoosterTimerAppearsWithTheBoosterDrainsWithItsTicksAndGoesWithIt()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var timer = game.Find<TimerViewer>();
        var boosters = game.Find<BoosterManager>();
        Assert.False(timer.IsShown);
        var booster = new BoosterUnit { GetBoosterType = BoosterType.MoveSpeed, GetBoosterIndex = 20f, BoosterIcon = Icons.Bolt };
        boosters.RaiseStartBooster(booster);
        Assert.True(timer.IsShown);
        Assert.Same(Icons.Bolt, timer.boosterIcon!.Sprite);
        // 75 seconds left of 100: the text shows the time as 1:15 and the bar the share, 0.75,
        // once it has had time to slide there.
        boosters.RaiseTimer(75, 100);
        Assert.Equal("1:15", timer.timerText!.Value);
        game.StepSeconds(0.6f);
        Assert.Equal(0.75f, timer.filler!.Value, 3);
        boosters.RaiseStopBooster(booster);
        Assert.False(timer.IsShown);
    }

    [Fact]
    public void ACounterShowsZeroFollowsEveryChangeAndShowsASavedCountAtOnce()
    {
        var folder = Directory.CreateTempSubdirectory("delvehold-counters-").FullName;
        try
        {
            using (var first = new GameHarness(folder))
            {
                Play.ReachBase(first);
                var coins = CounterOf(first, ResourceType.Coin);
                var player = first.Content.PlayerStorage.ConcretePlayer;
                Assert.True(coins.IsShown);
                Assert.Equal("0", coins.viewerText!.Value);
                player.AddResource(ResourceType.Coin, 12);
                Assert.Equal("12", coins.viewerText.Value);
                Assert.Same(Icons.Coin, coins.viewerIcon!.Sprite);
                // GetResource takes the amount out of the player's stock, so 12 - 12 leaves 0, and
                // the counter stays visible at zero.
                player.GetResource(ResourceType.Coin, 12);
                Assert.True(coins.IsShown);
                Assert.Equal("0", coins.viewerText.Value);
                player.AddResource(ResourceType.Coin, 4);
                Assert.Equal("4", coins.viewerText.Value);
                // A debt left by an old record shows as none rather than a minus figure.
                player.AddResource(ResourceType.Crystal, -3);
                Assert.True(CounterOf(first, ResourceType.Crystal).IsShown);
                Assert.Equal("0", CounterOf(first, ResourceType.Crystal).viewerText!.Value);
                first.World.NotifyQuit();
            }
            using var second = new GameHarness(folder);
            Play.ReachBase(second);
            Assert.True(CounterOf(second, ResourceType.Coin).IsShown);
            // No resource changes in this second game, so the 4 has to come from the saved record
            // as the counter first shows.
            Assert.Equal("4", CounterOf(second, ResourceType.Coin).viewerText!.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Looks through all loaded scenes, since the interface need not live in the active one. Single
    /// makes the test fail when a resource has no counter or more than one.
    /// </summary>
    private static ResourceViewer CounterOf(GameHarness game, ResourceType type)
    {
        var counters = new List<ResourceViewer>();
        foreach (var scene in game.World.Scenes)
        {
            scene.FindComponents(counters);
        }
        return counters.Single(c => c.resourceType == type);
    }
}
