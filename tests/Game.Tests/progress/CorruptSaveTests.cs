/*
 * Starts the whole game over a temporary folder whose saves were damaged beforehand, then checks
 * what the game made of them. A test plants its damage before it creates the GameHarness, plays
 * on, and looks for the kept copy, the log message and a readable record on disk. A broken store
 * file is kept under a ".corrupt-" name, while a broken record inside a good store goes to a file
 * named after DamagedKey. The level at the end tells which player was used: a new one stands at 2
 * after one win, the good record at 4.
 */
using System.Text;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Progress;

/// <summary>
/// The whole game started over saves that are damaged in every way we could think of: it must reach
/// the base and play a dungeon without an exception, keep the bad text where the player can find it,
/// and say so in the log.
/// </summary>
public sealed class CorruptSaveTests : IDisposable
{
    /// <summary>
    /// The store maps keys to texts, and the whole player record is one JSON text under this key.
    /// </summary>
    private const string SaveKey = "_playerSave";
    /// <summary>
    /// Holds a damaged record inside the store while it cannot be written to a file of its own. The
    /// same text is part of that file's name, which KeptAside searches for.
    /// </summary>
    private const string DamagedKey = "_playerSave.damaged";

    /// <summary>
    /// The damaged and odd records are cut from this text or made by replacing exact pieces of it,
    /// such as a coin count of 40 or a level of 3. Replace changes nothing when its piece is
    /// absent, so a change to RecordAtLevel must be carried over to those pieces.
    /// </summary>
    private static readonly string GoodRecord = PlayerJson.ToJson(RecordAtLevel(3));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("delvehold-corrupt-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, KeyValueStore.DefaultFileName);

    /// <summary>Store files that cannot be read as a store at all.</summary>
    public static TheoryData<string> BrokenStoreFiles => new() { "truncated", "not JSON", "not an object of texts", "binary", "50 MB of junk", "20 MB of good store" };

    [Theory]
    [MemberData(nameof(BrokenStoreFiles))]
    public void AStoreFileThatCannotBeReadIsKeptAsideAndANewPlayerStarts(string kind)
    {
        // BrokenStoreFile writes and deletes a good store at StorePath while it works, so the
        // broken bytes can only be put there after it returns.
        var bytes = BrokenStoreFile(kind);
        File.WriteAllBytes(StorePath, bytes);

        using var game = new GameHarness(folder);
        PlayThrough(game);

        var aside = Directory.GetFiles(folder, KeyValueStore.DefaultFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains(aside[0]));
        // A new player starts at level 1 and PlayThrough wins one dungeon. A result of 4 would
        // mean that the level 3 record had been read after all.
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        AssertStoredRecordReads(folder, level: 2);
    }

    /// <summary>Stored records that are not records; the store around them is fine.</summary>
    public static TheoryData<string> BrokenRecords => new()
    {
        "truncated", "not JSON", "a JSON array", "a level as text", "a setting as a number", "resources as an object",
        "a level past whole numbers", "a fractional count", "10 MB of junk",
    };

    // Made from the name inside the test: a 50 MB text as theory data would be copied into every test case the runner lists.
    private static string BrokenRecord(string kind) => kind switch
    {
        "truncated" => GoodRecord[..(GoodRecord.Length / 2)],
        "not JSON" => "this is not a saved game",
        "a JSON array" => "[1,2,3]",
        "a level as text" => GoodRecord.Replace("\"<CurrentLevel>k__BackingField\":3", "\"<CurrentLevel>k__BackingField\":\"three\""),
        "a setting as a number" => GoodRecord.Replace("\"<IsMusicOn>k__BackingField\":true", "\"<IsMusicOn>k__BackingField\":1"),
        "resources as an object" => GoodRecord.Replace("\"playerResources\":[", "\"playerResources\":{\"a\":[").Replace("],\"playerRooms\"", "]},\"playerRooms\""),
        "a level past whole numbers" => GoodRecord.Replace("\"<CurrentLevel>k__BackingField\":3", "\"<CurrentLevel>k__BackingField\":1e30"),
        "a fractional count" => GoodRecord.Replace("\"<CurrentLevel>k__BackingField\":3", "\"<CurrentLevel>k__BackingField\":2.5"),
        "10 MB of junk" => new string('x', 10 * 1024 * 1024),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Here the store file itself reads well and only the text under SaveKey is bad. The record
    /// must therefore move to a file of its own, byte for byte in meaning, while the store stays in
    /// use for the new player.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void ARecordThatCannotBeReadIsKeptAsideAndANewPlayerStarts(string kind)
    {
        var record = BrokenRecord(kind);
        WriteStore(record);

        using var game = new GameHarness(folder);
        PlayThrough(game);

        var aside = KeptAside();
        // Compared by hand so that a failure names the kind of damage instead of showing pieces of
        // a text that may be 10 MB long.
        Assert.True(record == File.ReadAllText(aside), $"the {kind} record was not kept aside unchanged");
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains(aside));
        Assert.False(game.Store.Has(DamagedKey), "the damaged record is carried in every save");
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        // A bare Player has no technologies, so four of them show that the replacement was set up
        // as a proper new player.
        Assert.Equal(4, game.Content.PlayerStorage.ConcretePlayer.Technologies.Count);
        AssertStoredRecordReads(folder, level: 2);
    }

    /// <summary>Records that read, with values the game never writes itself.</summary>
    public static TheoryData<string, string, int> OddRecords => new()
    {
        { "unknown members", GoodRecord.Replace("{\"<IsTutorialCompleted>", "{\"future\":{\"deep\":[1,{\"x\":null}]},\"<IsTutorialCompleted>"), 3 },
        { "negative levels of technologies", GoodRecord.Replace("\"<TechnologyLevel>k__BackingField\":1", "\"<TechnologyLevel>k__BackingField\":-1"), 3 },
        { "huge counts", GoodRecord.Replace("\"<ResourceCount>k__BackingField\":40", $"\"<ResourceCount>k__BackingField\":{int.MaxValue}")
            .Replace("\"<PlayerMercenaries>k__BackingField\":0", $"\"<PlayerMercenaries>k__BackingField\":{int.MaxValue}")
            .Replace("\"<ResourcesInFactory>k__BackingField\":0", $"\"<ResourcesInFactory>k__BackingField\":{int.MaxValue}")
            .Replace("\"<TechnologyLevel>k__BackingField\":1", $"\"<TechnologyLevel>k__BackingField\":{int.MaxValue}"), 3 },
        { "unknown enum values", GoodRecord.Replace("\"<GetResourceType>k__BackingField\":1", "\"<GetResourceType>k__BackingField\":77")
            .Replace("\"<GetTechnologyType>k__BackingField\":2", "\"<GetTechnologyType>k__BackingField\":-9"), 3 },
    };

    /// <summary>
    /// These records are unusual but readable, so the game must accept them: nothing is set aside,
    /// no error is logged, and level 3 becomes 4 after the win.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddRecords))]
    public void ARecordWithOddValuesLoadsAndTheGamePlaysOn(string kind, string record, int level)
    {
        WriteStore(record);

        using var game = new GameHarness(folder);
        PlayThrough(game);

        // A refused record would leave a trace either under its key in the store or in a file
        // beside it, so both places are checked.
        Assert.False(game.Store.Has(DamagedKey) || Directory.GetFiles(folder, $"*{DamagedKey}*").Length > 0, $"the {kind} record was refused");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
        Assert.Equal(level + 1, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        AssertStoredRecordReads(folder, level: level + 1);
    }

    /// <summary>Counts the game never writes: below 0, or past what a whole number holds.</summary>
    public static TheoryData<string, string, int> CountsOutOfRange => new()
    {
        { "\"<ResourceCount>k__BackingField\":40", "\"<ResourceCount>k__BackingField\":-1000", 0 },
        { "\"<ResourceCount>k__BackingField\":40", "\"<ResourceCount>k__BackingField\":5000000000", int.MaxValue },
        { "\"<ResourceCount>k__BackingField\":40", "\"<ResourceCount>k__BackingField\":1e20", int.MaxValue },
    };

    /// <summary>
    /// Puts three bad counts into one record. The coins become the nearest allowed value, for
    /// example -1000 gives 0 and 5000000000 gives int.MaxValue, and the negative mercenaries and
    /// factory crystals become 0. The 6 crystals were valid and must come through unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountsOutOfRange))]
    public void ACoinCountOutOfRangeIsClampedWithTheRecordKeptAsideAndTheRestPlaysOn(string good, string odd, int coins)
    {
        var record = GoodRecord.Replace(good, odd)
            .Replace("\"<PlayerMercenaries>k__BackingField\":0", "\"<PlayerMercenaries>k__BackingField\":-2")
            .Replace("\"<CrystalInFactory>k__BackingField\":0", "\"<CrystalInFactory>k__BackingField\":-7");
        WriteStore(record);

        using var game = new GameHarness(folder);
        // Stops at the base instead of using PlayThrough, because playing a dungeon could change
        // the counts that are checked below.
        game.Launch();
        // Waiting for level 3 as well as for the scene makes sure that the saved record was loaded
        // and not replaced by a new player at level 1.
        game.StepUntil(() => game.Content.PlayerStorage.ConcretePlayer.CurrentLevel == 3 && game.World.GetScene("PlayerBase")?.IsRunning == true, what: "the base");

        var player = game.Content.PlayerStorage.ConcretePlayer;
        Assert.Equal(coins, player.HaveResources(ResourceType.Coin));
        Assert.Equal(6, player.HaveResources(ResourceType.Crystal));
        Assert.Equal(0, player.PlayerMercenaries);
        Assert.Equal(0, player.CrystalInFactory);
        var aside = KeptAside();
        Assert.Equal(record, File.ReadAllText(aside));
        // The part after the colon is the bad number as it was written, such as -1000 or 1e20, and
        // one warning must name both that number and the kept file.
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains(odd.Split(':')[1]) && m.Contains(aside));
        game.World.NotifyQuit();
    }

    /// <summary>
    /// A level outside 1 to Player.MaxLevel is moved to the nearest end, so -5 and 0 play at 1. The
    /// rest of the record stays in use, yet the unchanged text is still kept aside.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(Player.MaxLevel + 1, Player.MaxLevel)]
    [InlineData(int.MaxValue, Player.MaxLevel)]
    public void ALevelTheGameNeverWritesPlaysOnAtTheNearestOneWithTheRecordKeptAside(int saved, int playedAt)
    {
        var record = GoodRecord.Replace("\"<CurrentLevel>k__BackingField\":3", $"\"<CurrentLevel>k__BackingField\":{saved}");
        WriteStore(record);

        using var game = new GameHarness(folder);
        PlayThrough(game);

        var aside = KeptAside();
        Assert.Equal(record, File.ReadAllText(aside));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains($"level {saved}") && m.Contains(aside));
        // Checked as a minimum, since coins may have been added during play. A new player in place
        // of this record would not have brought the 40 along.
        Assert.True(game.Content.PlayerStorage.ConcretePlayer.HaveResources(ResourceType.Coin) >= 40, "the rest of the record was not kept");
        // The win adds one level but never goes past the top: a saved -5 is played at 1 and stored
        // as 2, while int.MaxValue is played at MaxLevel and stays there.
        AssertStoredRecordReads(folder, level: Math.Min(playedAt + 1, Player.MaxLevel));
    }

    [Fact]
    public void AFolderWhereTheStoreFileShouldBeIsMovedAsideWholeAndSavingGoesOn()
    {
        // A directory now occupies the path of the store file. It must be moved with its contents,
        // which the text inside lets the test confirm, and leave the path free for a real store.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "mine");

        using var game = new GameHarness(folder);
        PlayThrough(game);

        var aside = Assert.Single(Directory.GetDirectories(folder, KeyValueStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains(aside));
        AssertStoredRecordReads(folder, level: 2);
    }

    /// <summary>
    /// Saving fails throughout, so progress lives only in memory: the player reaches level 4 while
    /// the file keeps its level 3 bytes.
    /// </summary>
    [MountFact]
    public void AReadOnlySaveFolderKeepsItsRecordAndTheGamePlaysOnWithoutSaving()
    {
        using var mount = ScratchMount.Create(1024);
        WriteStore(GoodRecord, mount.Folder);
        var before = File.ReadAllBytes(Path.Combine(mount.Folder, KeyValueStore.DefaultFileName));
        mount.MakeReadOnly();
        // Makes sure that the mount really refuses writes and that the folder check gives the
        // cause, before the game is started on it.
        Assert.Contains("read-only", KeyValueStore.CheckFolder(mount.Folder));

        using var game = new GameHarness(mount.Folder);
        PlayThrough(game);

        Assert.Equal(4, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        Assert.Contains(game.Log.Messages(LogLevel.Error), m => m.Contains("Could not save"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(mount.Folder, KeyValueStore.DefaultFileName)));
    }

    [MountFact]
    public void AFullDiskRefusesSavesWithoutHarmAndTheNextSaveAfterSpaceIsFreedLands()
    {
        using var mount = ScratchMount.Create(256);
        WriteStore(GoodRecord, mount.Folder);
        mount.FillUp();
        Assert.Contains("is full", KeyValueStore.CheckFolder(mount.Folder));

        using var game = new GameHarness(mount.Folder);
        PlayThrough(game);

        Assert.Contains(game.Log.Messages(LogLevel.Error), m => m.Contains("Could not save"));
        // The saves during play failed, and the earlier record must have survived them whole,
        // still at level 3.
        AssertStoredRecordReads(mount.Folder, level: 3);
        File.Delete(Path.Combine(mount.Folder, "filler"));
        // No dungeon is played again: the pause alone has to write the level 4 that the game still
        // holds in memory.
        game.World.NotifyPause(true);
        AssertStoredRecordReads(mount.Folder, level: 4);
    }

    /// <summary>A second damaged record later on is kept beside the first, not over it.</summary>
    [Fact]
    public void EachDamagedRecordIsKeptInAFileOfItsOwn()
    {
        WriteStore("first damage");
        // The braces dispose the first game before the next damage is written, so two games never
        // work on the folder at once.
        using (var game = new GameHarness(folder))
        {
            PlayThrough(game);
        }
        WriteStore("second damage");
        using (var game = new GameHarness(folder))
        {
            PlayThrough(game);
        }

        // Directory.GetFiles promises no order, so the texts are sorted before they are compared.
        var kept = Directory.GetFiles(folder, $"{KeyValueStore.DefaultFileName}.{DamagedKey}-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(new[] { "first damage", "second damage" }, kept);
    }

    /// <summary>The one file a damaged record was kept in, beside the store.</summary>
    private string KeptAside() => Assert.Single(Directory.GetFiles(folder, $"{KeyValueStore.DefaultFileName}.{DamagedKey}-*"));

    /// <summary>
    /// With no room for a file of its own, the damaged text is held in the store under DamagedKey.
    /// Once space is free, the next save must write it together with the new player's record.
    /// </summary>
    [MountFact]
    public void ADamagedRecordOnAFullDiskStaysInTheStoreAndLandsOnceSpaceIsFreed()
    {
        using var mount = ScratchMount.Create(256);
        WriteStore("damaged beyond reading", mount.Folder);
        mount.FillUp();

        using var game = new GameHarness(mount.Folder);
        PlayThrough(game);
        Assert.Contains(game.Log.Messages(LogLevel.Error), m => m.Contains("Could not keep"));
        Assert.Equal("damaged beyond reading", game.Store.Get(DamagedKey));
        File.Delete(Path.Combine(mount.Folder, "filler"));
        game.World.NotifyPause(true);

        // Opens the folder afresh, because the running game's store would also return texts that
        // exist only in memory.
        var reopened = KeyValueStore.Open(mount.Folder, new Log { WriteToConsole = false });
        Assert.Equal("damaged beyond reading", reopened.Get(DamagedKey));
        AssertStoredRecordReads(mount.Folder, level: 2);
    }

    /// <summary>Loads into the base, wins a dungeon, comes back and quits: the game's every save point.</summary>
    private static void PlayThrough(GameHarness game)
    {
        game.Launch();
        var loader = (SceneLoader?)null;
        // The loader is looked up only once the base is running, since the && skips the rest until
        // then. It is kept after that and asked again in later waits, as a running scene alone
        // does not mean that loading has ended.
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !(loader ??= game.Find<SceneLoader>()).IsLoading, what: "the base");
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => game.World.GetScene("Dungeon")?.IsRunning == true && !loader!.IsLoading, what: "the dungeon");
        game.StepSeconds(2f);
        GameManager.RaiseLevelFinish(LevelResult.Win);
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !loader!.IsLoading, what: "the base again");
        game.World.NotifyQuit();
    }

    /// <summary>
    /// Reads the record back from disk through a new store, so a save that reached only the game's
    /// memory does not count. A null level leaves the level unchecked.
    /// </summary>
    private static void AssertStoredRecordReads(string folder, int? level)
    {
        var log = new Log { WriteToConsole = false };
        var store = KeyValueStore.Open(folder, log);
        // A store file that had to be set aside would raise a warning, so none may appear on
        // opening.
        Assert.Equal(0, log.WarningCount);
        Assert.True(store.TryGet(SaveKey, out var text), "no record was saved");
        Assert.True(PlayerJson.TryFromJson(text, out var player, out var error), error);
        if (level != null)
        {
            Assert.Equal(level, player.CurrentLevel);
        }
    }

    /// <summary>
    /// Writes the text through the real store, so the file around a damaged record is well formed.
    /// Without a folder given, it goes to the test's own.
    /// </summary>
    private void WriteStore(string record, string? into = null)
    {
        var store = KeyValueStore.Open(into ?? folder, new Log { WriteToConsole = false });
        store.Set(SaveKey, record);
        // Removes the backup next to the store, so the game finds just the record written here and
        // no second copy to fall back on.
        File.Delete(store.BackupPath);
    }

    /// <summary>
    /// Returns bytes for the caller to write and leaves no store file behind. The cut case keeps
    /// two thirds of a real store, and "not an object of texts" is valid JSON whose value is an
    /// object where the store expects a string.
    /// </summary>
    private byte[] BrokenStoreFile(string kind)
    {
        WriteStore(GoodRecord);
        var good = File.ReadAllBytes(StorePath);
        File.Delete(StorePath);
        return kind switch
        {
            "truncated" => good[..(good.Length * 2 / 3)],
            "not JSON" => Encoding.UTF8.GetBytes("saved game, do not touch"),
            "not an object of texts" => Encoding.UTF8.GetBytes("{\"_playerSave\":{\"<CurrentLevel>k__BackingField\":3}}"),
            "binary" => new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x22, 0x80, 0x81 },
            "50 MB of junk" => Encoding.ASCII.GetBytes(new string('{', 50 * 1024 * 1024)),
            // Reads as a store, but is more than any save the game writes.
            "20 MB of good store" => Encoding.UTF8.GetBytes($"{{\"_playerSave\":{System.Text.Json.JsonSerializer.Serialize(GoodRecord)},\"padding\":\"{new string('x', 20 * 1024 * 1024)}\"}}"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static Player RecordAtLevel(int level)
    {
        var player = new Player();
        foreach (var type in new[] { TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.HealthAmount, TechnologyType.MercenaryLevel })
        {
            player.AddUpgradeTechnology(type);
        }
        // A new player is already at level 1, so the loop starts there: level 3 takes two
        // completed dungeons.
        for (var i = 1; i < level; i++)
        {
            player.CompleteDungeon();
        }
        // The tests rely on these amounts, both in the text they replace and in the 6 crystals and
        // at least 40 coins they expect afterwards.
        player.AddResource(ResourceType.Coin, 40);
        player.AddResource(ResourceType.Crystal, 6);
        player.AddRoom(new PlayerRoom(RoomType.MainRoom, 0, 50));
        player.AddRoom(new PlayerRoom(RoomType.ProcessingRoom, 30, 100));
        return player;
    }
}
