/*
 * Plays a full game from the base, which the constructor reaches before each test, and watches the
 * hero's state after real key input. Walk measures movement over the floor, so a test can tell a
 * hero that is held from one that is free. Scene changes replace the hero, so it has to be looked
 * up again after each one.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.Hero;

/// <summary>What the hero shows and how it waits: the range ring in a dungeon, standing while the camera is away.</summary>
public sealed class HeroFeedbackTests : IDisposable
{
    private readonly GameHarness game = new();

    public HeroFeedbackTests() => Play.ReachBase(game);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The frame count is cut to a whole number, and the keys are pressed anew before each frame.
    /// One more frame runs after the release, so the hero has seen it by the time the distance is
    /// taken; height is ignored.
    /// </summary>
    private float Walk(Key key, float seconds)
    {
        var hero = Play.Hero(game);
        var from = hero.Transform.Position;
        for (var i = 0; i < (int)(seconds / GameHarness.FrameTime); i++)
        {
            Play.Hold(game, key, true);
            game.Step();
        }
        Play.ReleaseKeys(game);
        game.Step();
        var moved = hero.Transform.Position - from;
        moved.Y = 0f;
        return moved.Length();
    }

    [Fact]
    public void WhileTheTutorialCameraShowsATargetTheHeroStandsAndWalksAgainOnceItIsBack()
    {
        var hero = Play.Hero(game);
        // Past the first move, so walking does not itself start the tutorial's next showing.
        game.Content.PlayerStorage.ConcretePlayer.MoveTutorialCompleted = true;
        var target = game.World.ActiveScene!.CreateObject("Somewhere").Transform;
        GameManager.RaiseShowTutorialTarget(target);
        Assert.True(hero.IsHeldByCamera);
        // A small drift is allowed here, where a free hero covers more than ten times that in half
        // the time.
        Assert.True(Walk(Key.S, 1f) < 0.05f);

        game.StepUntil(() => !hero.IsHeldByCamera, maxSeconds: PlayerController.CameraHoldLimit, what: "the camera's return");
        Assert.True(Walk(Key.S, 0.5f) > 0.5f);
    }

    [Fact]
    public void TheRangeRingShowsOnlyWhileTheHeroStandsStillInADungeonAtItsAttackRange()
    {
        var ring = Play.Hero(game).GetComponent<AttackRangeRing>()!;
        game.Step(2);
        Assert.False(ring.IsShown);

        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        var hero = Play.Hero(game);
        // The ring found in the base belongs to that scene's hero, so the dungeon's own must be
        // fetched.
        ring = hero.GetComponent<AttackRangeRing>()!;
        game.Step(2);
        Assert.True(ring.IsShown);
        Assert.Equal(hero.attackDistance, ring.ring!.Transform.LocalScale.X, 3);

        // Moving hides the ring and standing brings it back; two frames leave time for the change
        // to show.
        Play.Hold(game, Key.S, true);
        game.Step(2);
        Assert.False(ring.IsShown);
        Play.ReleaseKeys(game);
        game.Step(2);
        Assert.True(ring.IsShown);

        // Far beyond any hit points, so the hero dies at once; it is standing still, so only death
        // can hide the ring.
        hero.GetDamage(1_000_000);
        game.Step(2);
        Assert.False(ring.IsShown);
    }
}
