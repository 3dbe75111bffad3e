/*
 * Plays the real game in a GameHarness up to the base and checks how the arrow on the hero reacts
 * to the target held in TutorialStorage. Setup brings the game to the base, hangs a bare object at
 * a chosen offset from the hero and makes it the tutorial target. Each test then steps frames,
 * because the pointer's state is read only after the game has run, and looks at its visibility,
 * its pivot's facing or its arrow's local position. Two tests also cover a finished tutorial,
 * reached in play or loaded from a save.
 */
using System.Numerics;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Tutorial;

namespace Delvehold.Game.Tests.Hero;

/// <summary>The arrow at the hero's feet, on the real hero in the base, pointed at targets put there by hand.</summary>
public class PointerControllerTests
{
    /// <summary>
    /// The target is assigned only after the base has settled, so it replaces whatever the tutorial
    /// set on the way there. The offset is added in world axes and does not turn with the hero.
    /// </summary>
    private static (PointerController Pointer, Transform Target) Setup(GameHarness game, Vector3 offset)
    {
        TutorialPlay.ReachBaseAndSettle(game);
        var hero = Play.Hero(game);
        var target = game.World.ActiveScene!.CreateObject("Target").Transform;
        target.Position = hero.Transform.Position + offset;
        game.Content.TutorialStorage.TutorialTarget = target;
        return (hero.GetComponent<PointerController>()!, target);
    }

    /// <summary>
    /// The direction (-0.6, 0, 0.8) has length 1, so the factor is the true distance: 10 puts the
    /// target at (-6, 0, 8). Four times that distance would scale 2.5 to 10, so the 4 expected at
    /// 40 is the limit.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 0f)]
    [InlineData(10f, true, 2.5f)]
    [InlineData(40f, true, 4f)]
    public void TheArrowHidesNearTheTargetAndSlidesOutwardWithDistanceUpToItsLimit(float distance, bool shown, float offset)
    {
        using var game = new GameHarness();
        var (pointer, target) = Setup(game, new Vector3(-0.6f, 0f, 0.8f) * distance);
        // Long enough for both motions to end: half a turn at 3 radians a second takes about 1.05
        // seconds, and 4 units at 9 a second about 0.45.
        game.StepSeconds(2f);
        Assert.Equal(shown, pointer.IsShown);
        if (!shown)
        {
            return;
        }
        Assert.Equal(offset, pointer.arrowContainer!.LocalPosition.Z, 3);
        Assert.Equal(1f, pointer.arrowContainer.LocalPosition.Y, 3);
        var toward = Vector3.Normalize(target.Position - pointer.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(pointer.pointerContainer!.Forward, toward), 3);
    }

    [Fact]
    public void ThePivotTurnsAtThreeRadiansASecondAndTheArrowSlidesAtNineUnitsASecond()
    {
        using var game = new GameHarness();
        // Straight behind the hero: the pivot, facing forward, has half a turn to make.
        var (pointer, _) = Setup(game, new Vector3(0f, 0f, -30f));
        var pivot = pointer.pointerContainer!;
        var arrow = pointer.arrowContainer!;
        // One unmeasured frame lets the pointer take up the new target before the comparisons
        // begin.
        game.Step();
        for (var i = 0; i < 20; i++)
        {
            var facing = pivot.Forward;
            var slid = arrow.LocalPosition;
            game.Step();
            // Rounding can push the dot product just past 1, where Acos gives NaN, hence the
            // clamp. Zero is allowed because a part that has arrived stops moving, and the extra
            // 1% absorbs float error.
            Assert.InRange(MathF.Acos(Math.Clamp(Vector3.Dot(facing, pivot.Forward), -1f, 1f)), 0f, 3f * GameHarness.FrameTime * 1.01f);
            Assert.InRange(Vector3.Distance(slid, arrow.LocalPosition), 0f, 9f * GameHarness.FrameTime * 1.01f);
        }
    }

    [Fact]
    public void ClearingTheTargetHidesTheArrowInTheSameFrameAndCompletionDisarmsIt()
    {
        using var game = new GameHarness();
        var (pointer, target) = Setup(game, new Vector3(0f, 0f, 12f));
        game.Step(2);
        Assert.True(pointer.IsShown);
        game.Content.TutorialStorage.TutorialTarget = null;
        game.Step();
        Assert.False(pointer.IsShown);

        game.Content.TutorialStorage.TutorialTarget = target;
        game.Step();
        Assert.True(pointer.IsShown);
        Assert.True(pointer.InTutorial);
        var tutorial = game.Find<TutorialSystem>();
        // The real completion: every room open on a later level, reached through the level-start banner.
        var player = game.Content.PlayerStorage.ConcretePlayer;
        player.CurrentLevel = 3;
        foreach (var room in TutorialStorage.ResumeRooms)
        {
            player.GetRoom(room)!.OpeningStatus = 0;
        }
        player.MoveTutorialCompleted = true;
        // The asserts follow without a step, so completion has to happen inside this call.
        CodeBase.CommonCode.GameManager.RaiseHideStartInfo();
        Assert.True(player.IsTutorialCompleted);
        Assert.Null(tutorial.ActiveStep);
        // With a target 12 units away again, a missing target can't explain the hidden arrow; only
        // the ended tutorial can.
        game.Content.TutorialStorage.TutorialTarget = target;
        game.Step();
        Assert.False(pointer.InTutorial);
        Assert.False(pointer.IsShown);
    }

    [Fact]
    public void APlayerWhoFinishedTheTutorialNeverSeesTheArrow()
    {
        using var game = new GameHarness();
        // The save has to exist before Setup, which plays to the base with it. The target then
        // stands at 12 units, a distance at which a player still in the tutorial sees the arrow.
        TutorialPlay.SaveReturningPlayer(game, 4, TutorialStorage.ResumeRooms, completed: true);
        var (pointer, _) = Setup(game, new Vector3(0f, 0f, 12f));
        game.StepSeconds(1f);
        Assert.False(pointer.InTutorial);
        Assert.False(pointer.IsShown);
    }
}
