/*
 * Runs the launched game to check which of two virtual cameras is live: the one on the hero or the
 * one that briefly shows another target. Requests go in through static GameManager events, the
 * game is stepped, and the result is read from the CameraBrain and the controller's cameras. Each
 * test first waits until the base is running and its loading is over.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Cameras;

namespace Delvehold.Game.Tests.Core;

public class CameraControllerTests
{
    [Fact]
    public void TwoTargetsWithinTheShowTimeReturnToTheHeroThreeSecondsAfterTheSecond()
    {
        using var game = new GameHarness();
        game.Launch();
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !game.Find<SceneLoader>().IsLoading, what: "the base");
        var controller = game.Find<CameraController>();
        var brain = game.Find<CameraBrain>();
        Assert.Same(controller.playerCamera, brain.LiveCamera);

        var scene = game.World.GetScene("PlayerBase")!;
        var first = scene.CreateObject("first");
        first.Transform.Position = new Vector3(10, 0, 0);
        var second = scene.CreateObject("second");
        second.Transform.Position = new Vector3(-10, 0, 0);
        var returned = 0;
        void OnShowPlayer() => returned++;
        // Counts returns to the hero. The event is static, so the finally block detaches the
        // handler even after a failed assertion.
        GameManager.ShowPlayer += OnShowPlayer;
        try
        {
            GameManager.RaiseShowTutorialTarget(first.Transform);
            game.Step();
            Assert.Same(controller.otherUnitCamera, brain.LiveCamera);
            Assert.Same(first.Transform, controller.otherUnitCamera!.Follow);

            game.StepSeconds(1.5f);
            GameManager.RaiseShowTutorialTarget(second.Transform);
            // One frame lets the brain act on the request before the live camera is read.
            game.Step();
            Assert.Same(second.Transform, controller.otherUnitCamera.Follow);

            // 3 s after the first request the first routine would have returned; it was replaced.
            game.StepSeconds(1.6f);
            Assert.Same(controller.otherUnitCamera, brain.LiveCamera);
            Assert.Equal(0, returned);

            // The second request came about 1.5 s after the first. The 1.6 s above passed the
            // first one's three seconds but only 1.6 s of the second's; these 1.5 s bring the
            // second to about 3.1 s, so exactly one return is due.
            game.StepSeconds(1.5f);
            Assert.Same(controller.playerCamera, brain.LiveCamera);
            Assert.Equal(1, returned);
            Assert.True(controller.playerCamera!.Priority > controller.otherUnitCamera.Priority);
        }
        finally
        {
            GameManager.ShowPlayer -= OnShowPlayer;
        }
    }

    [Fact]
    public void AfterASceneChangeTheViewFollowsTheNewHeroEvenIfATargetWasShown()
    {
        using var game = new GameHarness();
        game.Launch();
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !game.Find<SceneLoader>().IsLoading, what: "the base");
        var target = game.World.GetScene("PlayerBase")!.CreateObject("chest");
        GameManager.RaiseShowTutorialTarget(target.Transform);
        // Raised straight after the target request with no frame between, so the scene change
        // begins while the target is still due to be shown.
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => game.World.GetScene("Dungeon")?.IsRunning == true && !game.Find<SceneLoader>().IsLoading, what: "the dungeon");
        // Longer than the three-second show time, so a leftover routine from the base would have
        // run out before the cameras are checked.
        game.StepSeconds(3.5f);
        var controller = game.Find<CameraController>();
        // Looked up in the dungeon scene itself, so the comparison is with the new hero and not
        // the one from the base.
        var hero = game.World.GetScene("Dungeon")!.FindComponent<CodeBase.PlayerCode.PlayerController>()!;
        Assert.Same(controller.playerCamera, game.Find<CameraBrain>().LiveCamera);
        Assert.Same(hero.Transform, controller.playerCamera!.Follow);
    }
}
