/*
 * Checks that damaged game data is refused at start-up, working on a copy of the shipped data
 * folder so the shipped files stay untouched. One test runs the executable on a single broken file
 * and reads its exit code and error output; the other calls GameContent.Load in the test process
 * for each shipped JSON file. Both do their damage through Break, whose cases must match the kinds
 * named in the Errors table. xUnit builds a new instance for each case, so each starts with a
 * fresh temporary folder, which Dispose removes.
 */
using CodeBase.CommonCode;
using CodeBase.Content;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Engine.Desktop.Tests.App;

/// <summary>
/// Game data with errors stops the game before any window opens, with a message that names the file
/// and the field, so whoever edits the data knows what to fix.
/// </summary>
public sealed class BrokenDataTests : IDisposable
{
    private const string Broken = "Delvehold cannot start: the game data is broken.";

    private readonly string root = Directory.CreateTempSubdirectory("delvehold-data-").FullName;
    private readonly string data;

    public BrokenDataTests()
    {
        data = Path.Combine(root, "data");
        CopyFolder(GameContent.DefaultDataDirectory, data);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>One case per kind of error: the file, how it is broken, and what the message must say.</summary>
    public static TheoryData<string, string, string> Errors => new()
    {
        { "missing file", "hero.json", "hero.json: is missing" },
        { "bad JSON", "interface.json", "interface.json: is not valid JSON" },
        { "missing field", "hero.json", "hero.json: 'speedFactor' is missing" },
        { "wrong type", "hero.json", "hero.json: 'speedFactor' must be a number, not \"fast\"" },
        { "out of range", "interface.json", "interface.json: 'fillingTime' is 99, outside 0 to 30" },
        { "unknown name", "enemies.json", "enemies.json: 'enemyUnits[0].GetEnemyType' must be one of" },
        { "unreadable", "fog.json", "fog.json: is a folder, not a file" },
        { "oversized", "fog.json", "fog.json: is 4,194,400 bytes, over the 4,194,304 a data file may hold" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void TheGameStopsWithAMessageNamingTheFileAndTheField(string kind, string file, string expected)
    {
        Break(kind, Path.Combine(data, file));

        // One frame is enough: if the broken data were accepted, the run would end by itself with
        // another exit code instead of playing on until the time limit.
        var result = AppRunner.Run(TimeSpan.FromSeconds(60), "--data-dir", data, "--save-dir", Path.Combine(root, "saves"), "--frames", "1");

        Assert.True(result.ExitCode == 1, result.ToString());
        // Single fails on no such line as well as on two, and the expected words must stand in
        // that same line, not just somewhere in the output.
        var line = Assert.Single(result.Error.Split('\n'), l => l.StartsWith(Broken, StringComparison.Ordinal));
        Assert.Contains(expected, line);
        // Lines of a .NET stack trace begin this way, so their absence shows the error was
        // reported as a message and not as a crash.
        Assert.DoesNotContain("   at ", result.Error);
    }

    /// <summary>Every file the game ships, each broken in turn: none is read later than start-up or escapes the check.</summary>
    public static TheoryData<string> DataFiles()
    {
        var files = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes give the cases the same names on every system.
            files.Add(Path.GetRelativePath(GameContent.DefaultDataDirectory, path).Replace('\\', '/'));
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void EveryDataFileIsCheckedAtStartUp(string file)
    {
        foreach (var kind in new[] { "bad JSON", "missing file" })
        {
            // The round before left its damage in the folder, so each kind starts again from whole
            // data.
            CopyFolder(GameContent.DefaultDataDirectory, data);
            Break(kind, Path.Combine(data, file));
            var store = KeyValueStore.Open(Path.Combine(root, "saves"), new Log { WriteToConsole = false });

            var error = Assert.Throws<DataException>(() => GameContent.Load(data, store, new Log { WriteToConsole = false }));

            Assert.Contains(Path.GetFileName(file), error.Message);
        }
    }

    /// <summary>
    /// Reads the file first, so the path must name an existing file. Cases that replace or remove
    /// the file return at once; those that only edit the text break out to the shared write at the
    /// end.
    /// </summary>
    private static void Break(string kind, string path)
    {
        var text = File.ReadAllText(path);
        switch (kind)
        {
            case "missing file":
                File.Delete(path);
                return;
            case "unreadable":
                File.Delete(path);
                Directory.CreateDirectory(path);
                return;
            case "oversized":
                // 4 x 1024 x 1024 + 96 is 4,194,400, the size the expected message quotes. Each
                // space is one byte in UTF-8 and WriteAllText adds no byte order mark, so
                // characters and bytes agree.
                File.WriteAllText(path, new string(' ', 4 * 1024 * 1024 + 96));
                return;
            case "bad JSON":
                // Cuts off the last closing brace and the character before it, then adds two
                // commas: an ending of 1, newline, brace becomes "1,,". The outer object stays
                // open and the doubled comma is not JSON either.
                text = text[..(text.LastIndexOf('}') - 1)] + ",,";
                break;
            case "missing field":
                // The comma goes with the field, so the rest is still valid JSON and the missing
                // field is the only error.
                text = Replace(text, "\"speedFactor\": 7.0,", "");
                break;
            case "wrong type":
                text = Replace(text, "\"speedFactor\": 7.0", "\"speedFactor\": \"fast\"");
                break;
            case "out of range":
                text = Replace(text, "\"fillingTime\": 2.0", "\"fillingTime\": 99");
                break;
            case "unknown name":
                text = Replace(text, "\"GetEnemyType\": \"Imp\"", "\"GetEnemyType\": \"Dragon\"");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// string.Replace returns the text unchanged when it finds nothing, which would leave the data
    /// whole and the test failing for no visible reason; the assertion tells whoever changed the
    /// shipped value what to do.
    /// </summary>
    private static string Replace(string text, string from, string to)
    {
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"the shipped data no longer holds {from}; pick another field to break");
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empties the target by deleting it first, because File.Copy throws when the target file
    /// already exists and leftovers would otherwise mix with the new copy.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }
        foreach (var path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }
}
