/*
 * Copies the shipped data into a temporary folder for each test, damages one thing in the copy,
 * then loads the whole content from it. A refused load is judged by the DataException's file,
 * field and message, a tolerated one by the warnings captured from the log. The damage has to be
 * done before Load or LoadFails is called, because the files are read during that call. The save
 * store sits beside the data copy under the same root, so Dispose clears both.
 */
using System.Net.Sockets;
using CodeBase.CommonCode;
using CodeBase.Content;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Core;

/// <summary>The game data read from a copy of the shipped folder, spoilt one way at a time.</summary>
public sealed class DataFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("delvehold-data-").FullName;
    private readonly string data;

    public DataFilesTests()
    {
        // The data lies one level below the root, so "../../evil" taken from data/animators lands
        // in root/evil, still inside the folder that Dispose deletes.
        data = Path.Combine(root, "data");
        Copy(GameContent.DefaultDataDirectory, data);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private (GameContent Content, LogCapture Log) Load()
    {
        var log = new Log { WriteToConsole = false };
        // Capturing starts before the store opens and the content loads, so a warning from either
        // is counted.
        var capture = log.Capture(LogLevel.Warning);
        var store = KeyValueStore.Open(Path.Combine(root, "saves"), log);
        return (GameContent.Load(data, store, log), capture);
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so a raw I/O or JSON exception escaping the
    /// loader fails the test.
    /// </summary>
    private DataException LoadFails() => Assert.Throws<DataException>(() => Load());

    /// <summary>A socket in a file's place exists yet cannot be opened, even by root.</summary>
    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("a socket", "cannot be read")]
    public void AFileThatCannotBeReadIsADataErrorNamingIt(string kind, string words)
    {
        if (kind == "a socket" && !OperatingSystem.IsLinux())
        {
            return;
        }
        var fog = Path.Combine(data, "fog.json");
        // The path must be free first, since neither a socket nor a folder can be made where a
        // file stands.
        File.Delete(fog);
        using var socket = kind == "a socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        if (socket != null)
        {
            socket.Bind(new UnixDomainSocketEndPoint(fog));
        }
        else
        {
            Directory.CreateDirectory(fog);
        }

        var error = LoadFails();

        Assert.Equal("fog.json", error.File);
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void AFileLargerThanADataFileMayHoldIsRefused()
    {
        var hero = Path.Combine(data, "hero.json");
        var text = File.ReadAllText(hero);
        // Cuts the closing brace, adds a padding field and closes the object again, so {"a": 1}
        // becomes {"a": 1, "padding": "   "}. The text stays valid JSON, which leaves its size as
        // the only reason to refuse it.
        File.WriteAllText(hero, text.TrimEnd()[..^1] + ", \"padding\": \"" + new string(' ', DataFiles.MaxFileBytes) + "\"}");

        var error = LoadFails();

        Assert.Equal("hero.json", error.File);
        Assert.Contains("over the", error.Message);
    }

    [Theory]
    [InlineData("../../evil/Stolen")]
    [InlineData("../Enemy")]
    [InlineData("sub/Enemy")]
    [InlineData("..")]
    [InlineData("/etc/Enemy")]
    [InlineData("Enemy\\..\\..\\x")]
    public void AnAnimatorNameThatIsNotAPlainFileNameIsRefusedBeforeAnyFileIsRead(string name)
    {
        // A good animator waits at each place a name could reach, so only the check can stop it.
        foreach (var place in new[] { Path.Combine(root, "evil"), data, Path.Combine(data, "animators", "sub") })
        {
            Directory.CreateDirectory(place);
            // The copy takes the name the case asks for: "../Enemy" from data/animators reaches
            // data/Enemy.json, and "sub/Enemy" reaches animators/sub/Enemy.json.
            File.Copy(Path.Combine(data, "animators", "Enemy.json"), Path.Combine(place, name == "../../evil/Stolen" ? "Stolen.json" : "Enemy.json"), overwrite: true);
        }
        var enemies = Path.Combine(data, "enemies.json");
        // Serializing the name escapes its backslashes, so enemies.json still parses and the load
        // gets as far as the name check.
        File.WriteAllText(enemies, File.ReadAllText(enemies).Replace("\"animator\": \"Enemy\"", $"\"animator\": {System.Text.Json.JsonSerializer.Serialize(name)}"));

        var error = LoadFails();

        Assert.Equal("enemies.json", error.File);
        Assert.EndsWith("animator", error.Field);
        Assert.Contains("plain file name", error.Message);
    }

    [Fact]
    public void AMisspeltFieldGetsOneWarningNamingFileAndFieldAndTheGameStillLoads()
    {
        var hero = Path.Combine(data, "hero.json");
        // The correct field stays beside the misspelt one, so nothing is missing and the unknown
        // name is the only thing to warn about.
        File.WriteAllText(hero, File.ReadAllText(hero).Replace("\"speedFactor\"", "\"speedFactr\": 9, \"speedFactor\""));

        var (_, log) = Load();

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("hero.json", warning);
        Assert.Contains("'speedFactr'", warning);
    }

    [Fact]
    public void TheShippedDataHasNoFieldTheGameDoesNotKnow()
    {
        var (_, log) = Load();

        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var folder in Directory.GetDirectories(from))
        {
            // Recursion brings the subfolders along, among them the animators that the name test
            // copies from.
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
