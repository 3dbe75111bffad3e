using System.Diagnostics;

namespace Delvehold.Game.Tests.Progress;

/// <summary>
/// A small tmpfs mounted over a folder, for saves into a read-only or full file system. Mounting needs
/// root (CI runs as root); <see cref="Unavailable"/> says why it cannot be done here.
/// </summary>
internal sealed class ScratchMount : IDisposable
{
    private static readonly Lazy<string?> Probe = new(ProbeMount);

    private ScratchMount(string folder) => Folder = folder;

    /// <summary>Null when tmpfs can be mounted here, else the reason it cannot.</summary>
    public static string? Unavailable => Probe.Value;

    public string Folder { get; }

    /// <summary>Mounts an empty tmpfs of <paramref name="sizeKilobytes"/> KiB on a new folder.</summary>
    public static ScratchMount Create(int sizeKilobytes)
    {
        var folder = Directory.CreateTempSubdirectory("delvehold-mount-").FullName;
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={sizeKilobytes}k", "tmpfs", folder);
        if (error != null)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException($"mount failed: {error}");
        }
        return new ScratchMount(folder);
    }

    public void MakeReadOnly()
    {
        var error = Run("mount", "-o", "remount,ro", Folder);
        Assert.True(error == null, $"remount read-only failed: {error}");
    }

    /// <summary>Writes a file that takes up every free byte left.</summary>
    public void FillUp()
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // No space left: that was the point.
        }
    }

    public void Dispose()
    {
        Run("umount", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "tmpfs mounts are a Linux feature";
        }
        try
        {
            using var mount = Create(64);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"cannot mount a scratch tmpfs here (needs root, as in CI): {e.Message}";
        }
        return null;
    }

    private static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{program} exit {process.ExitCode}: {error.Trim()}";
    }
}
