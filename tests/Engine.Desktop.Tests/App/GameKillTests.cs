/*
 * Kills the running game again and again over one save folder and compares the record before and
 * after each kill. WriteStartingRecord fills the folder; each round then starts the game, waits
 * for its moment, kills it and takes the stored record through Read. That record is the baseline
 * of the next round, so a loss is reported in the round where it shows. Level, runs, technology
 * levels and open rooms may not go back, while resources are left out because purchases spend
 * them. A last normal run shows that the folder still starts the game.
 */
using System.Diagnostics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;
using Xunit.Abstractions;

namespace Delvehold.Engine.Desktop.Tests.App;

/// <summary>
/// The real game, playing itself in a window, killed outright again and again at random moments (while
/// it starts, loads, saves or plays): every next start must find a record that has lost nothing it had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameKillTests : IDisposable
{
    /// <summary>
    /// Rounds 0, 3, 6 and so on up to 18 fall in the start, so 21 gives 7 kills there and 14 in
    /// play.
    /// </summary>
    private const int Kills = 21;

    private readonly string directory = Directory.CreateTempSubdirectory("delvehold-kill-").FullName;
    private readonly ITestOutputHelper output;

    public GameKillTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    [Trait("Category", "Slow")]
    public void KilledAtRandomMomentsTheGameNeverLosesALevelARunOrAPurchase()
    {
        // A new seed each run varies the moments; it is printed and repeated in the failure
        // messages so that the same delays can be drawn again.
        var seed = Environment.TickCount;
        output.WriteLine($"kill moments from seed {seed}");
        var random = new Random(seed);
        var saves = Path.Combine(directory, "saves");
        WriteStartingRecord(saves);
        var last = Read(saves);
        var changes = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Every third kill comes while the game starts and loads; the others in play in the base and on
            // the way to a dungeon, where purchases, opened rooms and scene changes save.
            var duringStart = kill % 3 == 0;
            // During the start the delay is 0.3 to 5 s from launch; otherwise it is 0 to 8 s,
            // counted only once the base has been reached, so a slow load does not use it up.
            var moment = TimeSpan.FromSeconds(duringStart ? 0.3 + random.NextDouble() * 4.7 : random.NextDouble() * 8.0);
            using (var game = AppRunner.Start("--autoplay", "--save-dir", saves, "--seed", kill.ToString(), "--size", "960x540"))
            using (var inBase = new ManualResetEventSlim())
            {
                game.OutputDataReceived += (_, _) => { };
                game.ErrorDataReceived += (_, line) =>
                {
                    // Data is null when the stream ends, hence the comparison with true. The
                    // handler runs on another thread, so the event carries the news to the waiting
                    // test.
                    if (line.Data?.Contains("baked 'PlayerBase'", StringComparison.Ordinal) == true)
                    {
                        inBase.Set();
                    }
                };
                // Both streams have to be read while the game runs, or it could block on a full
                // pipe and never reach the base.
                game.BeginOutputReadLine();
                game.BeginErrorReadLine();
                if (!duringStart)
                {
                    Assert.True(inBase.Wait(TimeSpan.FromSeconds(60)), $"the game did not reach the base before kill {kill}");
                }
                // The wait is also the delay before the kill: false means the time ran out with
                // the game still running, as it should be.
                if (game.WaitForExit(moment))
                {
                    Assert.Fail($"the game ended by itself before kill {kill} (exit {game.ExitCode})");
                }
                game.Kill();
                // Kill only asks for the end. Waiting for it makes sure the game writes nothing
                // more while the folder is being read.
                game.WaitForExit();
            }

            var now = Read(saves);
            var where = $"after kill {kill} at {moment.TotalSeconds:0.00} s {(duringStart ? "after the start" : "in the base")} (seed {seed})";
            Assert.True(now.CurrentLevel >= last.CurrentLevel, $"level {last.CurrentLevel} went down to {now.CurrentLevel} {where}");
            Assert.True(now.PlayerAllMission >= last.PlayerAllMission, $"runs {last.PlayerAllMission} went down to {now.PlayerAllMission} {where}");
            // Walks the earlier record, not the new one, so technologies and rooms gained since
            // then are no failure.
            foreach (var technology in last.Technologies)
            {
                var level = now.CheckTechnology(technology.GetTechnologyType);
                Assert.True(level >= technology.TechnologyLevel, $"{technology.GetTechnologyType} {technology.TechnologyLevel} went down to {level} {where}");
            }
            // A status of 0 counts as open, as in the rooms of the starting record.
            foreach (var room in last.Rooms.Where(r => r.OpeningStatus == 0))
            {
                Assert.True(now.IsRoomOpened(room.GetRoomType), $"the open {room.GetRoomType} closed again {where}");
            }
            // The record must have survived whole, so a file set aside under one of these names
            // fails the test even if the values compared above are right.
            Assert.Empty(Directory.GetFiles(saves, "*.corrupt-*").Concat(Directory.GetFiles(saves, "*.damaged-*")));
            // The whole JSON is compared, so a change in resources alone counts as well.
            changes += PlayerJson.ToJson(now) == PlayerJson.ToJson(last) ? 0 : 1;
            last = now;
        }

        output.WriteLine($"level {last.CurrentLevel}, {last.PlayerAllMission} runs, technologies {string.Join(" ", last.Technologies.Select(t => t.TechnologyLevel))}, "
            + $"{last.Rooms.Count(r => r.OpeningStatus == 0)} rooms open; the record changed across {changes} of {Kills} kills");
        // Without this the checks above would pass just as well for a game that never saved
        // anything.
        Assert.True(changes >= 3, $"the record changed across only {changes} kills: the game hardly played between them");
        var after = AppRunner.Run(TimeSpan.FromSeconds(60), "--save-dir", saves, "--frames", "30", "--size", "960x540");
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    /// <summary>A player past the tutorial with every room open and plenty to spend, so every run soon buys or plays something.</summary>
    private static void WriteStartingRecord(string saves)
    {
        var player = new Player { IsTutorialCompleted = true, MoveTutorialCompleted = true };
        foreach (var type in new[] { TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.HealthAmount, TechnologyType.MercenaryLevel })
        {
            player.AddUpgradeTechnology(type);
        }
        player.CompleteDungeon();
        player.CompleteDungeon();
        player.AddResource(ResourceType.Coin, 200_000);
        player.AddResource(ResourceType.Crystal, 20_000);
        player.AddResource(ResourceType.Cylinder, 50);
        foreach (var room in new[] { RoomType.MainRoom, RoomType.RecruitmentRoom, RoomType.ProcessingRoom, RoomType.BoostersRoom, RoomType.UpgradesRoom })
        {
            player.AddRoom(new PlayerRoom(room, 0, 100));
        }
        // Stored under the same key that Read looks up, so the first comparison already has a
        // baseline before any game has run.
        var store = KeyValueStore.Open(saves, new Log { WriteToConsole = false });
        store.Set("_playerSave", PlayerJson.ToJson(player));
    }

    /// <summary>The record the next start will load, read from a copy so that reading it changes nothing.</summary>
    private Player Read(string saves)
    {
        var copy = Path.Combine(directory, "copy");
        if (Directory.Exists(copy))
        {
            // Files left from the round before would otherwise be opened along with the new ones,
            // and File.Copy would throw on a name already there.
            Directory.Delete(copy, recursive: true);
        }
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(saves))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
        var log = new Log { WriteToConsole = false };
        var store = KeyValueStore.Open(copy, log);
        // The store was opened with this log, so any warning during opening counts as a recovery,
        // even when a readable record comes out of it.
        Assert.True(log.WarningCount == 0, "the store needed recovery");
        Assert.True(store.TryGet("_playerSave", out var text), "no record was saved");
        Assert.True(PlayerJson.TryFromJson(text, out var player, out var error), error);
        return player;
    }
}
