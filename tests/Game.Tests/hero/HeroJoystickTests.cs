/*
 * Drives the on-screen stick with pointer input, one sample per frame, and checks its held state,
 * its ring, its direction and the release event. The player's death switches the stick off, and
 * the hero's revival or a level start switches it on again. PointerUpAction is static, so a
 * listener left behind would reach into later tests.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;

namespace Delvehold.Game.Tests.Hero;

public class HeroJoystickTests
{
    /// <summary>
    /// Opens a new input frame before setting the pointer and then runs one game frame, so each
    /// call is seen as exactly one change of the pointer.
    /// </summary>
    private static void Pointer(GameHarness game, Vector2 at, bool down)
    {
        game.World.Input.BeginFrame();
        game.World.Input.SetPointer(at, down);
        game.Step();
    }

    [Fact]
    public void TheStickTakesDragsOnlyWhileItWorksShowsItsRingAtThePressAndAnnouncesTheRelease()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var stick = (HeroJoystick)game.Find<JoyPanelController>().GetJoystick!;
        var press = new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.7f);
        // Screen y grows downward, so subtracting from it drags up, which the stick reports as
        // positive Y.
        var up = press - new Vector2(0f, game.World.Screen.Height * 0.15f);
        var releases = 0;
        void Released() => releases++;
        HeroJoystick.PointerUpAction += Released;
        try
        {
            // While the hero is dead a whole press, drag and release must pass without holding the
            // stick, showing its ring or announcing the release.
            GameManager.RaisePlayerDie(true);
            Pointer(game, press, true);
            Pointer(game, up, true);
            Assert.False(stick.IsHeld);
            Assert.False(stick.Background!.GameObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Pointer(game, up, false);
            Assert.Equal(0, releases);

            GameManager.RaisePlayerDie(false);
            Assert.True(stick.CanWork);
            var hero = Play.Hero(game);
            // Past the first move, whose tutorial showing would hold the hero while the camera is away.
            game.Content.PlayerStorage.ConcretePlayer.MoveTutorialCompleted = true;
            var start = hero.Transform.Position;
            Pointer(game, press, true);
            Assert.True(stick.Background.GameObject.ActiveSelf);
            Pointer(game, up, true);
            Assert.True(stick.Direction.Y > 0.9f);
            // The pointer stays down through these frames, so the hero keeps walking without
            // further samples.
            game.Step(10);
            Assert.True(hero.Transform.Position.Z > start.Z + 0.5f);
            Pointer(game, up, false);
            Assert.Equal(1, releases);
            Assert.False(stick.Background.GameObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, stick.Direction);
        }
        finally
        {
            // Runs even when an assertion fails, since the event outlives this game.
            HeroJoystick.PointerUpAction -= Released;
        }
    }

    [Fact]
    public void APressHeldWhenTheHeroDiesIsLetGoOfSoTheKeysSteerInTheNextLevel()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var stick = (HeroJoystick)game.Find<JoyPanelController>().GetJoystick!;
        var press = new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.7f);
        Pointer(game, press, true);
        Assert.True(stick.IsHeld);
        // Death drops the press while the pointer is still down; the release that follows finds
        // nothing held.
        GameManager.RaisePlayerDie(true);
        Pointer(game, press, false);
        Assert.False(stick.IsHeld);

        GameManager.RaiseLevelStart();
        Play.Hold(game, Delvehold.Engine.Input.Key.W, true);
        game.Step();
        // A press still counted as held would leave the stick following the pointer instead of the
        // key.
        Assert.True(stick.Direction.Y > 0.9f);
        Play.Hold(game, Delvehold.Engine.Input.Key.W, false);
    }
}
