/*
 * Checks the rooms of the player's base in the full game: which can be paid for, what opening one
 * changes, what a restart keeps, and where the tutorial points. Each test starts a GameHarness,
 * brings the game to the base with Play.ReachBase and looks rooms up by type in the active scene.
 * Payments are made as in play, by walking the hero onto a room's payment zone and stepping until
 * enough is paid. Expected costs come from the game's own settings, so a change of balance does
 * not break the comparisons.
 */
using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.PlayerBaseCode;
using CodeBase.Tutorial;

namespace Delvehold.Game.Tests.Base;

public class RoomTests
{
    private static readonly RoomType[] Order = { RoomType.UpgradesRoom, RoomType.BoostersRoom, RoomType.ProcessingRoom, RoomType.RecruitmentRoom };

    /// <summary>
    /// Searches the active scene anew on each call, inactive objects included, so it also works
    /// after a restart. Single throws when a type is missing or occurs twice.
    /// </summary>
    private static RoomController Room(GameHarness game, RoomType type)
    {
        var rooms = new List<RoomController>();
        game.World.ActiveScene!.FindComponents(rooms, includeInactive: true);
        return rooms.Single(r => r.thisRoomType == type);
    }

    [Fact]
    public void OnAFreshPlayerOnlyTheFirstRoomCanBePaidAndTheOthersSayWhatToOpenFirst()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        foreach (var type in Order)
        {
            var room = Room(game, type);
            var cost = game.Content.BaseSettings.For(type).OpeningCost;
            var record = player.GetRoom(type)!;
            // OpeningStatus holds what is still owed, so on an untouched room it equals the full
            // cost.
            Assert.Equal((cost, cost), (record.OpeningStatus, record.RoomCost));
            Assert.True(room.obstacle!.ActiveSelf);
            Assert.True(room.doorController!.isLocked);
            Assert.All(room.hiddenObjects, o => Assert.False(o.ActiveSelf));
            // A room shows either its payment zone or the text on what to open first, so the two
            // checks below are opposites.
            var payable = type == RoomType.UpgradesRoom;
            Assert.Equal(payable, room.roomOpeningZone!.GameObject.ActiveSelf);
            Assert.Equal(!payable, room.infoText!.ActiveSelf);
        }
        Assert.Equal(game.Content.BaseSettings.For(RoomType.UpgradesRoom).OpeningCost, Room(game, RoomType.UpgradesRoom).roomOpeningZone!.Counter);
    }

    [Fact]
    public void PayingTheFirstRoomOpensItsDoorShowsTheNextRoomsZoneAndEndsTheTutorialStepASecondLater()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        player.AddResource(ResourceType.Coin, 1000);
        var finished = new List<(TutorialType Type, double Time)>();
        // Stores the world time with each finished step, so the delay after the payment can be
        // measured.
        game.Find<TutorialSystem>().FinishTutorialStepAction += type => finished.Add((type, game.World.Time.Time));
        var upgrades = Room(game, RoomType.UpgradesRoom);
        var boosters = Room(game, RoomType.BoostersRoom);

        Play.WalkTo(game, BaseLayout.PaymentZonePosition(RoomType.UpgradesRoom), reach: 0.4f);
        game.StepUntil(() => upgrades.IsOpen, maxSeconds: 10f, what: "the workshop open");
        // Taken on the frame where the room is first seen open; the tutorial delay is counted from
        // here.
        var paidAt = game.World.Time.Time;
        Assert.Equal(1000 - game.Content.BaseSettings.For(RoomType.UpgradesRoom).OpeningCost, player.HaveResources(ResourceType.Coin));
        Assert.False(upgrades.obstacle!.ActiveSelf);
        Assert.False(upgrades.roomOpeningZone!.GameObject.ActiveSelf);
        Assert.False(upgrades.doorController!.isLocked);
        Assert.All(upgrades.hiddenObjects, o => Assert.True(o.ActiveSelf));
        Assert.False(boosters.infoText!.ActiveSelf);
        Assert.True(boosters.roomOpeningZone!.GameObject.ActiveSelf);
        // Opening a room releases only the next one: the boosters room can now be paid, while the
        // processing room still shows its text.
        Assert.True(Room(game, RoomType.ProcessingRoom).infoText!.ActiveSelf);

        game.StepSeconds(1.2f);
        Assert.True(upgrades.doorController.rightSide!.LocalPosition.X > 0.9f);
        var opening = finished.Single(f => f.Type == TutorialType.OpenRoom);
        // The step must finish OpeningTime after the payment, not with it; 0.05 s allows for frame
        // rounding. Single also proves that it finished only once.
        Assert.Equal(RoomController.OpeningTime, opening.Time - paidAt, 0.05);
    }

    [Fact]
    public void APartPaymentAndAnOpenedRoomSurviveARestart()
    {
        var directory = Directory.CreateTempSubdirectory("delvehold-rooms-").FullName;
        try
        {
            int owed;
            // The block disposes the first game before the second opens the same directory, so the
            // second has only the stored data to start from.
            using (var game = new GameHarness(directory))
            {
                Play.ReachBase(game);
                game.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Coin, 1000);
                Play.WalkTo(game, BaseLayout.PaymentZonePosition(RoomType.UpgradesRoom), reach: 0.4f);
                game.StepUntil(() => Room(game, RoomType.UpgradesRoom).IsOpen, maxSeconds: 10f, what: "the workshop open");
                var boosters = Room(game, RoomType.BoostersRoom);
                Play.WalkTo(game, BaseLayout.PaymentZonePosition(RoomType.BoostersRoom), reach: 0.4f);
                // Waits until more than 10 coins are paid, which is at least 11; hence the upper
                // bound of RoomCost - 11 further down.
                game.StepUntil(() => boosters.roomOpeningZone!.Counter < boosters.ConcreteRoom!.RoomCost - 10, maxSeconds: 10f, what: "a few payment steps");
                // Leaving the zone stops the payment, so the amount read next no longer changes
                // before the game closes.
                Play.WalkTo(game, PlayerBaseScene.HeroSpawn, reach: 0.6f);
                owed = boosters.ConcreteRoom!.OpeningStatus;
                Assert.Equal(owed, boosters.roomOpeningZone!.Counter);
                Assert.InRange(owed, 1, boosters.ConcreteRoom.RoomCost - 11);
            }

            using var again = new GameHarness(directory);
            Play.ReachBase(again);
            var upgrades = Room(again, RoomType.UpgradesRoom);
            Assert.True(upgrades.IsOpen);
            Assert.False(upgrades.obstacle!.ActiveSelf);
            Assert.False(upgrades.doorController!.isLocked);
            // A room opened in an earlier run comes back unlocked but with its door closed: the
            // side stands at 0, where the opening test sees it slide past 0.9.
            Assert.Equal(0f, upgrades.doorController.rightSide!.LocalPosition.X);
            var resumed = Room(again, RoomType.BoostersRoom);
            Assert.Equal(owed, resumed.roomOpeningZone!.Counter);
            Assert.Equal(owed.ToString(System.Globalization.CultureInfo.InvariantCulture), resumed.roomOpeningZone.priceText!.Value);
        }
        finally
        {
            // The second game is disposed at the end of the try block, before this runs, so the
            // directory goes only after both games have closed.
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void RoomStepsOfTheTutorialPointAtTheRoomsZoneAndItsInteractionPoints()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var tutorial = game.Find<TutorialSystem>();
        var storage = game.Content.TutorialStorage;
        var upgrades = Room(game, RoomType.UpgradesRoom);
        var processing = Room(game, RoomType.ProcessingRoom);

        // Raises the tutorial requests directly, so the target can be checked without paying for a
        // room first.
        tutorial.RaiseStartRoomOpen(RoomType.UpgradesRoom);
        Assert.Same(upgrades.roomOpeningZone!.Transform, storage.TutorialTarget);
        tutorial.RaiseStartFirstInteract(RoomType.ProcessingRoom);
        Assert.Same(processing.firstInteract, storage.TutorialTarget);
        // Checks the component too, so a point that is wired to the wrong object fails even though
        // the tutorial follows it.
        Assert.NotNull(processing.firstInteract!.GameObject.GetComponent<StorageZone>());
        tutorial.RaiseStartSecondInteract(RoomType.ProcessingRoom);
        Assert.NotNull(processing.secondInteract!.GameObject.GetComponent<CrystalStorage>());
        Assert.Same(processing.secondInteract, storage.TutorialTarget);
        // The workshop has no second point: the target stays where it was.
        tutorial.RaiseStartSecondInteract(RoomType.UpgradesRoom);
        Assert.Same(processing.secondInteract, storage.TutorialTarget);
    }
}
