/*
 * Tests boosters with the real scenes and hero rather than with the manager alone. One test
 * carries a booster from the base to the dungeon and checks that its countdown, speed and timer
 * display go on; the other compares the hero's stride before, during and after a booster. Both
 * activate it directly on the BoosterManager, without a purchase.
 */
using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.Upgrades;

/// <summary>Boosters in the running game: through a scene change, and on the hero's legs.</summary>
public class BoosterInPlayTests
{
    private static BoosterUnit Speed(int seconds) => new()
    {
        GetBoosterClass = BoosterClass.Normal,
        GetBoosterType = BoosterType.MoveSpeed,
        GetBoosterIndex = 25f,
        GetWorkingTime = seconds,
        BoosterName = "test boots",
    };

    [Fact]
    public void ABoosterKeepsCountingThroughTheTripToTheDungeonAndIsAnnouncedThere()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var manager = game.Find<BoosterManager>();
        // Two minutes is meant to outlast the change of scene, so the booster is still working on
        // arrival.
        var boots = Speed(120);
        var starts = new List<BoosterUnit>();
        void Started(BoosterUnit unit) => starts.Add(unit);
        manager.StartBoosterAction += Started;
        manager.RaiseActivateBooster(boots);
        game.StepSeconds(3f);
        var leftInBase = manager.SecondsLeft;
        var gameTime = game.World.Time.Time;

        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        manager.StartBoosterAction -= Started;

        // The same unit is announced twice: on activation in the base and again in the dungeon,
        // where newly made objects have not heard the first call.
        Assert.Equal(new[] { boots, boots }, starts);
        Assert.False(manager.CanGetBooster);
        // The trip is measured in game time and rounded up, with a second allowed either way. A
        // trip of 4.2 seconds counts as 5, so between 4 and 6 seconds may have gone from the
        // countdown.
        var elapsed = (int)MathF.Ceiling((float)(game.World.Time.Time - gameTime));
        Assert.InRange(manager.SecondsLeft, leftInBase - elapsed - 1, leftInBase - elapsed + 1);
        Assert.Equal(1.25f, Play.Hero(game).additionalSpeed);
        Assert.True(game.Find<TimerViewer>().IsShown);
    }

    [Fact]
    public void ASpeedBoosterOfTwentyFiveMakesTheHeroWalkAQuarterFasterUntilItStops()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var manager = game.Find<BoosterManager>();
        // Past the first move, and with the tutorial's showing of the portal over: the hero stands while the camera is away.
        game.Content.PlayerStorage.ConcretePlayer.MoveTutorialCompleted = true;
        game.Step(3);
        game.StepUntil(() => !Play.Hero(game).IsHeldByCamera, maxSeconds: PlayerController.CameraHoldLimit, what: "the camera's return");

        var normal = Stride(game);
        // A stride takes 1.6 seconds and ten frames, so it fits within the four seconds; the three
        // seconds stepped afterwards carry the game past the end.
        manager.RaiseActivateBooster(Speed(4));
        var boosted = Stride(game);
        game.StepSeconds(3f);
        Assert.True(manager.CanGetBooster);
        var after = Stride(game);

        Assert.Equal(1.25f, boosted / normal, 0.03f);
        Assert.Equal(1f, after / normal, 0.03f);
    }

    /// <summary>How far the hero walks in a second with the key held, after a moment to get going; then it walks back.</summary>
    private static float Stride(GameHarness game)
    {
        var hero = Play.Hero(game);
        Play.Hold(game, Key.W, true);
        // The first 0.3 seconds are left out so that getting up to speed does not count; only the
        // next half second is measured.
        game.StepSeconds(0.3f);
        var from = hero.Transform.Position;
        game.StepSeconds(0.5f);
        var distance = Vector3.Distance(from, hero.Transform.Position);
        Play.Hold(game, Key.W, false);
        Play.Hold(game, Key.S, true);
        // Walks back for 0.8 seconds, as long as the way out, so the next stride covers about the
        // same ground.
        game.StepSeconds(0.8f);
        Play.Hold(game, Key.S, false);
        game.Step(10);
        return distance;
    }
}
