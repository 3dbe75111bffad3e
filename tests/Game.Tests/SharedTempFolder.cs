namespace Delvehold.Game.Tests;

/// <summary>
/// A scratch folder that lives as long as the test run: for what many tests share (the game's data read
/// once), made on first use and deleted when the test process exits, so runs leave nothing behind.
/// </summary>
public static class SharedTempFolder
{
    public static string Create(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
                // Something still holds a file in it; the system's temp cleaning will take it.
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
        return path;
    }
}
