/*
 * Checks how Player counts resources, recruits, runs, rooms and technologies, and what it
 * announces as it does so. The two events are static members of Player, so the constructor hooks
 * handlers that record every call in lists, and Dispose unhooks them. xUnit builds a new instance
 * for each test case, so the lists start empty. The tests then compare returned values, the
 * player's state and the recorded events, order included.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace Delvehold.Game.Tests.Progress;

public class PlayerTests : IDisposable
{
    private readonly List<(ResourceType, int)> resourceEvents = new();
    private readonly List<int> mercenaryEvents = new();

    public PlayerTests()
    {
        // Static events outlive this instance: without the matching removal in Dispose they would
        // keep it alive and go on calling its handlers.
        Player.ChangeResCountAction += OnResource;
        Player.SetMercenariesAction += OnMercenaries;
    }

    public void Dispose()
    {
        Player.ChangeResCountAction -= OnResource;
        Player.SetMercenariesAction -= OnMercenaries;
    }

    private void OnResource(ResourceType type, int count) => resourceEvents.Add((type, count));

    private void OnMercenaries(int count) => mercenaryEvents.Add(count);

    /// <summary>
    /// The columns are held, asked, taken and left. Holding 12 and asking for 10 takes 10 and
    /// leaves 2; holding 7 takes just 7. A debt of -4 is handed back whole as the amount taken, and
    /// the holding ends at 0.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 7, 0)]
    [InlineData(12, 10, 10, 2)]
    [InlineData(10, 10, 10, 0)]
    [InlineData(-4, 3, -4, 0)]
    public void GetResourceTakesWhatIsThere(int held, int asked, int taken, int left)
    {
        var player = new Player();
        player.AddResource(ResourceType.Coin, held);
        // AddResource announces too, so its event is dropped to leave just the one from
        // GetResource for the exact comparison below.
        resourceEvents.Clear();
        Assert.Equal(taken, player.GetResource(ResourceType.Coin, asked));
        Assert.Equal(left, player.HaveResources(ResourceType.Coin));
        Assert.Equal(new[] { (ResourceType.Coin, left) }, resourceEvents);
    }

    [Fact]
    public void GetResourceOfAnUnheldTypeAddsAnEmptyEntry()
    {
        var player = new Player();
        Assert.Equal(0, player.GetResource(ResourceType.Crystal, 3));
        Assert.Equal(new[] { (ResourceType.Crystal, 0) }, resourceEvents);
        Assert.Single(player.Resources);
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(1, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-10, int.MinValue, int.MinValue)]
    public void AddingToAHoldingStopsAtTheEndsOfAWholeNumberInsteadOfWrapping(int held, int added, int expected)
    {
        var player = new Player();
        player.AddResource(ResourceType.Coin, held);
        player.AddResource(ResourceType.Coin, added);

        // Reads the raw holding, because HaveResources shows a debt as 0 and would hide the
        // int.MinValue row.
        Assert.Equal(expected, player.Resources[0].ResourceCount);
        Assert.Equal((ResourceType.Coin, expected), resourceEvents[^1]);
    }

    [Fact]
    public void RecruitsAndRunsStopAtTheEndOfAWholeNumberInsteadOfWrapping()
    {
        var player = new Player { PlayerMercenaries = int.MaxValue, PlayerAllMission = int.MaxValue };

        player.AddMercenary();
        player.StartNewLevel();

        Assert.Equal(int.MaxValue, player.PlayerMercenaries);
        Assert.Equal(new[] { int.MaxValue }, mercenaryEvents);
        Assert.Equal(int.MaxValue, player.PlayerAllMission);
    }

    [Fact]
    public void AddResourceAccumulatesAndADebtReadsAsNothing()
    {
        var player = new Player();
        player.AddResource(ResourceType.Coin, 5);
        player.AddResource(ResourceType.Coin, -8);
        // The events carry the raw holding, 5 - 8 = -3, while HaveResources reads it as 0, so a
        // price of 0 can still be met.
        Assert.Equal(new[] { (ResourceType.Coin, 5), (ResourceType.Coin, -3) }, resourceEvents);
        Assert.Equal(0, player.HaveResources(ResourceType.Coin));
        Assert.False(player.HaveResources(new ResourceUnit(ResourceType.Coin, 1)));
        Assert.True(player.HaveResources(new ResourceUnit(ResourceType.Coin, 0)));
    }

    [Fact]
    public void MercenaryDeathNeverGoesBelowZeroButAlwaysAnnounces()
    {
        var player = new Player();
        player.MercenaryDeath();
        player.AddMercenary();
        player.AddMercenary();
        player.MercenaryDeath();
        // The first death finds no recruits: it announces 0 and takes nothing off, so the two
        // recruits then count 1 and 2.
        Assert.Equal(new[] { 0, 1, 2, 1 }, mercenaryEvents);
        Assert.Equal(1, player.PlayerMercenaries);
    }

    [Fact]
    public void RoomsAndTechnologies()
    {
        var player = new Player();
        Assert.False(player.IsRoomOpened(RoomType.UpgradesRoom));
        var room = new PlayerRoom(RoomType.UpgradesRoom, 50, 50);
        player.AddRoom(room);
        player.AddRoom(room);
        Assert.Single(player.Rooms);
        Assert.False(player.IsRoomOpened(RoomType.UpgradesRoom));
        // The player sees this change through the room it was given earlier. A room counts as
        // opened at status 0; at 50 it is held but still closed.
        room.OpeningStatus = 0;
        Assert.True(player.IsRoomOpened(RoomType.UpgradesRoom));

        Assert.Equal(0, player.CheckTechnology(TechnologyType.Weapon));
        // Asking for an unknown technology gives 0 and adds no entry, unlike GetResource, which
        // does add one.
        Assert.Empty(player.Technologies);
        player.AddUpgradeTechnology(TechnologyType.Weapon);
        player.AddUpgradeTechnology(TechnologyType.Weapon);
        Assert.Equal(2, player.CheckTechnology(TechnologyType.Weapon));
    }
}
