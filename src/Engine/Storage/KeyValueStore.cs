using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Storage;

/// <summary>
/// A persistent map of text keys to text values, kept in one JSON file. Keys are only ever JSON member
/// names, so no key can change which file is written.
/// </summary>
/// <remarks>
/// <para>A save never leaves a half-written store file: the new text goes to a temporary file in the same
/// folder and is flushed to disk, the previous store file is copied to <see cref="BackupPath"/>, and only
/// then is the temporary file renamed over the store file. A crash at any point leaves either the old or
/// the new text under <see cref="FilePath"/>.</para>
/// <para>On opening, a store file that cannot be read (truncated, not JSON, not an object of texts) is
/// moved aside under a new name and the backup is used instead if it reads; a missing store file with a
/// good backup (a save that stopped between the backup and the rename) also uses the backup. Each file
/// moved aside is reported by one warning naming both paths; nothing is ever overwritten without a
/// copy. A store file that cannot even be opened (no permission) is left exactly as it is and nothing is
/// saved over it.</para>
/// <para>Neither side handles more than <see cref="MaxFileBytes"/>: a larger store file is set aside like an
/// unreadable one, and a save that would write a larger one is refused, so every saved file reads back.</para>
/// <para>A save never throws: a failure is logged, kept as <see cref="SaveProblem"/> in plain words until a
/// save succeeds, and announced through <see cref="SaveStatusChanged"/>.</para>
/// </remarks>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "store.json";

    /// <summary>The largest store file read or written: far above any real save, far below what memory allows.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never shown in a browser; keep stored JSON texts readable instead of \u0022-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Log log;

    // Set when the store file could not be opened, or could not be moved aside: saving would destroy it.
    private string? saveBlockedReason;

    public KeyValueStore(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        Load();
    }

    /// <summary>Opens (or starts) the store file <see cref="DefaultFileName"/> in <paramref name="directory"/>.</summary>
    public static KeyValueStore Open(string directory, Log log) => new(Path.Combine(directory, DefaultFileName), log);

    public string FilePath { get; }

    /// <summary>The store file as it was before the last save.</summary>
    public string BackupPath => FilePath + ".bak";

    internal string TempPath => FilePath + ".tmp";

    /// <summary>
    /// When true (the default), every change is saved at once, so a crash loses nothing that was set.
    /// Turn it off to batch many changes and call <see cref="Save"/> yourself.
    /// </summary>
    public bool SaveOnChange { get; set; } = true;

    /// <summary>Whether there are changes that have not been written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Count => values.Count;

    /// <summary>Why the last save failed, in words a player understands; null once a save has succeeded.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>When the last save failed (UTC); null once a save has succeeded.</summary>
    public DateTime? LastSaveFailure { get; private set; }

    /// <summary>Raised when <see cref="SaveProblem"/> appears, changes or clears.</summary>
    public event Action? SaveStatusChanged;

    /// <summary>Called after each step of a save; a test throws from it to simulate a crash there.</summary>
    internal Action<SaveStep>? AfterStep { get; set; }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public string Get(string key, string fallback = "") => values.TryGetValue(key, out var value) ? value : fallback;

    public bool TryGet(string key, [MaybeNullWhen(false)] out string value) => values.TryGetValue(key, out value);

    public bool Has(string key) => values.ContainsKey(key);

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        Changed();
    }

    /// <summary>Removes the key; false if there was none.</summary>
    public bool Delete(string key)
    {
        if (!values.Remove(key))
        {
            return false;
        }
        Changed();
        return true;
    }

    /// <summary>
    /// Writes every value to the store file, atomically. False (and an error in the log) if it could not be
    /// written; the values stay in memory and the next save tries again. Never throws.
    /// </summary>
    public bool Save()
    {
        if (saveBlockedReason != null)
        {
            log.Error($"Store not saved to '{FilePath}': {saveBlockedReason}");
            return Failed(saveBlockedReason);
        }
        var interrupted = false;
        void Step(SaveStep step)
        {
            try
            {
                AfterStep?.Invoke(step);
            }
            catch
            {
                // A test stands in for a crash here: it must leave the files as a real crash would.
                interrupted = true;
                throw;
            }
        }
        var backupTemp = BackupPath + ".tmp";
        try
        {
            var text = Serialize();
            if (text.Length > MaxFileBytes)
            {
                log.Error($"Could not save the store to '{FilePath}': it would be {text.Length:N0} bytes, over the {MaxFileBytes:N0} a store may hold");
                return Failed($"the save has grown over {MaxFileBytes / (1024 * 1024)} MB");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WriteDurably(TempPath, text);
            Step(SaveStep.TempWritten);
            if (File.Exists(FilePath))
            {
                WriteDurably(backupTemp, File.ReadAllBytes(FilePath));
                File.Move(backupTemp, BackupPath, overwrite: true);
                Step(SaveStep.BackupKept);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            Step(SaveStep.Replaced);
        }
        catch (Exception e) when (!interrupted)
        {
            var reason = StorageProblems.Describe(e, FilePath);
            log.Error($"Could not save the store to '{FilePath}': {reason} ({e.GetType().Name}: {e.Message})");
            DeleteQuietly(TempPath);
            DeleteQuietly(backupTemp);
            return Failed(reason);
        }
        HasUnsavedChanges = false;
        if (SaveProblem != null)
        {
            SaveProblem = null;
            LastSaveFailure = null;
            log.Info($"The store is saved to '{FilePath}' again");
            SaveStatusChanged?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// The value under <paramref name="key"/> in the backup file, read afresh (the backup holds the store as
    /// it was before the last save); false when the backup is missing, unreadable or lacks the key.
    /// </summary>
    public bool TryGetFromBackup(string key, [MaybeNullWhen(false)] out string value)
    {
        value = null;
        return TryRead(BackupPath, out var read, out _) == ReadResult.Good && read!.TryGetValue(key, out value);
    }

    /// <summary>
    /// Checks that saves can be kept in <paramref name="directory"/>: it can be made, and a small file can be
    /// written in it and removed again. Null when it works, else the reason in plain words.
    /// </summary>
    public static string? CheckFolder(string directory)
    {
        var probe = Path.Combine(directory, $".probe-{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(directory);
            WriteDurably(probe, "probe"u8.ToArray());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DeleteQuietly(probe);
            return StorageProblems.Describe(e, Path.Combine(directory, DefaultFileName));
        }
    }

    /// <summary>Why saving cannot work, known since the store was opened; null when nothing stands in the way.</summary>
    public string? SaveBlockedReason => saveBlockedReason;

    private bool Failed(string reason)
    {
        var changed = reason != SaveProblem;
        SaveProblem = reason;
        LastSaveFailure = DateTime.UtcNow;
        if (changed)
        {
            SaveStatusChanged?.Invoke();
        }
        return false;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The disk refuses even this; the leftover is ignored and replaced by the next save.
        }
    }

    /// <summary>
    /// Keeps <paramref name="text"/> in a file of its own beside the store file, named after the store,
    /// <paramref name="label"/> and the time (never replacing an earlier one), written durably so it
    /// survives a crash. For values too damaged to use that must not be lost, yet should not be carried
    /// in every later save. Returns the file's path, or null (and an error in the log) if the disk refused.
    /// </summary>
    /// <exception cref="ArgumentException">The label is empty or holds more than letters, digits, '.', '_' and '-'.</exception>
    public string? KeepAside(string label, string text)
    {
        if (label.Length == 0 || label.Length > 64 || !IsPlainLabel(label))
        {
            throw new ArgumentException($"'{label}' is not a plain label (letters, digits, '.', '_', '-', at most 64)", nameof(label));
        }
        var path = FreeStampedPath($"{FilePath}.{label}-");
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WriteDurably(temp, System.Text.Encoding.UTF8.GetBytes(text));
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done on a disk that refuses both; the error below says what failed.
            }
            log.Error($"Could not keep '{label}' aside in '{path}': {e.Message}");
            return null;
        }
        return path;
    }

    /// <summary>The prefix with the time after it, and a counter if that name is taken: a kept file is never replaced.</summary>
    private static string FreeStampedPath(string prefix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var path = prefix + stamp;
        for (var n = 1; Path.Exists(path); n++)
        {
            path = $"{prefix}{stamp}-{n}";
        }
        return path;
    }

    private static bool IsPlainLabel(string label)
    {
        foreach (var c in label)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-'))
            {
                return false;
            }
        }
        return label[0] != '.';
    }

    private void Changed()
    {
        HasUnsavedChanges = true;
        if (SaveOnChange)
        {
            Save();
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WriteString(key, values[key]);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var main = TryRead(FilePath, out var mainValues, out var mainProblem);
        if (main == ReadResult.Good)
        {
            Use(mainValues!);
            return;
        }
        var backup = TryRead(BackupPath, out var backupValues, out var backupProblem);
        if (main == ReadResult.Unopenable)
        {
            saveBlockedReason = mainProblem!;
            log.Warning($"Store file '{FilePath}' could not be opened: {mainProblem}; it is left as it is and nothing will be saved over it");
        }
        if (main == ReadResult.Unreadable)
        {
            var outcome = backup == ReadResult.Good ? $"restored the values from the backup '{BackupPath}'" : "starting empty";
            MoveAside(FilePath, mainProblem!, outcome);
        }
        if (backup == ReadResult.Good)
        {
            Use(backupValues!);
            if (main == ReadResult.Missing)
            {
                log.Warning($"Store file '{FilePath}' is missing; restored the values from the backup '{BackupPath}'");
            }
        }
        else if (backup == ReadResult.Unreadable)
        {
            MoveAside(BackupPath, backupProblem!, "it will not be used");
        }
        else if (backup == ReadResult.Unopenable)
        {
            log.Warning($"Store backup '{BackupPath}' could not be opened: {backupProblem}; it will not be used");
        }
        SaveProblem = saveBlockedReason;
    }

    private void Use(Dictionary<string, string> read)
    {
        foreach (var pair in read)
        {
            values[pair.Key] = pair.Value;
        }
    }

    private void MoveAside(string path, string problem, string outcome)
    {
        var aside = FreeStampedPath($"{path}.corrupt-");
        try
        {
            // Something made a folder where the store file belongs; it goes aside like a bad file would.
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path == FilePath)
            {
                saveBlockedReason = $"the damaged save file '{path}' could not be moved out of the way ({StorageProblems.Describe(e, path)})";
            }
            log.Warning($"Store file '{path}' could not be read ({problem}) nor moved aside to '{aside}' ({e.Message}); {outcome}");
            return;
        }
        log.Warning($"Store file '{path}' could not be read ({problem}); kept it as '{aside}'; {outcome}");
    }

    private static ReadResult TryRead(string path, out Dictionary<string, string>? read, out string? problem)
    {
        read = null;
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return ReadResult.Unreadable;
        }
        byte[] bytes;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was read, so nothing says the file is bad: it may be a good save behind a permission.
            problem = StorageProblems.Describe(e, path);
            return ReadResult.Unopenable;
        }
        using (stream)
        {
            try
            {
                if (stream.Length > MaxFileBytes)
                {
                    problem = $"it is {stream.Length:N0} bytes, over the {MaxFileBytes:N0} a store may hold";
                    return ReadResult.Unreadable;
                }
                bytes = ReadAtMost(stream, MaxFileBytes);
                if (bytes.Length > MaxFileBytes)
                {
                    problem = $"it grew over the {MaxFileBytes:N0} bytes a store may hold while it was read";
                    return ReadResult.Unreadable;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return ReadResult.Unreadable;
            }
        }
        try
        {
            read = Parse(bytes);
            return ReadResult.Good;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 inside a text surfaces as one of the latter two.
            problem = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>Up to one byte more than <paramref name="limit"/>, so a caller sees a file that outgrew it.</summary>
    private static byte[] ReadAtMost(Stream stream, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while (buffer.Length <= limit && (n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> Parse(byte[] bytes)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith(Utf8Bom))
        {
            text = text[Utf8Bom.Length..];
        }
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the top level is {document.RootElement.ValueKind}, not an object");
        }
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                throw new JsonException($"the value of '{member.Name}' is {member.Value.ValueKind}, not a text");
            }
            read[member.Name] = member.Value.GetString()!;
        }
        return read;
    }

    private enum ReadResult
    {
        Missing,
        Good,
        Unreadable,

        /// <summary>It exists but could not be opened: nothing is known to be wrong with what it holds.</summary>
        Unopenable,
    }
}
