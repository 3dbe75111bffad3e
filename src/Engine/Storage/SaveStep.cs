namespace Delvehold.Engine.Storage;

/// <summary>The points of a save after which a crash is simulated in tests.</summary>
internal enum SaveStep
{
    /// <summary>The new text is on disk in the temporary file; the store file is untouched.</summary>
    TempWritten,

    /// <summary>The previous store file has been copied to the backup.</summary>
    BackupKept,

    /// <summary>The temporary file has been renamed over the store file.</summary>
    Replaced,
}
