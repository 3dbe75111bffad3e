/*
 * Checks that KeyValueStore keeps its text entries through reopening, interrupted saves, damaged
 * files and saves that cannot be made. Each test works in its own temporary folder and opens the
 * store again on the same path to see what really reached the disk. A save goes through a
 * temporary file, keeps the previous store file as a backup, and then replaces the store file;
 * many tests stop or damage one of these stages. The shared log shows whether the store reported
 * the trouble, and how often.
 */
using System.Text;
using System.Text.Json;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The records are JSON texts stored as plain string values, so their quotes must survive being
    /// escaped inside the store's own JSON.
    /// </summary>
    private const string OldRecord = "{\"<CurrentLevel>k__BackingField\":3}";
    private const string NewRecord = "{\"<CurrentLevel>k__BackingField\":4,\"playerRooms\":[]}";

    /// <summary>
    /// A random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "delvehold-store-" + Guid.NewGuid().ToString("N"));
    private readonly string storePath;
    private readonly Log log = new() { WriteToConsole = false };

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(folder);
        storePath = Path.Combine(folder, KeyValueStore.DefaultFileName);
    }

    /// <summary>
    /// Removes everything a test left, including backups and files kept aside.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Keys that would climb out of the folder or name something special if used as file names, an
    /// empty pair, and values with quotes, line breaks, control characters and characters outside
    /// ASCII.
    /// </summary>
    public static TheoryData<string, string> AwkwardEntries => new()
    {
        { "_playerSave", NewRecord },
        { "../x", "quotes \" and \\ backslashes" },
        { "/etc/passwd", "line one\nline two\ttabbed" },
        { "..\\..\\Windows\\win.ini", "unicode é 中 😀" },
        { "", "" },
        { "con", "\0 nul and control \u0001" },
    };

    [Theory]
    [MemberData(nameof(AwkwardEntries))]
    public void ValuesSurviveSavingAndReopeningAndKeysNeverBecomePaths(string key, string value)
    {
        var store = Open();
        store.Set(key, value);
        // The second entry shows that an awkward key does not disturb its neighbours, and its save
        // is what creates the backup file expected below.
        store.Set("other", "kept");

        var reopened = Open();

        Assert.Equal(value, reopened.Get(key));
        Assert.Equal("kept", reopened.Get("other"));
        Assert.Equal(2, reopened.Count);
        Assert.Equal(new[] { "store.json", "store.json.bak" }, FilesInFolder());
        // A key used as a path could have made a folder here; only the store and its backup may
        // exist.
        Assert.Empty(Directory.GetDirectories(folder));
    }

    [Fact]
    public void GetHasTryGetAndDeleteSeeTheCurrentValues()
    {
        var store = Open();
        store.Set("a", "1");
        store.Set("a", "2");

        Assert.True(store.Has("a"));
        Assert.True(store.TryGet("a", out var value));
        Assert.Equal("2", value);
        Assert.Equal("fallback", store.Get("missing", "fallback"));
        Assert.Equal("", store.Get("missing"));
        Assert.False(store.TryGet("missing", out _));
        Assert.True(store.Delete("a"));
        Assert.False(store.Delete("a"));
        // Opened afresh, so this shows that the delete was written to disk and not only applied in
        // memory.
        Assert.False(Open().Has("a"));
    }

    [Fact]
    public void WithoutSaveOnChangeNothingIsWrittenUntilSave()
    {
        var store = Open();
        // Set before the first change, as the default is to save on each one.
        store.SaveOnChange = false;
        store.Set("_playerSave", OldRecord);

        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(storePath));

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(OldRecord, Open().Get("_playerSave"));
    }

    /// <summary>
    /// Until the replacement has happened the old text must be found, even with the new one already
    /// complete in the temporary file; after it, only the new one.
    /// </summary>
    [Theory]
    [InlineData(nameof(SaveStep.TempWritten), OldRecord)]
    [InlineData(nameof(SaveStep.BackupKept), OldRecord)]
    [InlineData(nameof(SaveStep.Replaced), NewRecord)]
    public void CrashDuringASaveLeavesTheOldOrTheNewTextNeverAMix(string crashAfterStep, string expected)
    {
        var crashAfter = Enum.Parse<SaveStep>(crashAfterStep);
        var store = Open();
        store.Set("_playerSave", OldRecord);
        // Installed after the first save, so that the crash hits only the second and there is an
        // old record to fall back on.
        store.AfterStep = step =>
        {
            if (step == crashAfter)
            {
                throw new SimulatedCrash();
            }
        };

        Assert.Throws<SimulatedCrash>(() => store.Set("_playerSave", NewRecord));

        using var capture = log.Capture();
        var afterCrash = Open();
        Assert.Equal(expected, afterCrash.Get("_playerSave"));
        // Reopening after a crash at any of these steps is an ordinary open: the store file is
        // whole, so no warning is due.
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        // Reads the file directly, since a value recovered from the backup would also satisfy the
        // check through the store.
        using (var document = JsonDocument.Parse(File.ReadAllBytes(storePath)))
        {
            Assert.Equal(expected, document.RootElement.GetProperty("_playerSave").GetString());
        }

        // Files left by the crash must not block later saves. The added space makes the value
        // differ from both earlier records.
        afterCrash.Set("_playerSave", NewRecord + " ");
        Assert.Equal(NewRecord + " ", Open().Get("_playerSave"));
    }

    [Fact]
    public void FirstSaveInterruptedBeforeTheRenameLeavesAnEmptyStore()
    {
        var store = Open();
        // Throws at the first step reported, when no store file or backup exists yet, so there is
        // nothing to recover.
        store.AfterStep = _ => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => store.Set("_playerSave", NewRecord));

        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void MissingStoreFileWithAGoodBackupUsesTheBackup()
    {
        Open().Set("_playerSave", OldRecord);
        // The second save turns the first one's file into the backup, which therefore holds the
        // old record.
        Open().Set("_playerSave", NewRecord);
        // What a crash between keeping the backup and the rename would leave on a file system without an atomic rename.
        File.Delete(storePath);
        using var capture = log.Capture();

        var store = Open();

        Assert.Equal(OldRecord, store.Get("_playerSave"));
        // Going back to older data must not pass silently: the one warning names both the missing
        // file and the backup used.
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(storePath, warning);
        Assert.Contains(storePath + ".bak", warning);
    }

    /// <summary>
    /// Different ways to be unreadable: empty, cut off in the middle of a string, not JSON, JSON
    /// whose root is not an object, a value that is not a string, and a string with bytes that are
    /// not valid UTF-8.
    /// </summary>
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"_playerSave\":\"{\\\"<CurrentLev"),
        Encoding.UTF8.GetBytes("not json at all"),
        Encoding.UTF8.GetBytes("[\"a\",\"b\"]"),
        Encoding.UTF8.GetBytes("{\"_playerSave\":5}"),
        new byte[] { (byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableStoreFileIsKeptAsideLoggedAndTheStoreStartsEmpty(byte[] contents)
    {
        File.WriteAllBytes(storePath, contents);
        using var capture = log.Capture();

        var store = Open();

        Assert.Equal(0, store.Count);
        var aside = Assert.Single(Directory.GetFiles(folder, "store.json.corrupt-*"));
        // The damaged bytes are kept exactly, so that whatever they held can still be examined.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(storePath, warning);
        Assert.Contains(aside, warning);

        store.Set("_playerSave", NewRecord);
        Assert.Equal(NewRecord, Open().Get("_playerSave"));
        // Later saves write the store file again but must leave the copy kept aside alone.
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void UnreadableStoreFileWithAGoodBackupPrefersTheBackup()
    {
        Open().Set("_playerSave", OldRecord);
        Open().Set("_playerSave", NewRecord);
        // Damages only the store file; the backup from the second save still reads and holds the
        // old record.
        File.WriteAllText(storePath, "{\"_playerSave\":\"{\\\"<Curr");
        using var capture = log.Capture();

        var store = Open();

        Assert.Equal(OldRecord, store.Get("_playerSave"));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("backup", warning);
        Assert.Contains(storePath + ".bak", warning);
        Assert.Single(Directory.GetFiles(folder, "store.json.corrupt-*"));
    }

    [Fact]
    public void UnreadableBackupIsAlsoKeptAsideRatherThanOverwrittenLater()
    {
        File.WriteAllText(storePath, "garbage");
        File.WriteAllText(storePath + ".bak", "more garbage");
        using var capture = log.Capture();

        var store = Open();
        // Two saves are needed: the first writes the store file, and the second would write over
        // an unreadable backup still in its place.
        store.Set("a", "1");
        store.Set("a", "2");

        Assert.Equal(2, capture.Messages(LogLevel.Warning).Count());
        var asides = Directory.GetFiles(folder, "*.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "garbage", "more garbage" }, asides);
    }

    [Fact]
    public void LeftoverTemporaryFileFromACrashIsIgnoredAndReplaced()
    {
        Open().Set("_playerSave", OldRecord);
        // A half-written temporary file as a crash would leave it. It must be neither read as data
        // nor in the way of the next save.
        File.WriteAllText(storePath + ".tmp", "{\"_playerSave\":\"half");

        var store = Open();
        Assert.Equal(OldRecord, store.Get("_playerSave"));
        store.Set("_playerSave", NewRecord);

        Assert.Equal(NewRecord, Open().Get("_playerSave"));
        Assert.DoesNotContain("store.json.tmp", FilesInFolder());
    }

    [Fact]
    public void StoreFileWithAByteOrderMarkReads()
    {
        // Some editors put these bytes before the text, and a strict JSON reader would stop at
        // them.
        File.WriteAllBytes(storePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"k\":\"v\"}")).ToArray());

        Assert.Equal("v", Open().Get("k"));
    }

    /// <summary>
    /// Each call reads the files anew, which stands for restarting the program.
    /// </summary>
    private KeyValueStore Open() => new(storePath, log);

    private string[] FilesInFolder() => Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Assert.Throws accepts only this exact type, so an exception from the store itself cannot
    /// pass for the planned crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
    [Fact]
    public void TextsKeptAsideGetFilesOfTheirOwnThatNeverReplaceEachOtherNorEnterTheStore()
    {
        var store = new KeyValueStore(storePath, log);
        store.Set("kept", "value");

        var first = store.KeepAside("_playerSave.damaged", "first damaged text");
        // The same label as before: a name built from the label alone would replace the first
        // text.
        var second = store.KeepAside("_playerSave.damaged", "second ünïcode text");

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal(folder, Path.GetDirectoryName(first));
        // The name is the store path, a dot, the label and a hyphen, followed by a part that
        // differs from call to call.
        Assert.StartsWith(storePath + "._playerSave.damaged-", first);
        Assert.Equal("first damaged text", File.ReadAllText(first));
        Assert.Equal("second ünïcode text", File.ReadAllText(second));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var reopened = new KeyValueStore(storePath, log);
        // Only the entry that was set is counted: files kept aside are never read back as entries.
        Assert.Equal(1, reopened.Count);
        Assert.Equal(0, log.WarningCount);
    }

    /// <summary>
    /// The label becomes part of a file name, so an empty one, a separator, a leading dot or a
    /// space is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(".hidden")]
    [InlineData("spaced out")]
    public void ALabelThatIsNotPlainIsRefusedBeforeAnyFileIsTouched(string label)
    {
        var store = new KeyValueStore(storePath, log);

        Assert.Throws<ArgumentException>(() => store.KeepAside(label, "text"));
        // Not even the store file may exist, as nothing was set and the label is checked before
        // writing.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void ATextThatCannotBeKeptAsideIsReportedAndAnswersNull()
    {
        // A file where the store's folder should be makes any write below it fail.
        var blocked = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocked, "in the way");
        var store = new KeyValueStore(Path.Combine(blocked, KeyValueStore.DefaultFileName), log);

        // Failure comes back as null and one logged error, so a caller already dealing with
        // damaged data needs no handler for an exception.
        Assert.Null(store.KeepAside("damaged", "text"));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void ASaveLargerThanAStoreMayHoldIsRefusedWithoutThrowingAndLeavesTheLastSaveAndNoTemporaryFile()
    {
        var store = Open();
        store.Set("_playerSave", OldRecord);
        var changes = 0;
        store.SaveStatusChanged += () => changes++;

        // The value alone fills the limit at one byte a character, so its key and quotes push the
        // file over it. Set tries to save at once and must not throw either.
        store.Set("huge", new string('x', KeyValueStore.MaxFileBytes));

        Assert.False(store.Save());
        Assert.Contains("MB", store.SaveProblem);
        Assert.NotNull(store.LastSaveFailure);
        // Two saves have failed by now, the one inside Set and the explicit one, but the status
        // changed only once, from good to failing.
        Assert.Equal(1, changes);
        Assert.Equal(OldRecord, Open().Get("_playerSave"));
        Assert.False(Open().Has("huge"));
        // No backup either: the refused save must stop before it touches the files of the last
        // good one.
        Assert.Equal(new[] { storePath }, Directory.GetFileSystemEntries(folder));

        // Deleting saves again, now within the limit, which clears the problem and raises the
        // event a second time.
        store.Delete("huge");
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// A text longer than the JSON writer takes in one token (a sixth of a billion characters) makes it throw
    /// an argument error, not an I/O one: the save must still fail quietly, not end whatever called it.
    /// </summary>
    [Fact]
    public void AValueTheWriterRefusesFailsTheSaveWithoutThrowingAndLeavesTheLastSave()
    {
        var store = Open();
        store.Set("_playerSave", OldRecord);
        // Off so that the explicit Save below is the only attempt to write the huge value.
        store.SaveOnChange = false;

        // Whole-number division gives 166,666,666, so the text is 166,666,667 characters long,
        // just past the writer's limit.
        store.Set("huge", new string('x', 1_000_000_000 / 6 + 1));

        Assert.False(store.Save());
        Assert.NotNull(store.SaveProblem);
        store.Delete("huge");
        Assert.Equal(OldRecord, Open().Get("_playerSave"));
        Assert.Equal(new[] { storePath }, Directory.GetFileSystemEntries(folder));
    }

    /// <summary>What stands in the way of saving, and the words the player is given for it.</summary>
    public static TheoryData<string, string> SaveFolderProblems => new()
    {
        { "the save folder is a file", "is a file" },
        { "a parent of the save folder is a file", "is a file" },
        { "the store file is a folder", "is a folder, where the save file should be" },
    };

    [Theory]
    [MemberData(nameof(SaveFolderProblems))]
    public void AFailedSaveSaysWhatIsWrongInThePlayersTerms(string kind, string words)
    {
        var saveFolder = Path.Combine(folder, "saves");
        // Both folder cases put a file named "saves" in the way: the first uses it as the save
        // folder itself, the second asks for a folder "deeper" beneath it.
        if (kind != "the store file is a folder")
        {
            File.WriteAllText(saveFolder, "in the way");
            saveFolder = kind == "the save folder is a file" ? saveFolder : Path.Combine(saveFolder, "deeper");
        }
        var storeFile = Path.Combine(saveFolder, KeyValueStore.DefaultFileName);
        var store = new KeyValueStore(storeFile, log) { SaveOnChange = false };
        if (kind == "the store file is a folder")
        {
            // Made after opening, which would have moved it aside: the save meets it.
            Directory.CreateDirectory(storeFile);
        }
        store.Set("_playerSave", NewRecord);

        Assert.False(store.Save());
        Assert.Contains(words, store.SaveProblem);
        // The system's own error wording must not reach the player in place of the plain
        // explanation.
        Assert.DoesNotContain("already exists", store.SaveProblem);
        Assert.DoesNotContain("denied", store.SaveProblem);
        // The folder check knows nothing of the store file, so it can only find the two problems
        // that lie in the folder's path.
        if (kind != "the store file is a folder")
        {
            Assert.Contains(words, KeyValueStore.CheckFolder(saveFolder));
        }
    }

    [Fact]
    public void AFolderThatCanKeepSavesPassesTheCheckAndKeepsNothingOfIt()
    {
        var saveFolder = Path.Combine(folder, "new", "saves");

        Assert.Null(KeyValueStore.CheckFolder(saveFolder));
        // Listing a missing folder would throw, so the check must have created both levels and
        // then removed whatever it wrote to test them.
        Assert.Empty(Directory.GetFileSystemEntries(saveFolder));
    }

    [Fact]
    public void TheBackupsValueIsReadAfreshFromTheBackupFile()
    {
        var store = Open();
        store.Set("_playerSave", OldRecord);
        store.Set("_playerSave", NewRecord);

        // The store in memory holds the new record, so the old one can only have come from the
        // backup left by the second save.
        Assert.True(store.TryGetFromBackup("_playerSave", out var value));
        Assert.Equal(OldRecord, value);
        Assert.False(store.TryGetFromBackup("other", out _));
    }
}
