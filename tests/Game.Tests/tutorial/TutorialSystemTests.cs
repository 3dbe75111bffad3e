/*
 * Drives a TutorialSystem through short step lists and checks which step is active, where the
 * arrow stands and what was recorded. Bench wires the system by hand and starts the world; a test
 * then hooks up targets with TargetFor, raises RaiseHideStartInfo to let the first step begin, and
 * raises finish reports to move on. The order matters: a target must be hooked up before its step
 * starts, because it is handed over while the start event is being raised. The tutorial's state is
 * seen through StepIndex, Storage.TutorialTarget, the arrow and the recorder's lists.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Game.Tests.Base;

namespace Delvehold.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's rules on a bare bench: a short list of steps, stand-in targets, and reports raised
/// by hand as the world's parts would raise them.
/// </summary>
public class TutorialSystemTests
{
    /// <summary>
    /// Owns the world and the recorder for one test. Its fields are created before the constructor
    /// body runs, so the world's tutorial and player already exist when they are wired up.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public readonly WorldBench World = new();
        public readonly TutorialStorage Storage = new();
        public readonly TutorialRecorder Recorder;

        public Bench(params TutorialStep[] steps)
        {
            // The storage is filled directly, without the JSON reader and its checks, so a list
            // may lack the room openings that a loaded file must have.
            Storage.tutorial.AddRange(steps);
            Storage.LastMessage = "all done";
            Tutorial.playerStorage = World.Content.PlayerStorage;
            Tutorial.tutorialStorage = Storage;
            Tutorial.arrowPrefab = TutorialTemplate.Arrow();
            Tutorial.roomCurrencies[RoomType.RecruitmentRoom] = ResourceType.Crystal;
            // Without this the tutorial would wait for the first move and start no step when a
            // banner ends.
            Player.MoveTutorialCompleted = true;
            Player.AddResource(ResourceType.Coin, 50);
            // The recorder subscribes before the world starts, so that nothing raised during
            // start-up is missed.
            Recorder = new TutorialRecorder(Tutorial);
            World.Start();
            World.Step();
        }

        public TutorialSystem Tutorial => World.Tutorial;

        public Player Player => World.Content.PlayerStorage.ConcretePlayer;

        public Delvehold.Engine.Core.Transform Arrow => Tutorial.Arrow!;

        /// <summary>A stand-in target that every start event of that kind points the tutorial at.</summary>
        public Delvehold.Engine.Core.Transform TargetFor(string kind, Vector3 position)
        {
            var target = World.Scene.CreateObject(kind + "Target").Transform;
            target.Position = position;
            // The target is set inside the start event. The tests find the arrow in place right
            // after the raise, so the system reads the target once its listeners have run.
            void Point() => Storage.TutorialTarget = target;
            void PointRoom(RoomType _) => Storage.TutorialTarget = target;
            switch (kind)
            {
                case "Portal": Tutorial.StartPortalStep += Point; break;
                case "Chest": Tutorial.StartChestStep += Point; break;
                // Any other kind, such as "Room", serves both opening and first-visit steps,
                // whichever room the event names.
                default: Tutorial.StartRoomOpen += PointRoom; Tutorial.StartFirstInteract += PointRoom; break;
            }
            return target;
        }

        public void Dispose()
        {
            // The recorder goes first, while the tutorial it unsubscribes from still belongs to a
            // live world.
            Recorder.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// The message spells out kind and room, so a portal step says "do Portal None" and can be
    /// recognised in the recorder's messages.
    /// </summary>
    private static TutorialStep S(TutorialType type, RoomType room = RoomType.None) => new(type, $"do {type} {room}", room);

    [Fact]
    public void AFinishReportOfTheActiveStepsKindStartsTheNextStepAtOnceAndTheLastOneCompletesTheTutorial()
    {
        using var bench = new Bench(S(TutorialType.Portal), S(TutorialType.Chest));
        var portal = bench.TargetFor("Portal", new Vector3(0f, 0f, 10f));
        var chest = bench.TargetFor("Chest", new Vector3(4f, 0f, 2f));
        // The end of the level banner is what sets the tutorial going.
        GameManager.RaiseHideStartInfo();
        Assert.Equal(new[] { "Portal" }, bench.Recorder.Starts);
        // The arrow hovers 5 units above a portal: a target at (0, 0, 10) puts it at (0, 5, 10).
        Assert.Equal(portal.Position + new Vector3(0f, 5f, 0f), bench.Arrow.Position);

        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Portal);
        // No world step lies between the report and this check, so the next step has to start
        // within the call itself.
        Assert.Equal(new[] { "Portal", "Chest" }, bench.Recorder.Starts);
        Assert.Same(chest, bench.Storage.TutorialTarget);
        Assert.Equal(chest.Position + new Vector3(0f, 5f, 0f), bench.Arrow.Position);
        Assert.Equal(new[] { portal, chest }, bench.Recorder.Shown);
        Assert.Equal(new[] { "do Portal None", "do Chest None" }, bench.Recorder.Messages);

        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Chest);
        // Finishing the last step clears the target, hides the arrow, shows the closing message
        // and marks the player's record, again without a frame passing.
        Assert.Null(bench.Storage.TutorialTarget);
        Assert.False(bench.Arrow.GameObject.ActiveSelf);
        Assert.Equal(1, bench.Recorder.Completions);
        Assert.Equal("all done", bench.Recorder.Messages[^1]);
        Assert.True(bench.Player.IsTutorialCompleted);
        Assert.Null(bench.Tutorial.ActiveStep);

        // Completed, the tutorial no longer listens: a later banner or report starts nothing.
        GameManager.RaiseHideStartInfo();
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Chest);
        Assert.Equal(2, bench.Recorder.Starts.Count);
        Assert.Equal(1, bench.Recorder.Completions);
    }

    /// <summary>
    /// Two rows have the right kind with the wrong room, and two have the right room with the wrong
    /// kind, so both parts of the match are tested.
    /// </summary>
    public static TheoryData<TutorialType, RoomType> ReportsThatDoNotFinishAnUpgradesVisit => new()
    {
        { TutorialType.RoomInteractFirst, RoomType.BoostersRoom },
        { TutorialType.RoomInteractFirst, RoomType.RecruitmentRoom },
        { TutorialType.RoomInteractSecond, RoomType.UpgradesRoom },
        { TutorialType.OpenRoom, RoomType.UpgradesRoom },
    };

    [Theory]
    [MemberData(nameof(ReportsThatDoNotFinishAnUpgradesVisit))]
    public void ARoomStepIgnoresReportsOfAnotherKindOrRoom(TutorialType type, RoomType room)
    {
        using var bench = new Bench(S(TutorialType.RoomInteractFirst, RoomType.UpgradesRoom), S(TutorialType.Portal));
        var zone = bench.TargetFor("Room", new Vector3(-8f, 0f, 9f));
        GameManager.RaiseHideStartInfo();
        bench.Tutorial.RaiseFinishTutorialRoomStep(type, room);
        // Reports without a room must not end a room step either. Portal is the kind of the step
        // that comes next, so this also shows that a report cannot be used up in advance.
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.OpenRoom);
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Portal);
        Assert.Equal(0, bench.Tutorial.StepIndex);
        Assert.Same(zone, bench.Storage.TutorialTarget);
        // Above a room's zone the arrow hovers 4 units up, not 5 as over a portal, here at (-8, 4,
        // 9).
        Assert.Equal(zone.Position + new Vector3(0f, 4f, 0f), bench.Arrow.Position);

        // The matching report still works after the ignored ones, which shows the step was waiting
        // and not stuck.
        bench.Tutorial.RaiseFinishTutorialRoomStep(TutorialType.RoomInteractFirst, RoomType.UpgradesRoom);
        Assert.Equal(1, bench.Tutorial.StepIndex);
    }

    [Fact]
    public void AnOpeningStepEndsWhenAnyRoomOpensAndRunsOutOfMoneyWithTheArrowHiddenButTheStepKept()
    {
        // Both steps open a room, so the second start gives the same zone again and shows that the
        // target returns after it was cleared.
        using var bench = new Bench(S(TutorialType.OpenRoom, RoomType.BoostersRoom), S(TutorialType.OpenRoom, RoomType.ProcessingRoom));
        var zone = bench.TargetFor("Room", new Vector3(8f, 0f, 9f));
        GameManager.RaiseHideStartInfo();
        Assert.True(bench.Arrow.GameObject.ActiveSelf);

        // Running out of money takes away the target and the arrow but leaves the index alone; the
        // step can still be finished later.
        GameManager.RaisePlayerNoMoney();
        Assert.Null(bench.Storage.TutorialTarget);
        Assert.False(bench.Arrow.GameObject.ActiveSelf);
        Assert.Equal(0, bench.Tutorial.StepIndex);

        // The report says only that a room opened, not which: the step for the boosters room ends anyway.
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.OpenRoom);
        Assert.Equal(1, bench.Tutorial.StepIndex);
        Assert.Equal("OpenRoom ProcessingRoom", bench.Recorder.Starts[^1]);
        Assert.Same(zone, bench.Storage.TutorialTarget);
    }

    [Fact]
    public void NoMoneyOutsideAnOpeningStepLeavesTheArrowWhereItIs()
    {
        using var bench = new Bench(S(TutorialType.Portal));
        var portal = bench.TargetFor("Portal", new Vector3(0f, 0f, 10f));
        // The same report as in the opening-step test, but with a portal step active: target and
        // arrow must both survive it.
        GameManager.RaiseHideStartInfo();
        GameManager.RaisePlayerNoMoney();
        Assert.Same(portal, bench.Storage.TutorialTarget);
        Assert.True(bench.Arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void InADungeonRoomStepsWaitSilentlyAndStartAtTheNextLevelStartInTheBase()
    {
        using var bench = new Bench(S(TutorialType.Portal), S(TutorialType.OpenRoom, RoomType.UpgradesRoom), S(TutorialType.OpenRoom, RoomType.BoostersRoom),
            S(TutorialType.OpenRoom, RoomType.ProcessingRoom), S(TutorialType.OpenRoom, RoomType.RecruitmentRoom));
        bench.TargetFor("Room", new Vector3(-8f, 0f, 9f));
        // Set before the first banner ends, so the portal step runs in the dungeon while the room
        // step after it has to wait.
        bench.Storage.InDungeon = true;
        GameManager.RaiseHideStartInfo();
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Portal);
        // The index has moved to the room step although no start event was raised, so an advanced
        // index does not mean that a step was announced.
        Assert.Equal(1, bench.Tutorial.StepIndex);
        Assert.Equal(new[] { "Portal" }, bench.Recorder.Starts);
        Assert.False(bench.Arrow.GameObject.ActiveSelf);

        // Still in a dungeon at the next level start: the index of the run stays.
        GameManager.RaiseHideStartInfo();
        Assert.Equal(1, bench.Tutorial.StepIndex);
        Assert.Single(bench.Recorder.Starts);

        bench.Storage.InDungeon = false;
        bench.Player.CurrentLevel = 2;
        GameManager.RaiseHideStartInfo();
        // Back in the base the waiting step is announced, with its target and arrow. This player
        // has opened no room, so it is the first of the four.
        Assert.Equal("OpenRoom UpgradesRoom", bench.Recorder.Starts[^1]);
        Assert.True(bench.Arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void BeforeTheFirstMoveNothingStartsAndSeveralBannersStillStartTheStepOnlyOnce()
    {
        using var bench = new Bench(S(TutorialType.Portal));
        bench.TargetFor("Portal", new Vector3(0f, 0f, 10f));
        // Overrides what the bench set up, giving a player who has not moved yet.
        bench.Player.MoveTutorialCompleted = false;
        GameManager.RaiseHideStartInfo();
        GameManager.RaiseHideStartInfo();
        Assert.True(bench.Tutorial.IsWaitingForFirstMove);
        Assert.Empty(bench.Recorder.Starts);
        Assert.False(bench.Arrow.GameObject.ActiveSelf);

        bench.Player.MoveTutorialCompleted = true;
        // Raised twice on purpose: the first report starts the portal step and the second must not
        // start it again.
        GameManager.RaiseFirstMove();
        GameManager.RaiseFirstMove();
        Assert.Equal(new[] { "Portal" }, bench.Recorder.Starts);
        Assert.False(bench.Tutorial.IsWaitingForFirstMove);
    }

    [Fact]
    public void DuringAnEnemyStepTheArrowWaitsForTheHerosChoiceThenFollowsTheEnemyAtTenUnitsASecond()
    {
        using var bench = new Bench(S(TutorialType.Enemy), S(TutorialType.Chest));
        GameManager.RaiseHideStartInfo();
        Assert.Equal(new[] { "Enemy" }, bench.Recorder.Starts);
        // Nothing in this test has set a target yet, so ten frames pass with the arrow hidden and
        // no target shown.
        bench.World.Step(10);
        Assert.False(bench.Arrow.GameObject.ActiveSelf);
        Assert.Empty(bench.Recorder.Shown);

        var enemy = bench.World.Scene.CreateObject("Enemy").Transform;
        enemy.Position = new Vector3(3f, 0f, 6f);
        // Setting the target by hand plays the hero's choice of an enemy. The system notices it on
        // the next world step, with no event raised.
        bench.Storage.TutorialTarget = enemy;
        bench.World.Step();
        Assert.True(bench.Arrow.GameObject.ActiveSelf);
        // On first sight the arrow is placed straight above the enemy; the speed limit counts from
        // then on.
        Assert.Equal(enemy.Position + new Vector3(0f, 5f, 0f), bench.Arrow.Position);
        Assert.Equal(new[] { enemy }, bench.Recorder.Shown);

        // The enemy runs off at 30 units a second; the arrow keeps up at no more than 10.
        var maxStep = 10f * WorldBench.FrameTime;
        // The enemy gains 0.5 a frame while the arrow covers 10/60, about 0.167, so the gap grows
        // by about 0.333 a frame and reaches about 10 units after 30 frames. The one percent of
        // slack allows for float rounding.
        for (var i = 0; i < 30; i++)
        {
            var before = bench.Arrow.Position;
            enemy.Position += new Vector3(0.5f, 0f, 0f);
            bench.World.Step();
            Assert.InRange(Vector3.Distance(before, bench.Arrow.Position), maxStep * 0.99f, maxStep * 1.01f);
        }
        var behind = Vector3.Distance(bench.Arrow.Position, enemy.Position + new Vector3(0f, 5f, 0f));
        Assert.InRange(behind, 9f, 11f);
        // The enemy now stands still, so a gap of 10 closes in one second; the extra 0.1 covers
        // the last partial step.
        bench.World.StepSeconds(behind / 10f + 0.1f);
        Assert.Equal(enemy.Position + new Vector3(0f, 5f, 0f), bench.Arrow.Position);

        // The kill ends the step; the next target gets a placed arrow, not one still sliding after the enemy.
        var chest = bench.TargetFor("Chest", new Vector3(-6f, 0f, 0f));
        bench.Tutorial.RaiseFinishTutorialStep(TutorialType.Enemy);
        // Leftover following would pull the arrow off the chest within these frames.
        bench.World.Step(5);
        Assert.Equal(chest.Position + new Vector3(0f, 5f, 0f), bench.Arrow.Position);
    }

    [Fact]
    public void ATargetWhoseObjectIsGoneReadsAsNone()
    {
        using var bench = new Bench(S(TutorialType.Portal));
        var target = bench.World.Scene.CreateObject("Gone").Transform;
        bench.Storage.TutorialTarget = target;
        // The storage still has the reference it was given, but after a world step it must read as
        // null, so callers need no check of their own for destroyed objects.
        bench.World.World.Destroy(target.GameObject);
        bench.World.Step();
        Assert.Null(bench.Storage.TutorialTarget);
    }
}
