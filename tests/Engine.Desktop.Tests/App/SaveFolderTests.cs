using System.Net.Sockets;

namespace Delvehold.Engine.Desktop.Tests.App;

/// <summary>
/// A save folder given on the command line that cannot keep saves stops the start, saying why; one that
/// stops keeping them during play is told in the run's last line and its exit status.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SaveFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("delvehold-savedir-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("", "is a file")]
    [InlineData("deeper", "is a file")]
    public void ASaveFolderThatCannotBeMadeExitsTwoWithTheReason(string below, string words)
    {
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "in the way");

        var result = AppRunner.Run(TimeSpan.FromSeconds(60), "--save-dir", Path.Combine(file, below), "--frames", "1");

        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.Error.Split('\n'), l => l.StartsWith("Delvehold: --save-dir", StringComparison.Ordinal));
        Assert.Contains("cannot keep saves", line);
        Assert.Contains(words, line);
        Assert.Equal("in the way", File.ReadAllText(file));
    }

    /// <summary>A socket stands where the store should be: it exists, yet cannot be opened even by root.</summary>
    [Fact]
    public void ASaveFolderWhoseStoreCannotBeOpenedExitsTwoAndLeavesTheStoreAlone()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var store = Path.Combine(root, "store.json");
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(store));

        var result = AppRunner.Run(TimeSpan.FromSeconds(60), "--save-dir", root, "--frames", "1");

        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.Error.Split('\n'), l => l.StartsWith("Delvehold: --save-dir", StringComparison.Ordinal));
        Assert.Contains("cannot keep saves", line);
        Assert.Contains(store, line);
        Assert.Equal(new[] { store }, Directory.GetFileSystemEntries(root));
    }

    [WindowFact]
    public void ARunWhoseLastSaveFailedSaysSoInItsLastLineAndExitsOne()
    {
        var saves = Path.Combine(root, "saves");
        // A minute of game time, however fast the machine draws: the base comes after two seconds of it, and
        // the store is swapped for a folder while the rest plays.
        using var game = AppRunner.Start("--save-dir", saves, "--fixed-step", "--frames", "3600", "--size", "960x540");
        using var inBase = new ManualResetEventSlim();
        var output = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, line) =>
        {
            lock (output)
            {
                output.AppendLine(line.Data);
            }
        };
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("baked 'PlayerBase'", StringComparison.Ordinal) == true)
            {
                inBase.Set();
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.True(inBase.Wait(TimeSpan.FromSeconds(60)), "the game did not reach the base");
        // The save on quitting meets a folder where the store file belongs.
        var store = Path.Combine(saves, "store.json");
        File.Delete(store);
        Directory.CreateDirectory(store);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit");
        game.WaitForExit();
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}\n{output}");
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Delvehold: progress was not saved: the last save failed at ", last);
        Assert.EndsWith("is a folder, where the save file should be", last.TrimEnd());
    }
}
