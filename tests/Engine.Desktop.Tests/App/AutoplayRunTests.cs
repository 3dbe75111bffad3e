using System.Text.Json;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace Delvehold.Engine.Desktop.Tests.App;

/// <summary>
/// The real executable playing itself in a window from a new record: the built-in player wins the first
/// dungeon, opens the workshop and buys an upgrade, the script's screenshots show the game, and what it
/// achieved is in the saved record afterwards.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayRunTests : IDisposable
{
    // The first dungeon takes about 50 s of play and the workshop with its first purchase another 15.
    // Every frame is one 1/60 s step, so the script's quit ends the run after so many game seconds however
    // slow the machine is: a busy one plays the same game, only longer. The frame limit only bounds a run
    // that goes wrong, and the time limit only one that hangs.
    private const float PlaySeconds = 90f;
    private const int FrameLimit = (int)(PlaySeconds * 60f) + 600;
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(10);

    private readonly string directory = Directory.CreateTempSubdirectory("delvehold-autoplay-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    [Trait("Category", "Slow")]
    public void FromANewRecordItWinsADungeonOpensARoomAndBuysATechnology()
    {
        var shots = new[] { "base.png", "dungeon.png", "home.png" }.Select(name => Path.Combine(directory, name)).ToArray();
        var script = Path.Combine(directory, "shots.txt");
        File.WriteAllText(script, $"""
            4 screenshot {shots[0]}
            25 screenshot {shots[1]}
            {PlaySeconds - 5f} screenshot {shots[2]}
            {PlaySeconds} quit
            """);

        var result = AppRunner.Run(HangLimit, "--autoplay", "--fixed-step", "--no-vsync", "--save-dir", directory,
            "--frames", FrameLimit.ToString(), "--script", script, "--seed", "3");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Delvehold autoplay: ", result.Output);
        Assert.Contains("stopped=False", result.Output);
        var player = StoredPlayer();
        Assert.True(player.CurrentLevel > 1, $"still on level {player.CurrentLevel}\n{result}");
        Assert.True(player.PlayerAllMission > 0, result.ToString());
        Assert.True(player.IsRoomOpened(RoomType.UpgradesRoom), $"the workshop is still shut\n{result}");
        var technologies = player.Technologies.Sum(t => t.TechnologyLevel);
        Assert.True(technologies > player.Technologies.Count, $"no technology bought\n{result}");
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not taken\n{result}");
            Assert.True(PngImage.Load(shot).DistinctColours() > 100, $"{shot} is blank");
        }
    }

    [Theory]
    [InlineData("--bench")]
    [InlineData("--scene", "sandbox")]
    public void ItCannotBeCombinedWithTheBenchOrAnotherScene(params string[] others)
    {
        var result = AppRunner.Run(TimeSpan.FromSeconds(30), others.Prepend("--autoplay").Append("--save-dir").Append(directory).ToArray());

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--autoplay", result.Error);
        Assert.Contains("--help", result.Error);
    }

    private Player StoredPlayer()
    {
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(directory, "store.json")));
        var record = store.RootElement.GetProperty("_playerSave").GetString();
        Assert.NotNull(record);
        Assert.True(PlayerJson.TryFromJson(record, out var player, out var error), error);
        return player;
    }
}
