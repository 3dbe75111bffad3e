/*
 * Pins down the JSON text in which a player record is stored, using PlayerJson alone without
 * starting a game. One test compares the written text letter by letter, one sends a filled record
 * out and back, and the others read partial or invalid texts. Together they guard saves already on
 * disk: a renamed member or a changed order shows up here first.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace Delvehold.Game.Tests.Progress;

public class PlayerJsonTests
{
    /// <summary>
    /// Member names, their order and the absence of spaces all count. Enums are written as numbers,
    /// and the technologies appear in the order they were added, here 2, 3, 1, 4, not sorted.
    /// </summary>
    private const string NewPlayerText =
        "{\"<IsTutorialCompleted>k__BackingField\":false,\"<MoveTutorialCompleted>k__BackingField\":false," +
        "\"<CurrentLevel>k__BackingField\":1,\"<PlayerAllMission>k__BackingField\":0,\"playerResources\":[],\"playerRooms\":[]," +
        "\"playerTechnologies\":[{\"<GetTechnologyType>k__BackingField\":2,\"<TechnologyLevel>k__BackingField\":1}," +
        "{\"<GetTechnologyType>k__BackingField\":3,\"<TechnologyLevel>k__BackingField\":1}," +
        "{\"<GetTechnologyType>k__BackingField\":1,\"<TechnologyLevel>k__BackingField\":1}," +
        "{\"<GetTechnologyType>k__BackingField\":4,\"<TechnologyLevel>k__BackingField\":1}]," +
        "\"<PlayerMercenaries>k__BackingField\":0,\"<ResourcesInFactory>k__BackingField\":0,\"<CrystalInFactory>k__BackingField\":0," +
        "\"<IsMusicOn>k__BackingField\":true,\"<IsSoundOn>k__BackingField\":true,\"<IsVibrationOn>k__BackingField\":true}";

    [Fact]
    public void NewPlayerIsWrittenExactlyInTheStoredForm()
    {
        var player = new Player();
        foreach (var type in new[] { TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.HealthAmount, TechnologyType.MercenaryLevel })
        {
            player.AddUpgradeTechnology(type);
        }
        Assert.Equal(NewPlayerText, PlayerJson.ToJson(player));
    }

    /// <summary>
    /// The record is filled with values unlike those of a new player, so a member lost on the way
    /// would fall back to its default and change the second text.
    /// </summary>
    [Fact]
    public void RoundTripKeepsEveryMemberAndListOrder()
    {
        var player = new Player { IsTutorialCompleted = true, IsSoundOn = false, CrystalInFactory = 7, ResourcesInFactory = 3 };
        player.CompleteDungeon();
        player.StartNewLevel();
        player.AddMercenary();
        player.AddResource(ResourceType.Crystal, 4);
        player.AddResource(ResourceType.Coin, 120);
        player.AddRoom(new PlayerRoom(RoomType.ProcessingRoom, 0, 100));
        player.AddRoom(new PlayerRoom(RoomType.MainRoom, 30, 60));
        player.AddUpgradeTechnology(TechnologyType.MercenaryLevel);
        player.AddUpgradeTechnology(TechnologyType.Weapon);

        var text = PlayerJson.ToJson(player);
        Assert.True(PlayerJson.TryFromJson(text, out var back, out var error), error);
        Assert.Equal(text, PlayerJson.ToJson(back));
        // Crystal was added before Coin and MainRoom after ProcessingRoom, so these positions fail
        // if a list is sorted or reversed.
        Assert.Equal(ResourceType.Crystal, back.Resources[0].GetResourceType);
        Assert.Equal(RoomType.MainRoom, back.Rooms[1].GetRoomType);
        Assert.Equal(30, back.Rooms[1].OpeningStatus);
    }

    /// <summary>
    /// Reading starts from a new Player and overwrites what the text names: vibration stays on, and
    /// the technologies stay empty because the reader adds none itself.
    /// </summary>
    [Fact]
    public void MissingMembersKeepNewRecordValuesAndUnknownOnesAreIgnored()
    {
        var text = "{\"<CurrentLevel>k__BackingField\":4,\"<IsSoundOn>k__BackingField\":false,\"somethingNew\":[1,2]}";
        Assert.True(PlayerJson.TryFromJson(text, out var player, out _));
        Assert.Equal(4, player.CurrentLevel);
        Assert.False(player.IsSoundOn);
        Assert.True(player.IsVibrationOn);
        Assert.Empty(player.Technologies);
    }

    /// <summary>
    /// The message must lead to the cause. For a wrong type it gives the path of the member, with
    /// the index inside a list, as in playerResources[0].
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"<CurrentLevel>k__BackingField\":\"three\"}", "<CurrentLevel>k__BackingField")]
    [InlineData("{\"playerResources\":[{\"<ResourceCount>k__BackingField\":true}]}", "playerResources[0].<ResourceCount>k__BackingField")]
    [InlineData("{\"<IsMusicOn>k__BackingField\":1}", "<IsMusicOn>k__BackingField")]
    public void InvalidRecordsFailWithTheirCause(string text, string expectedInMessage)
    {
        Assert.False(PlayerJson.TryFromJson(text, out var player, out var error));
        Assert.Contains(expectedInMessage, error);
        // Even after a failure the caller receives a player, and it must be at level 1.
        Assert.Equal(1, player.CurrentLevel);
    }
}
