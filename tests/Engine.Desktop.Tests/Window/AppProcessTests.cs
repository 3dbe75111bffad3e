/*
 * Runs the game as a separate process through AppRunner and judges it only from outside: exit
 * code, printed text and the files it leaves. Each test instance gets its own temporary directory,
 * which holds scripts and screenshots and is passed as the save directory by the tests that play,
 * so no run sees another's saved game. Tests that need a window use WindowFact and skip without a
 * display; the option and missing-display tests use plain xUnit attributes. Run returns a finished
 * result, while Start hands back the live process for the signal test.
 */
using System.Diagnostics;

namespace Delvehold.Engine.Desktop.Tests.Window;

/// <summary>The real executable, started as a player would start it.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppProcessTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "delvehold-app-" + Guid.NewGuid().ToString("N"));

    public AppProcessTests() => Directory.CreateDirectory(directory);

    /// <summary>
    /// Recursive, because the runs leave saves and pictures in the directory, and deleting a
    /// directory that isn't empty fails otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    [WindowFact]
    public void TheGameRunsAFixedNumberOfFramesAndLeavesAScreenshot()
    {
        var shot = Path.Combine(directory, "last.png");

        var result = Run(TimeSpan.FromSeconds(60), "--frames", "30", "--screenshot", shot, "--save-dir", directory, "--no-vsync");

        // Passing the whole result as the message puts the process's own account into the test
        // report when the exit code is wrong.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("30 frames", result.Output);
        Assert.True(PngImage.Load(shot).DistinctColours() > 100);
    }

    [WindowFact]
    public void TheVeryFirstFrameAlreadyShowsTheTitle()
    {
        var shot = Path.Combine(directory, "first.png");

        var result = Run(TimeSpan.FromSeconds(60), "--frames", "1", "--screenshot", shot, "--save-dir", directory, "--no-vsync");

        Assert.True(result.ExitCode == 0, result.ToString());
        // An empty window is one colour; the title panel has a gradient, a glow and lettering.
        Assert.True(PngImage.Load(shot).DistinctColours() > 100);
    }

    [WindowFact]
    public void AScriptDrivesTheWindowAndTakesItsScreenshots()
    {
        var script = Path.Combine(directory, "play.txt");
        var early = Path.Combine(directory, "early.png");
        // The screenshot at 0.3 falls while W is held, and quit comes last, so the run ends by
        // itself without a frame limit.
        File.WriteAllText(script, $"""
            0.0 pointer move 0.5 0.5
            0.2 key down W
            0.3 screenshot {early}
            0.4 key up W
            0.6 quit
            """);

        var result = Run(TimeSpan.FromSeconds(60), "--script", script, "--save-dir", directory, "--no-vsync");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(early), result.ToString());
    }

    [WindowFact]
    public void WithAFixedStepEveryFrameIsOneSixtiethOfAGameSecondHoweverLongItTook()
    {
        var script = Path.Combine(directory, "two-seconds.txt");
        File.WriteAllText(script, "2.0 quit\n");

        // Without the fixed step the count would follow the frame rate of the machine instead.
        var result = Run(TimeSpan.FromSeconds(120), "--fixed-step", "--no-vsync", "--script", script, "--save-dir", directory);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The first frame steps nothing; the script's two seconds of game time then take 120 more.
        Assert.Matches(@"Delvehold: 12[01] frames", result.Output);
    }

    [WindowFact]
    public void SigtermInTheMiddleOfPlayEndsTheGameCleanlyWithTheRecordSaved()
    {
        // Start and not Run, because the signal has to reach a process that is still going and
        // needs its id.
        using var process = Start("--save-dir", directory, "--no-vsync");
        // Past the loading panel and into the base: the first frames print nothing, so give it time.
        Thread.Sleep(TimeSpan.FromSeconds(7));
        // Without this check an early crash would look like a failed shutdown further down.
        Assert.False(process.HasExited, "the game stopped by itself before it was sent SIGTERM");

        // .NET's Process.Kill ends a process by force on Unix, so the kill command is used to send
        // SIGTERM, which the game can handle.
        using (var kill = Process.Start("kill", $"-TERM {process.Id}"))
        {
            kill.WaitForExit();
        }
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on SIGTERM");

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("frames", process.StandardOutput.ReadToEnd());
        // The record is read only after the process has exited, so it holds whatever the shutdown
        // wrote.
        var store = File.ReadAllText(Path.Combine(directory, "store.json"));
        Assert.Contains("_playerSave", store);
        Assert.Contains("CurrentLevel", store);
    }

    /// <summary>
    /// A plain Theory, so these cases run without a display too: a frame count of zero, an unknown
    /// option and an unknown scene must all end with code 2.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--wat")]
    [InlineData("--scene", "moon")]
    public void BadOptionsExitWith2AndAMessage(params string[] args)
    {
        var result = Run(TimeSpan.FromSeconds(30), args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--help", result.Error);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysHowToGetOne()
    {
        // Elsewhere the test returns early and counts as passed, since DISPLAY matters to X11 on
        // Linux.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var result = Run(TimeSpan.FromSeconds(30), environment: ("DISPLAY", null), args: new[] { "--frames", "1" });

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("xvfb-run -a", result.Error);
    }

    private static Process Start(params string[] args) => AppRunner.Start(args);

    private static AppResult Run(TimeSpan timeout, params string[] args) => AppRunner.Run(timeout, args);

    /// <summary>
    /// Separate from the params overload so that one environment variable can be changed for the
    /// child process alone, leaving the test process as it is.
    /// </summary>
    private static AppResult Run(TimeSpan timeout, (string, string?)? environment, string[] args) => AppRunner.Run(timeout, environment, args);
}
