/*
 * Runs the whole game headless and checks the tutorial's state at its edges: a first launch, a
 * return with some rooms open, a step the player cannot pay for, and completion. A test for a
 * returning player writes the save first, then launches with a recorder attached, steps frames,
 * and compares the active step, target, arrow and camera with what the recorder heard. The save
 * must come before the launch, because the tutorial picks its starting point from it. Exact counts
 * in the recorder matter as much as the final state, since they expose a step that starts or
 * reports twice.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Input;
using static Delvehold.Game.Tests.Tutorial.TutorialPlay;

namespace Delvehold.Game.Tests.Tutorial;

/// <summary>The tutorial in the whole headless game: where it begins, where a returning player resumes, how it ends.</summary>
public class TutorialInGameTests
{
    /// <summary>
    /// The recorder needs the tutorial system, so it is made after the launch, yet before the wait
    /// for the base, so that messages and starts raised while the scene loads are counted too. The
    /// caller disposes it; declared after the game, it goes first.
    /// </summary>
    private static TutorialRecorder LaunchRecorded(GameHarness game)
    {
        game.Launch();
        var recorder = new TutorialRecorder(TutorialSystemOf(game));
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base");
        return recorder;
    }

    [Fact]
    public void AFirstRunWaitsForTheFirstMoveThenPointsArrowAndCameraAtThePortal()
    {
        using var game = new GameHarness();
        using var recorder = LaunchRecorded(game);
        // Five idle seconds show that time alone does not start the tutorial; only the key press
        // below does.
        game.StepSeconds(5f);
        var tutorial = TutorialSystemOf(game);
        Assert.True(tutorial.IsWaitingForFirstMove);
        Assert.Null(tutorial.ActiveStep);
        Assert.Empty(recorder.Starts);
        Assert.False(Arrow(game).GameObject.ActiveSelf);

        Play.Hold(game, Key.W, true);
        game.Step(3);
        Play.ReleaseKeys(game);
        game.Step();

        Assert.False(tutorial.IsWaitingForFirstMove);
        Assert.Equal(0, tutorial.StepIndex);
        Assert.Equal(TutorialType.Portal, tutorial.ActiveStep!.GetTutorialType);
        var portal = game.World.ActiveScene!.FindComponent<PortalController>()!.Transform;
        Assert.Same(portal, Storage(game).TutorialTarget);
        Assert.True(Arrow(game).GameObject.ActiveSelf);
        Assert.Equal(portal.Position + new Vector3(0f, TutorialSystem.ObjectHeight, 0f), Arrow(game).Position);
        Assert.Equal(new[] { portal }, recorder.Shown);
        Assert.Equal(new[] { tutorial.ActiveStep.GetMessage }, recorder.Messages);
        Assert.Equal(tutorial.ActiveStep.GetMessage, BannerText(game));
        Assert.True(game.Find<GamePanelController>().IsShowingInfo);
        // The camera's follow target is checked one frame later than the arrow and banner.
        game.Step();
        Assert.Same(portal, game.Find<CameraController>().otherUnitCamera!.Follow);
    }

    /// <summary>
    /// Each row holds the saved level, the rooms already open, then the type and room of the step
    /// expected. With level 3 and only the upgrades room open, the first closed room is the
    /// boosters room, so its opening step is expected.
    /// </summary>
    public static TheoryData<int, RoomType[], TutorialType, RoomType> Resumes => new()
    {
        { 2, Array.Empty<RoomType>(), TutorialType.OpenRoom, RoomType.UpgradesRoom },
        { 3, new[] { RoomType.UpgradesRoom }, TutorialType.OpenRoom, RoomType.BoostersRoom },
        { 6, new[] { RoomType.UpgradesRoom, RoomType.BoostersRoom }, TutorialType.OpenRoom, RoomType.ProcessingRoom },
        // Level 1 always starts from the beginning, whatever is open.
        { 1, new[] { RoomType.UpgradesRoom }, TutorialType.Portal, RoomType.None },
    };

    /// <summary>
    /// No key is pressed here, so even the level 1 row must reach its portal step without waiting
    /// for a first move, unlike a launch with no save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resumes))]
    public void AReturningPlayerResumesAtTheFirstRoomStillClosed(int level, RoomType[] open, TutorialType type, RoomType room)
    {
        using var game = new GameHarness();
        SaveReturningPlayer(game, level, open);
        using var recorder = LaunchRecorded(game);
        game.Step();

        var tutorial = TutorialSystemOf(game);
        Assert.Same(Step(game, type, room), tutorial.ActiveStep);
        Assert.Equal(Storage(game).tutorial.IndexOf(tutorial.ActiveStep!), tutorial.StepIndex);
        var target = Storage(game).TutorialTarget;
        Assert.NotNull(target);
        // Only opening steps have a room zone to compare with; the portal row is checked just for
        // having a target.
        if (type == TutorialType.OpenRoom)
        {
            Assert.Same(TutorialPlay.Room(game, room).roomOpeningZone!.Transform, target);
            Assert.Equal(target.Position + new Vector3(0f, TutorialSystem.RoomHeight, 0f), Arrow(game).Position);
        }
        Assert.True(Arrow(game).GameObject.ActiveSelf);
        Assert.Equal(new[] { target }, recorder.Shown);
        Assert.Equal(new[] { tutorial.ActiveStep!.GetMessage }, recorder.Messages);
        // The camera goes there, and the hero's own set-up for the level does not pull it back.
        game.StepSeconds(1f);
        var cameras = game.Find<CameraController>();
        Assert.Same(target, cameras.otherUnitCamera!.Follow);
        // Following the target is not enough: the camera with the higher priority is the one in
        // view, so it must still outrank the player's after a second.
        Assert.True(cameras.otherUnitCamera.Priority > cameras.playerCamera!.Priority);
    }

    /// <summary>
    /// Three rooms are open, which leaves recruitment as the first closed one. Zero coins must not
    /// hold its step back, as 20 crystals are enough for it to start.
    /// </summary>
    [Fact]
    public void TheBarracksIsShownToAPlayerWithCrystalsButNoCoins()
    {
        using var game = new GameHarness();
        SaveReturningPlayer(game, 5, new[] { RoomType.UpgradesRoom, RoomType.BoostersRoom, RoomType.ProcessingRoom }, coins: 0, crystals: 20);
        using var recorder = LaunchRecorded(game);
        game.Step();
        // Single fails on no start as well as on a second one, then hands back the one name to
        // compare.
        Assert.Equal($"{TutorialType.OpenRoom} {RoomType.RecruitmentRoom}", Assert.Single(recorder.Starts));
        Assert.Same(TutorialPlay.Room(game, RoomType.RecruitmentRoom).roomOpeningZone!.Transform, Storage(game).TutorialTarget);
        Assert.True(Arrow(game).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The step is active but not started: it is already chosen as the current one, while no start,
    /// message, target or arrow appears until the player can pay.
    /// </summary>
    [Fact]
    public void AnOpeningStepWithoutTheRoomsCurrencyWaitsSilentlyWithTheArrowHidden()
    {
        using var game = new GameHarness();
        SaveReturningPlayer(game, 2, Array.Empty<RoomType>(), coins: 0);
        using var recorder = LaunchRecorded(game);
        game.Step();
        Assert.Same(Step(game, TutorialType.OpenRoom, RoomType.UpgradesRoom), TutorialSystemOf(game).ActiveStep);
        Assert.Empty(recorder.Starts);
        Assert.Empty(recorder.Messages);
        Assert.Null(Storage(game).TutorialTarget);
        Assert.False(Arrow(game).GameObject.ActiveSelf);
    }

    [Fact]
    public void WithAllFourRoomsOpenTheTutorialCompletesOnceShowsTheLastMessageAndStaysDoneAfterARestart()
    {
        // Both launches share this directory, so the second reads what the first saved. The inner
        // block disposes the first game before the second opens the same files.
        var directory = Directory.CreateTempSubdirectory("delvehold-tutorial-").FullName;
        try
        {
            using (var game = new GameHarness(directory))
            {
                SaveReturningPlayer(game, 4, TutorialStorage.ResumeRooms);
                using var recorder = LaunchRecorded(game);
                game.Step();
                Assert.Equal(1, recorder.Completions);
                Assert.Empty(recorder.Starts);
                Assert.Equal(new[] { Storage(game).LastMessage }, recorder.Messages);
                Assert.Equal(Storage(game).LastMessage, BannerText(game));
                Assert.Null(TutorialSystemOf(game).ActiveStep);
                Assert.True(game.Content.PlayerStorage.ConcretePlayer.IsTutorialCompleted);

                // Off to a dungeon and back: the record is saved on the way and nothing starts again.
                Play.WalkTo(game, PlayerBaseScene.PortalPosition, reach: 0.8f);
                game.Step(2);
                Play.Tap(game, Key.Enter);
                game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
                // Four seconds in the new scene give a repeated start or completion time to show.
                // The recorder has listened since the launch, so a count of 1 covers both scenes.
                game.StepSeconds(4f);
                Assert.Equal(1, recorder.Completions);
                Assert.Empty(recorder.Starts);
            }
            using var again = new GameHarness(directory);
            using var later = LaunchRecorded(again);
            again.StepSeconds(4f);
            Assert.True(again.Content.PlayerStorage.ConcretePlayer.IsTutorialCompleted);
            // This recorder is new, so zero completions beside a true completed flag means the
            // flag came from the save and was not earned again.
            Assert.Equal(0, later.Completions);
            Assert.Empty(later.Starts);
            Assert.Empty(later.Messages);
            Assert.False(Play.Hero(again).GetComponent<PointerController>()!.InTutorial);
        }
        finally
        {
            // The second game and its recorder belong to the try block, so they are disposed
            // before the directory is deleted, even when an assertion fails.
            Directory.Delete(directory, recursive: true);
        }
    }
}
