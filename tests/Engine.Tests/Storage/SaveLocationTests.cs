/*
 * Checks where saves go: the default folder for each platform, and how a folder given by the
 * caller takes precedence over it. The platform theory feeds DefaultDirectory a lookup over a
 * dictionary, so its results don't depend on the machine's own environment variables. The Resolve
 * test uses the real environment and compares results with each other rather than with fixed
 * paths.
 */
using Delvehold.Engine.Storage;

namespace Delvehold.Engine.Tests.Storage;

public sealed class SaveLocationTests
{
    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset, so those rows expect the folder under
    /// HOME.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Platforms => new()
    {
        { nameof(SavePlatform.Linux), "/data/xdg", "/home/ann", null, Path.Combine("/data/xdg", "delvehold") },
        { nameof(SavePlatform.Linux), null, "/home/ann", null, Path.Combine("/home/ann", ".local", "share", "delvehold") },
        { nameof(SavePlatform.Linux), "", "/home/ann", null, Path.Combine("/home/ann", ".local", "share", "delvehold") },
        { nameof(SavePlatform.Linux), "relative/xdg", "/home/ann", null, Path.Combine("/home/ann", ".local", "share", "delvehold") },
        { nameof(SavePlatform.Windows), null, null, @"C:\Users\ann\AppData\Roaming", Path.Combine(@"C:\Users\ann\AppData\Roaming", "Delvehold") },
        { nameof(SavePlatform.MacOS), "/ignored", "/Users/ann", null, Path.Combine("/Users/ann", "Library", "Application Support", "Delvehold") },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void DefaultFolderFollowsThePlatformsRules(string platform, string? xdgDataHome, string? home, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home, ["APPDATA"] = appData };

        Assert.Equal(expected, SaveLocation.DefaultDirectory(Enum.Parse<SavePlatform>(platform), name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void GivenFolderWinsAndIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), SaveLocation.Resolve("saves"));
        // Null and blank text both mean that no folder was given.
        Assert.Equal(SaveLocation.DefaultDirectory(), SaveLocation.Resolve(null));
        Assert.Equal(SaveLocation.DefaultDirectory(), SaveLocation.Resolve(" "));
    }
}
