/*
 * Runs the game through GameHarness on a store in a temporary folder and checks what ends up on
 * disk, in the log and in the save notice. Tests of damage prepare the store first and then start
 * the harness on the same folder; the others reach the base and change the player in play.
 * ThroughADungeon takes the game through a whole visit and a quit, and StoredOnDisk reopens the
 * store on each call, so assertions see the file and not the game's memory. Each test instance has
 * its own folder, deleted in Dispose.
 */
using System.Net.Sockets;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Progress;

/// <summary>
/// Progress that used to be lost: a damaged record over a good backup, saves failing unseen, a store
/// that cannot be opened, and the time between saves.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// Must equal the key the game saves the player under, or the prepared records would never be
    /// loaded.
    /// </summary>
    private const string SaveKey = "_playerSave";

    private readonly string folder = Directory.CreateTempSubdirectory("delvehold-recovery-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, KeyValueStore.DefaultFileName);

    /// <summary>
    /// Builds a valid record at the given level. The rows of DamagedOverGood replace the level's
    /// text in this JSON, so they depend on the field name as it is written and on level 5; Replace
    /// leaves a text without a match unchanged.
    /// </summary>
    private static string Record(int level)
    {
        var player = new Player();
        foreach (var type in new[] { TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.HealthAmount, TechnologyType.MercenaryLevel })
        {
            player.AddUpgradeTechnology(type);
        }
        // A new player stands at level 1, so level 5 takes four completed dungeons.
        for (var i = 1; i < level; i++)
        {
            player.CompleteDungeon();
        }
        player.AddResource(ResourceType.Coin, 40);
        return PlayerJson.ToJson(player);
    }

    /// <summary>What the last save put over a good one; null leaves the record out of the store.</summary>
    public static TheoryData<string, string?> DamagedOverGood => new()
    {
        { "a level of the wrong type", Record(5).Replace("\"<CurrentLevel>k__BackingField\":5", "\"<CurrentLevel>k__BackingField\":[5]") },
        { "a number too large for any type", Record(5).Replace("\"<CurrentLevel>k__BackingField\":5", "\"<CurrentLevel>k__BackingField\":1e400") },
        { "NaN", Record(5).Replace("\"<CurrentLevel>k__BackingField\":5", "\"<CurrentLevel>k__BackingField\":NaN") },
        { "an array", "[1,2,3]" },
        { "deep nesting", new string('[', 5000) + new string(']', 5000) },
        { "the empty text", "" },
        { "no record at all", null },
    };

    [Theory]
    [MemberData(nameof(DamagedOverGood))]
    public void ADamagedRecordIsRecoveredFromTheBackupAndTheGoodCopySurvivesTheSavesAfter(string kind, string? damaged)
    {
        var good = Record(5);
        var store = KeyValueStore.Open(folder, new Log { WriteToConsole = false });
        // The next write, whether Set or Delete, moves this good record into the backup and leaves
        // the damage in the main file.
        store.Set(SaveKey, good);
        if (damaged == null)
        {
            store.Delete(SaveKey);
        }
        else
        {
            store.Set(SaveKey, damaged);
        }

        using var game = new GameHarness(folder);
        // The saves made on the way replace the backup, which is why the good record has to
        // survive in a file of its own.
        ThroughADungeon(game);

        // Level 5 from the backup plus one win gives 6; a new player would stand at 2.
        Assert.True(game.Content.PlayerStorage.ConcretePlayer.CurrentLevel == 6, $"{kind}: the backup's level 5 was not played on");
        // Exactly one copy is expected however many saves follow, holding the good record's text
        // unchanged.
        var kept = Assert.Single(Directory.GetFiles(folder, $"{KeyValueStore.DefaultFileName}.{SaveKey}.good-*"));
        Assert.Equal(good, File.ReadAllText(kept));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains(store.BackupPath) && m.Contains(kept));
        // Damaged text is set aside as it was found. An empty record has nothing to set aside, so
        // a warning naming the store is expected instead; for a missing record neither is checked.
        if (!string.IsNullOrEmpty(damaged))
        {
            var aside = Assert.Single(Directory.GetFiles(folder, $"{KeyValueStore.DefaultFileName}.{SaveKey}.damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
        }
        else if (damaged != null)
        {
            Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("is empty") && m.Contains(store.FilePath));
        }
        // Reads the file again to prove that level 6 was saved and not just reached in memory.
        var reopened = KeyValueStore.Open(folder, new Log { WriteToConsole = false });
        Assert.True(PlayerJson.TryFromJson(reopened.Get(SaveKey), out var saved, out _));
        Assert.Equal(6, saved.CurrentLevel);
    }

    [Fact]
    public void ADamagedRecordWithADamagedBackupStartsANewPlayerAndSaysSo()
    {
        var store = KeyValueStore.Open(folder, new Log { WriteToConsole = false });
        store.Set(SaveKey, "first damage");
        // The second write pushes the first into the backup, so neither copy can be read.
        store.Set(SaveKey, "second damage");

        using var game = new GameHarness(folder);
        ThroughADungeon(game);

        // Level 1 of a new player plus one win.
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("backup") && m.Contains("new player"));
        Assert.Empty(Directory.GetFiles(folder, $"*.good-*"));
    }

    /// <summary>A socket stands where the store should be: it exists, yet cannot be opened even by root.</summary>
    [Fact]
    public void AStoreThatCannotBeOpenedIsLeftUntouchedAndNeverSavedOver()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Bind creates the entry at StorePath, so it has to come before the harness opens the
        // folder.
        socket.Bind(new UnixDomainSocketEndPoint(StorePath));

        using var game = new GameHarness(folder);
        ThroughADungeon(game);

        // After a whole visit with its saves, the socket must still be in place, neither moved
        // aside as corrupt nor turned into a backup.
        Assert.True(File.Exists(StorePath), "the store was moved");
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("could not be opened") && m.Contains(StorePath));
        Assert.NotNull(game.Content.PlayerStorage.SaveProblem);
        Assert.False(File.Exists(game.Store.BackupPath));
        // A store built directly on the path reports the problem itself, without the game around
        // it.
        Assert.Contains(StorePath, new KeyValueStore(StorePath, new Log { WriteToConsole = false }).SaveProblem);
        Assert.Equal(SaveNotice.Prefix + game.Content.PlayerStorage.SaveProblem, game.Find<SaveNotice>().Shown);
    }

    [Fact]
    public void ASaveThatFailsInPlayShowsTheNoticeUntilASaveLandsAndLeavesNoTemporaryFile()
    {
        using var game = new GameHarness(folder);
        Play.ReachBase(game);
        var notice = game.Find<SaveNotice>();
        Assert.Null(notice.Shown);

        // A folder with the store's name makes the save fail whatever rights the test runs with.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        game.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Coin, 5);
        // Pausing asks for a save, and the step after it gives the notice a frame to pick up the
        // result.
        game.World.NotifyPause(true);
        game.Step();

        Assert.Equal($"{SaveNotice.Prefix}'{StorePath}' is a folder, where the save file should be", notice.Shown);
        Assert.False(File.Exists(StorePath + ".tmp"), "the failed save left its temporary file");
        Assert.Contains(game.Log.Messages(LogLevel.Error), m => m.Contains("is a folder"));

        // Resumes and pauses again to ask for another save, now that the folder is out of the way.
        game.World.NotifyPause(false);
        Directory.Delete(StorePath);
        game.World.NotifyPause(true);
        game.Step();
        Assert.Null(notice.Shown);
        Assert.Null(game.Content.PlayerStorage.SaveProblem);
        game.World.NotifyQuit();
    }

    [Fact]
    public void APurchaseAndAnOpenedRoomAreSavedAtOnce()
    {
        using var game = new GameHarness(folder);
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;

        player.AddResource(ResourceType.Coin, 123);
        // No step runs between the event and the read, so the save has to happen inside the call.
        // The same holds for UnlockRoom below.
        GameManager.RaisePurchase();
        Assert.Contains("123", StoredOnDisk());

        player.AddResource(ResourceType.Coin, 1000);
        game.Find<CodeBase.PlayerBaseCode.RoomController>().UnlockRoom();
        // 123 + 1000 = 1123. The longer number is needed because '123' was already on disk.
        Assert.Contains("1123", StoredOnDisk());
        game.World.NotifyQuit();
    }

    [Fact]
    public void ARunIsOnDiskAsSoonAsItsDungeonHasLoaded()
    {
        using var game = new GameHarness(folder);
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        var runs = player.PlayerAllMission;

        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        // One more frame after the dungeon is ready, in which the save can land.
        game.Step();

        Assert.Equal(runs + 1, player.PlayerAllMission);
        // The run must be counted on disk while it is still being played, so quitting in the
        // middle cannot undo it.
        Assert.True(PlayerJson.TryFromJson(StoredOnDisk(), out var saved, out _));
        Assert.Equal(runs + 1, saved.PlayerAllMission);
        game.World.NotifyQuit();
    }

    /// <summary>Bought with the shops' own buttons, as the player buys: each purchase is on disk before the next.</summary>
    [Fact]
    public void EachPurchaseInTheShopsIsOnDiskAtOnce()
    {
        using var game = new GameHarness(folder);
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        player.AddResource(ResourceType.Coin, 5000);
        // Called from inside the Buy actions, so the rows are looked up after the loop has opened
        // their panel. First then picks a row whose button can be pressed.
        List<T> Rows<T>() where T : class => game.Find<UIController>().GameObject.GetComponentsInChildren<T>();
        var purchases = new (string What, UIPanelType Panel, Action Buy)[]
        {
            ("a technology", UIPanelType.Upgrade, () => Rows<SkillViewer>().First(r => r.actionButton!.Interactable).actionButton!.OnClick.Invoke()),
            ("a booster", UIPanelType.Booster, () => Rows<BoosterViewer>().First(r => r.firstActionButton!.Interactable).firstActionButton!.OnClick.Invoke()),
            ("a recruit", UIPanelType.Mercenary, () => game.Find<MercenaryPanel>().buyButton!.OnClick.Invoke()),
        };

        foreach (var (what, panel, buy) in purchases)
        {
            var coins = player.HaveResources(ResourceType.Coin);
            // Goes back to the game panel first, so each shop is opened afresh and not on top of
            // the last one.
            UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
            UIController.RaiseShowUIPanelAlone(panel);
            buy();

            // Without this, a button that did nothing would pass the comparison below, as the
            // coins would still match.
            Assert.True(player.HaveResources(ResourceType.Coin) < coins, $"{what} was not bought");
            Assert.True(PlayerJson.TryFromJson(StoredOnDisk(), out var saved, out _));
            Assert.True(player.HaveResources(ResourceType.Coin) == saved.HaveResources(ResourceType.Coin), $"{what} was not saved at once");
        }
        game.World.NotifyQuit();
    }

    [Fact]
    public void PlayInTheBaseIsSavedEveryThirtySecondsButNeverWhileASceneLoads()
    {
        using var game = new GameHarness(folder);
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;

        player.AddResource(ResourceType.Coin, 777);
        // Two seconds short of the interval the coins must not be on disk yet; the three seconds
        // after that pass it by one.
        game.StepSeconds(GameManager.BaseSaveInterval - 2f);
        Assert.DoesNotContain("777", StoredOnDisk());
        game.StepSeconds(3f);
        Assert.Contains("777", StoredOnDisk());

        var loader = game.Find<SceneLoader>();
        GameManager.RaiseLevelPrepare();
        game.Step();
        Assert.True(loader.IsLoading);
        // Taken once loading has begun, so a save made at its start does not count against the
        // check.
        var atLoadStart = File.GetLastWriteTimeUtc(StorePath);
        player.AddResource(ResourceType.Coin, 1);
        // Saves at once in normal play, but during a load the file must stay as it is, in both
        // write time and content.
        GameManager.RaisePurchase();
        Assert.Equal(atLoadStart, File.GetLastWriteTimeUtc(StorePath));
        Assert.DoesNotContain("778", StoredOnDisk());
        game.StepUntil(() => !loader.IsLoading, what: "the dungeon");
        game.Step();
        // The coin added during the load, 777 + 1, reaches the disk once the dungeon is up.
        Assert.Contains("778", StoredOnDisk());
        game.World.NotifyQuit();
    }

    /// <summary>Loads into the base, wins a dungeon, comes back and quits: the game's every save point.</summary>
    private static void ThroughADungeon(GameHarness game)
    {
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        game.StepSeconds(2f);
        // The win raises the level by one, which the callers count on when they expect 6 or 2.
        GameManager.RaiseLevelFinish(LevelResult.Win);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        game.World.NotifyQuit();
    }

    private string StoredOnDisk() => KeyValueStore.Open(folder, new Log { WriteToConsole = false }).Get(SaveKey);
}
