using Delvehold.Engine.Animation;

namespace CodeBase.CommonCode;

/// <summary>
/// Reads the files of the data folder: every failure is a <see cref="DataException"/> naming the file and
/// the reason, no file may be larger than <see cref="MaxFileBytes"/>, and a name that a data file gives
/// for another file must stay a plain name inside the data folder.
/// </summary>
public static class DataFiles
{
    /// <summary>The largest data file read: the biggest shipped one is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The text of <paramref name="file"/> (a path relative to <paramref name="directory"/>).</summary>
    public static string ReadText(string directory, string file)
    {
        var full = Path.Combine(directory, file);
        if (Directory.Exists(full))
        {
            throw new DataException(file, "", $"is a folder, not a file ({full})");
        }
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                throw new DataException(file, "", $"is {stream.Length:N0} bytes, over the {MaxFileBytes:N0} a data file may hold");
            }
            using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
            // A file has no more characters than bytes: one more than its size tells that it grew while read.
            var expected = (int)Math.Min(stream.Length, MaxFileBytes);
            var buffer = new char[expected + 1];
            var length = reader.ReadBlock(buffer, 0, buffer.Length);
            if (length > expected)
            {
                throw new DataException(file, "", $"grew over the {expected:N0} bytes it held when it was opened while it was read");
            }
            return new string(buffer, 0, length);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new DataException(file, "", $"is missing (looked for {full})");
        }
        catch (UnauthorizedAccessException)
        {
            throw new DataException(file, "", $"cannot be read: there is no permission to read {full}");
        }
        catch (IOException e)
        {
            throw new DataException(file, "", $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The path, inside <paramref name="folder"/> of the data folder, of the file that the field
    /// <paramref name="field"/> names: a plain name, without separators or "..", given without its extension.
    /// </summary>
    public static string NamedFile(DataReader entry, string field, string directory, string folder, string name, string extension)
    {
        if (name.Length == 0 || name.Length > 100 || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', ':']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Trim() != name)
        {
            throw entry.Fail(field, $"'{name}' must be a plain file name (no folders, no '..')");
        }
        var root = Path.GetFullPath(Path.Combine(directory, folder));
        var full = Path.GetFullPath(Path.Combine(root, name + extension));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw entry.Fail(field, $"'{name}' names a file outside {folder}");
        }
        if (!File.Exists(full))
        {
            throw entry.Fail(field, $"names no file {folder}/{name}{extension}");
        }
        return Path.Combine(folder, name + extension);
    }

    /// <summary>The animator controller in <paramref name="file"/> (relative to the data folder), checked.</summary>
    public static AnimatorController Animator(string directory, string file)
    {
        var text = ReadText(directory, file);
        try
        {
            return AnimatorControllerJson.Parse(text, file);
        }
        catch (InvalidDataException e)
        {
            throw new DataException(file.Replace('\\', '/'), "", e.Message);
        }
    }
}
