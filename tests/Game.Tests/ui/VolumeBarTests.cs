/*
 * Drives the two volume bars of the pause overlay by keyboard, pad arrows and stick, and checks
 * that focus, player storage and SoundManager agree. Every test opens the settings through
 * OpenSettings and then sends one input at a time, with a frame for the game to act on it.
 * SoundManager keeps its volumes in static state, so each test resets them in a finally block,
 * even when an assertion fails.
 */
using System.Numerics;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Ui;

public class VolumeBarTests
{
    private static void Tap(GameHarness game, Key key)
    {
        Play.Tap(game, key);
        game.Step();
    }

    /// <summary>
    /// Pushes the stick for one frame and centres it for the next, so each call counts as one step
    /// and a second lean is seen as a new push. BeginFrame goes before each new stick state.
    /// </summary>
    private static void Lean(GameHarness game, Vector2 stick)
    {
        game.World.Input.BeginFrame();
        game.World.Input.SetGamepad(true, stick);
        game.Step();
        game.World.Input.BeginFrame();
        game.World.Input.SetGamepad(true, Vector2.Zero);
        game.Step();
    }

    /// <summary>
    /// Escape opens the overlay, Down moves to the settings entry and Enter opens it. The assertion
    /// stops the test here if the order of the menu changes.
    /// </summary>
    private static PauseOverlay OpenSettings(GameHarness game)
    {
        Play.ReachBase(game);
        var overlay = game.Find<PauseOverlay>();
        Tap(game, Key.Escape);
        Tap(game, Key.Down);
        Tap(game, Key.Enter);
        Assert.True(overlay.IsShowingSettings);
        return overlay;
    }

    private static void ShowsOnlyTheHighlightOf(PauseOverlay overlay, object focused)
    {
        var index = overlay.settingsFocus!.Items.IndexOf((Delvehold.Engine.UI.Selectable)focused);
        // IndexOf gives -1 for an item outside the focus list, and the comparison below would then
        // accept a screen with no highlight at all. Focus items and highlights are matched by
        // position.
        Assert.True(index >= 0);
        Assert.Equal(Enumerable.Range(0, overlay.settingsHighlights.Count).Select(i => i == index),
            overlay.settingsHighlights.Select(h => h.ActiveSelf));
    }

    [Fact]
    public void TheKeysReachBothVolumeBarsAndStepThemAndTheStoreKeepsWhatTheySet()
    {
        using var game = new GameHarness();
        try
        {
            var overlay = OpenSettings(game);
            var storage = game.Content.PlayerStorage;

            // From the music switch the bar of its row is to the left; the sound bar is under it.
            Tap(game, Key.Left);
            Assert.Same(overlay.musicVolumeSlider, overlay.Focused);
            ShowsOnlyTheHighlightOf(overlay, overlay.musicVolumeSlider!);
            // One press is a step of 0.1. From 1.0 three to the left give 0.7 and one to the right
            // gives 0.8, with the focus staying on the bar throughout.
            Tap(game, Key.Left);
            Tap(game, Key.Left);
            Tap(game, Key.Left);
            Tap(game, Key.Right);
            Assert.Same(overlay.musicVolumeSlider, overlay.Focused);
            Assert.Equal(0.8f, storage.MusicVolume, 3);
            Assert.Equal(0.8f, SoundManager.MusicVolume, 3);

            Tap(game, Key.Down);
            Assert.Same(overlay.effectsVolumeSlider, overlay.Focused);
            ShowsOnlyTheHighlightOf(overlay, overlay.effectsVolumeSlider!);
            // Ten steps bring the bar from 1.0 to 0; the two extra ones show that it stops there.
            // The zero is compared without tolerance, so no rounding remainder may be left.
            for (var i = 0; i < 12; i++)
            {
                Tap(game, Key.Left);
            }
            Assert.Equal(0f, storage.EffectsVolume);
            Assert.Equal(0f, SoundManager.EffectsVolume);
            // The switches are untouched by the steps.
            Assert.True(storage.ConcretePlayer.IsMusicOn);
            Assert.True(storage.ConcretePlayer.IsSoundOn);

            // Tab walks each row's switch and then its bar.
            Play.Tap(game, Key.Tab);
            game.Step();
            Assert.Same(overlay.vibrationToggle, overlay.Focused);
            Assert.True(game.Store.TryGet(PlayerStorage.MusicVolumeKey, out var music));
            Assert.Equal("0.8", music);

            // A new session reads the bars back from the store.
            var again = new PlayerStorage(game.Store, game.World.Log);
            Assert.Equal(0.8f, again.MusicVolume, 3);
            Assert.Equal(0f, again.EffectsVolume);
        }
        finally
        {
            SoundManager.ResetSettings();
        }
    }

    [Fact]
    public void ThePadsArrowsAndStickStepAFocusedBarAndLeaveTheOthersAlone()
    {
        using var game = new GameHarness();
        try
        {
            var overlay = OpenSettings(game);
            var storage = game.Content.PlayerStorage;
            storage.EffectsVolume = 0.5f;
            // East leaves the settings and South enters them again, so the slider takes up the
            // value just written straight to the storage.
            Play.PressPad(game, GamepadButton.East);
            Play.PressPad(game, GamepadButton.South);
            Assert.Equal(0.5f, overlay.effectsVolumeSlider!.Value);

            Play.PressPad(game, GamepadButton.DPadDown);
            Assert.Same(overlay.soundToggle, overlay.Focused);
            Play.PressPad(game, GamepadButton.DPadLeft);
            Assert.Same(overlay.effectsVolumeSlider, overlay.Focused);
            // One arrow press and two leans raise 0.5 to 0.8, and the lean to the left brings it
            // to 0.7. The slight upward tilt in the first lean must not move the focus.
            Play.PressPad(game, GamepadButton.DPadRight);
            Lean(game, new Vector2(0.9f, 0.1f));
            Lean(game, new Vector2(0.9f, 0f));
            Assert.Equal(0.8f, storage.EffectsVolume, 3);
            Lean(game, new Vector2(-0.95f, 0f));
            Assert.Equal(0.7f, storage.EffectsVolume, 3);
            Assert.Equal(0.7f, SoundManager.EffectsVolume, 3);
            Assert.Equal(1f, storage.MusicVolume);

            // Up and down still move the highlight off a bar.
            Lean(game, new Vector2(0f, 0.9f));
            Assert.Same(overlay.musicVolumeSlider, overlay.Focused);
            Assert.Equal(1f, storage.MusicVolume);
        }
        finally
        {
            SoundManager.ResetSettings();
        }
    }
}
