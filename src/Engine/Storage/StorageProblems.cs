namespace Delvehold.Engine.Storage;

/// <summary>
/// Turns what the file system threw into a reason a player can act on. The system's own messages name the
/// wrong thing ("The file … already exists" when the save folder is a file, "Access denied" when the store
/// file is a folder), so the common cases are recognised from the paths themselves.
/// </summary>
internal static class StorageProblems
{
    // errno values as .NET reports them in HResult on Unix-like systems.
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    // The same conditions on Windows (HRESULTs of ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL, ERROR_WRITE_PROTECT).
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtect = unchecked((int)0x80070013);

    /// <summary>Why <paramref name="storePath"/> (a store file) could not be written or read.</summary>
    public static string Describe(Exception e, string storePath)
    {
        var folder = Path.GetDirectoryName(storePath) ?? storePath;
        var blocking = FileInTheWay(folder);
        if (blocking != null)
        {
            return $"the save folder cannot be made because '{blocking}' is a file";
        }
        if (Directory.Exists(storePath))
        {
            return $"'{storePath}' is a folder, where the save file should be";
        }
        switch (e.HResult)
        {
            case NoSpace or WindowsDiskFull or WindowsHandleDiskFull:
                return $"the disk holding '{folder}' is full";
            case QuotaExceeded:
                return $"the disk quota for '{folder}' is used up";
            case ReadOnlyFileSystem or WindowsWriteProtect:
                return $"the disk holding '{folder}' is read-only";
        }
        return e switch
        {
            UnauthorizedAccessException => $"there is no permission to use '{(File.Exists(storePath) ? storePath : folder)}'",
            PathTooLongException => $"the path '{storePath}' is too long",
            DirectoryNotFoundException => $"the folder '{folder}' does not exist and cannot be made",
            _ => $"{e.Message.TrimEnd('.')}",
        };
    }

    /// <summary>The nearest file standing where <paramref name="folder"/> or one of its parents should be a folder.</summary>
    private static string? FileInTheWay(string folder)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return path;
            }
            if (Directory.Exists(path))
            {
                return null;
            }
        }
        return null;
    }
}
