namespace Delvehold.Engine.Storage;

/// <summary>
/// Where the game keeps its data: the folder given on the command line, or the user's data folder of the
/// platform (the XDG data home on Linux, the roaming application data on Windows, Application Support on
/// macOS), in a folder of the game's own.
/// </summary>
public static class SaveLocation
{
    public const string FolderName = "Delvehold";

    /// <summary>The folder to keep data in: <paramref name="saveDir"/> if given, else the platform's default.</summary>
    public static string Resolve(string? saveDir) =>
        string.IsNullOrWhiteSpace(saveDir) ? DefaultDirectory() : Path.GetFullPath(saveDir);

    public static string DefaultDirectory() => DefaultDirectory(CurrentPlatform(), Environment.GetEnvironmentVariable);

    internal static string DefaultDirectory(SavePlatform platform, Func<string, string?> environment)
    {
        switch (platform)
        {
            case SavePlatform.Windows:
                var appData = NonEmpty(environment("APPDATA")) ??
                              Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, FolderName);
            case SavePlatform.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", FolderName);
            default:
                // The XDG rules say a relative data home is invalid and must be ignored.
                var dataHome = NonEmpty(environment("XDG_DATA_HOME"));
                if (dataHome == null || !Path.IsPathRooted(dataHome))
                {
                    dataHome = Path.Combine(Home(environment), ".local", "share");
                }
                return Path.Combine(dataHome, FolderName.ToLowerInvariant());
        }
    }

    private static SavePlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return SavePlatform.Windows;
        }
        return OperatingSystem.IsMacOS() ? SavePlatform.MacOS : SavePlatform.Linux;
    }

    private static string Home(Func<string, string?> environment) =>
        NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
