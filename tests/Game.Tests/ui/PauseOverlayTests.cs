/*
 * Runs the pause menu inside the full game and checks how it opens, freezes the clock, saves,
 * moves its highlight, changes settings, closes and quits. A test builds its own harness, brings
 * it to the base or a loading screen, and sends keys, pad buttons or pointer positions frame by
 * frame. Results are read from the overlay, the world's time scale, the player's record and the
 * stored save text. Tests that switch settings off turn them on again at the end, since they also
 * reach the static SoundManager.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Ui;

public class PauseOverlayTests
{
    private static PauseOverlay Overlay(GameHarness game) => game.Find<PauseOverlay>();

    private static void Press(GameHarness game, GamepadButton button) => Play.PressPad(game, button);

    /// <summary>
    /// Shift goes down a frame before the key and comes up after it, so the tap is seen with Shift
    /// held.
    /// </summary>
    private static void TapWithShift(GameHarness game, Key key)
    {
        Play.Hold(game, Key.LeftShift, true);
        game.Step();
        Play.Tap(game, key);
        Play.Hold(game, Key.LeftShift, false);
        game.Step();
    }

    /// <summary>
    /// Presses and releases at the middle of the target in two separate frames; the button must be
    /// laid out on screen by then.
    /// </summary>
    private static void Click(GameHarness game, Selectable target)
    {
        var at = target.GetComponent<UiRect>()!.ScreenRect.Center;
        var input = game.World.Input;
        input.BeginFrame();
        input.SetPointer(at, true);
        game.Step();
        input.BeginFrame();
        input.SetPointer(at, false);
        game.Step();
    }

    [Fact]
    public void EscapeInPlayFreezesGameTimeAndSavesAndEscapeAgainGivesItBack()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        // An amount that is easy to find in the save text; it is added before pausing, so the
        // pause itself has to store it.
        player.AddResource(ResourceType.Coin, 77);

        Assert.True(game.World.Application.KeepScreenOn);
        Play.Tap(game, Key.Escape);
        game.Step();

        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Paused, the game no longer holds the display awake.
        Assert.False(game.World.Application.KeepScreenOn);
        // The save names the properties by their backing fields, so renaming ResourceCount would
        // break this check.
        Assert.Contains("\"<ResourceCount>k__BackingField\":77", game.StoredPlayer);
        var hero = Play.Hero(game);
        var before = hero.Transform.Position;
        var clock = game.World.Time.Time;
        // Frames go on for a second with a walking key held, yet neither the hero nor the game
        // clock may move.
        Play.Hold(game, Key.W, true);
        game.StepSeconds(1f);
        Play.Hold(game, Key.W, false);
        Assert.Equal(before, hero.Transform.Position);
        Assert.Equal(clock, game.World.Time.Time);

        Play.Tap(game, Key.Escape);
        game.Step();

        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.World.Application.KeepScreenOn);
    }

    [Fact]
    public void ItNeverOpensOnTheLoadingPanelOrDuringALoadAndLoadsKeepTheirClock()
    {
        using var game = new GameHarness();
        game.Launch();
        // Twenty frames after launch the loading panel is still up, and Escape must do nothing
        // there.
        game.Step(20);
        var overlay = Overlay(game);
        Play.Tap(game, Key.Escape);
        game.Step();
        Assert.False(overlay.IsOpen);

        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base");
        GameManager.RaiseLevelPrepare();
        var sawLoading = false;
        game.StepUntil(() =>
        {
            // The condition is tested again and again while waiting, so Escape is tried at each
            // check that finds a load under way.
            if (game.Find<SceneLoader>().IsLoading)
            {
                sawLoading = true;
                Play.Tap(game, Key.Escape);
                Assert.False(overlay.IsOpen);
            }
            return Play.IsReady(game, SceneType.Dungeon);
        }, what: "the dungeon");

        // Without this the test could pass with the check inside the wait never reached.
        Assert.True(sawLoading);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void ALoadThatBeginsWhilePausedClosesTheOverlayAndRunsToItsEnd()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        Play.Tap(game, Key.Escape);
        game.Step();
        Assert.True(overlay.IsOpen);

        // No frame runs between this and the next check, so the overlay has to close within the
        // event itself.
        GameManager.RaiseLevelPrepare();

        Assert.False(overlay.IsOpen);
        // Getting to the dungeon proves the load was not left waiting on a stopped clock.
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void KeysMoveTheHighlightRoundTheMenuAndThroughTheSettingsWhichChangeTheRecord()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        Play.Tap(game, Key.Escape);
        game.Step();
        Assert.Same(overlay.resumeButton, overlay.Focused);
        Assert.True(overlay.menuHighlights[0].ActiveSelf);

        // The menu runs resume, settings, quit and wraps round: Up from resume lands on quit, and
        // Tab from quit comes back to resume.
        Play.Tap(game, Key.Up);
        game.Step();
        Assert.Same(overlay.quitButton, overlay.Focused);
        Play.Tap(game, Key.Tab);
        game.Step();
        Assert.Same(overlay.resumeButton, overlay.Focused);
        Play.Tap(game, Key.Down);
        game.Step();
        Assert.Same(overlay.settingsButton, overlay.Focused);
        // The old highlight has to go out when the new one lights, so exactly one may be active.
        Assert.Single(overlay.menuHighlights, h => h.ActiveSelf);
        Assert.True(overlay.menuHighlights[1].ActiveSelf);

        Play.Tap(game, Key.Enter);
        game.Step();
        Assert.True(overlay.IsShowingSettings);
        Assert.Same(overlay.musicToggle, overlay.Focused);
        Assert.True(overlay.musicToggle!.IsOn);

        Play.Tap(game, Key.Enter);
        game.Step();
        // One press must change both the saved record and what the sound manager allows.
        Assert.False(player.IsMusicOn);
        Assert.False(SoundManager.CanPlayMusic);
        // Shift and Tab go backwards from music, the first entry, and wrap to back; two presses of
        // Down then pass music and reach sound.
        TapWithShift(game, Key.Tab);
        Assert.Same(overlay.backButton, overlay.Focused);
        Play.Tap(game, Key.Down);
        game.Step();
        Play.Tap(game, Key.Down);
        game.Step();
        Play.Tap(game, Key.Space);
        game.Step();
        Assert.False(player.IsSoundOn);
        Assert.False(SoundManager.CanPlaySounds);
        // Vibration is still on, which shows that Space hit just the sound toggle.
        Assert.True(player.IsVibrationOn);

        // Down twice passes vibration and reaches back, where Enter returns to the menu.
        Play.Tap(game, Key.Down);
        game.Step();
        Play.Tap(game, Key.Down);
        game.Step();
        Play.Tap(game, Key.Enter);
        game.Step();
        Assert.False(overlay.IsShowingSettings);
        // Leaving the settings returns the focus to the button that opened them, not to the top of
        // the menu.
        Assert.Same(overlay.settingsButton, overlay.Focused);

        Play.Tap(game, Key.Up);
        game.Step();
        Play.Tap(game, Key.Enter);
        game.Step();
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, game.World.Time.TimeScale);
        // The save is read after the quit notice, so the test does not demand that a toggle be
        // stored the moment it is pressed.
        game.World.NotifyQuit();
        Assert.Contains("\"<IsMusicOn>k__BackingField\":false,\"<IsSoundOn>k__BackingField\":false", game.StoredPlayer);
        // Turned on and applied again so that tests running later do not find the sound manager
        // muted.
        player.IsMusicOn = player.IsSoundOn = true;
        game.Content.PlayerStorage.ApplyPlayerSettings();
    }

    [Fact]
    public void APointerMovingOntoAButtonTakesTheHighlightAndARestingOneLeavesItToTheKeys()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        Play.Tap(game, Key.Escape);
        game.Step();
        var input = game.World.Input;
        input.BeginFrame();
        // The pointer hovers without pressing, and that alone must move the highlight from resume
        // to settings.
        input.SetPointer(overlay.settingsButton!.GetComponent<UiRect>()!.ScreenRect.Center, false);
        game.Step();
        game.Step();
        Assert.Same(overlay.settingsButton, overlay.Focused);

        // The pointer still rests on settings, and the two frames give it the chance to snatch the
        // highlight back; the key's choice has to hold.
        Play.Tap(game, Key.Down);
        game.Step();
        game.Step();

        Assert.Same(overlay.quitButton, overlay.Focused);
        Assert.Single(overlay.menuHighlights, h => h.ActiveSelf);
    }

    [Fact]
    public void TheGamepadOpensMovesPressesAndBacksOut()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;

        Press(game, GamepadButton.Start);
        Assert.True(overlay.IsOpen);
        Press(game, GamepadButton.DPadDown);
        Press(game, GamepadButton.South);
        Assert.True(overlay.IsShowingSettings);
        // From music, two steps down pass sound and reach vibration, which South switches off.
        Press(game, GamepadButton.DPadDown);
        Press(game, GamepadButton.DPadDown);
        Press(game, GamepadButton.South);
        Assert.False(player.IsVibrationOn);
        // East goes back one level at a time: first from the settings to the menu, then out of the
        // menu.
        Press(game, GamepadButton.East);
        Assert.False(overlay.IsShowingSettings);
        Press(game, GamepadButton.East);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // Start closes the menu as well as opening it.
        Press(game, GamepadButton.Start);
        Press(game, GamepadButton.Start);
        Assert.False(overlay.IsOpen);
        player.IsVibrationOn = true;
        game.Content.PlayerStorage.ApplyPlayerSettings();
    }

    [Fact]
    public void TheMousePressesTheSameButtonsAndQuitSavesAndAsksTheApplicationToEnd()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var overlay = Overlay(game);
        Play.Tap(game, Key.Escape);
        game.Step();
        Click(game, overlay.resumeButton!);
        Assert.False(overlay.IsOpen);

        Play.Tap(game, Key.Escape);
        game.Step();
        // Added after the pause has already saved, so finding these crystals in the save proves
        // that quitting saves again.
        game.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Crystal, 5);
        var quits = 0;
        void Quit() => quits++;
        // Counts the requests, so a click that asked to quit twice would fail as well as one that
        // never asked.
        game.World.Application.QuitRequested += Quit;
        try
        {
            Click(game, overlay.quitButton!);
        }
        finally
        {
            game.World.Application.QuitRequested -= Quit;
        }

        Assert.Equal(1, quits);
        // The resource type is stored as a number, so the crystals show up as type 2 with a count
        // of 5.
        Assert.Contains("\"<GetResourceType>k__BackingField\":2,\"<ResourceCount>k__BackingField\":5", game.StoredPlayer);
    }
}
