using Delvehold.Engine.Compute;

namespace Delvehold.Engine.Tests.Compute;

/// <summary>
/// The compute helpers give way to the frame's threads on a busy machine: on Linux every helper thread
/// runs at a lower priority (a nice value above the process's own).
/// </summary>
public sealed class HelperPriorityTests
{
    [Fact]
    public void ComputeWorkersRunBelowTheGamesOwnThreads()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        _ = ComputeWorkers.Shared;
        var own = NiceOf(File.ReadAllText("/proc/thread-self/stat"));
        var helpers = Array.Empty<int>();
        // The helpers lower themselves as they start.
        for (var i = 0; i < 200; i++)
        {
            helpers = Directory.GetDirectories("/proc/self/task")
                .Where(task => ReadOrNull(Path.Combine(task, "comm"))?.StartsWith("Compute worke", StringComparison.Ordinal) == true)
                .Select(task => ReadOrNull(Path.Combine(task, "stat")))
                .OfType<string>()
                .Select(NiceOf)
                .ToArray();
            if (helpers.Length > 0 && helpers.All(nice => nice > own))
            {
                break;
            }
            Thread.Sleep(10);
        }

        Assert.NotEmpty(helpers);
        Assert.All(helpers, nice => Assert.True(nice > own, $"a compute worker runs at nice {nice}, not below the game's {own}"));
    }

    // Other threads of the test run come and go between listing them and reading their files.
    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // The nineteenth field of a task's stat line; the second (its name, in brackets) may hold spaces.
    private static int NiceOf(string stat)
    {
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16]);
    }
}
