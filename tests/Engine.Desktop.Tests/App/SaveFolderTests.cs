namespace Delvehold.Engine.Desktop.Tests.App;

/// <summary>A save folder given on the command line that cannot keep saves stops the start, saying why.</summary>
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
}
