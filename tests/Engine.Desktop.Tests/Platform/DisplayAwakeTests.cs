/*
 * Feeds DisplayAwake made-up frame times and compares the exact sequence of calls it makes on a
 * recording IDisplaySleep. No real display or clock is involved, so a minute of play takes only a
 * loop. The last test looks at the log instead, for the cases where means of keeping the display
 * awake are missing.
 */
using Delvehold.Engine.Desktop.Platform;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Desktop.Tests.Platform;

public class DisplayAwakeTests
{
    /// <summary>
    /// Notes the name of each call in order, so a repeated or misplaced call fails the comparison
    /// just as a missing one does.
    /// </summary>
    private sealed class RecordingSleep : IDisplaySleep
    {
        public List<string> Calls { get; } = new();

        public void Hold() => Calls.Add("hold");

        public void Allow() => Calls.Add("allow");

        public void Activity() => Calls.Add("activity");

        public void Dispose() => Calls.Add("dispose");
    }

    private static Log QuietLog() => new() { WriteToConsole = false };

    [Fact]
    public void TheDisplayIsHeldWhilePlayingLetGoWhilePausedAndAtTheEnd()
    {
        var sleep = new RecordingSleep();
        var awake = new DisplayAwake(sleep, QuietLog());
        // Shared by all calls of Frames, so time runs on from one stretch to the next instead of
        // starting again at zero.
        var now = 0.0;
        void Frames(bool wanted, int count)
        {
            for (var i = 0; i < count; i++, now += 1.0 / 60.0)
            {
                awake.Update(wanted, gamepadInUse: false, now);
            }
        }

        Frames(true, 60);
        // Sixty wanted frames give one hold: only a change of the wanted state reaches the
        // display.
        Assert.Equal(new[] { "hold" }, sleep.Calls);
        Assert.True(awake.IsHeld);
        Frames(false, 60);
        Frames(true, 10);
        Assert.Equal(new[] { "hold", "allow", "hold" }, sleep.Calls);

        awake.Dispose();
        // Disposing while held lets go first, and only then disposes the sleep object it was
        // given.
        Assert.Equal(new[] { "hold", "allow", "hold", "allow", "dispose" }, sleep.Calls);
        Assert.False(awake.IsHeld);
    }

    [Fact]
    public void AGamepadInUseCountsAsActivityEveryFewSecondsEvenWhilePaused()
    {
        var sleep = new RecordingSleep();
        var awake = new DisplayAwake(sleep, QuietLog());

        // Ten seconds of a paused game steered through its menu with the pad.
        for (var frame = 0; frame < 600; frame++)
        {
            awake.Update(wanted: false, gamepadInUse: true, frame / 60.0);
        }
        // The frames run from 0 to 599 / 60 = 9.98 seconds, and exactly two calls must fall in
        // that span; no hold or allow appears, as the display was never wanted.
        Assert.Equal(new[] { "activity", "activity" }, sleep.Calls);

        // Let go, the pad no longer counts.
        for (var frame = 600; frame < 1200; frame++)
        {
            awake.Update(wanted: false, gamepadInUse: false, frame / 60.0);
        }
        Assert.Equal(2, sleep.Calls.Count);
    }

    [Fact]
    public void AHeldDisplaysIdleTimerIsStartedOverNowAndThenForDesktopsThatIgnoreTheHold()
    {
        var sleep = new RecordingSleep();
        var awake = new DisplayAwake(sleep, QuietLog());

        // Runs up to and including 65 seconds. With no gamepad in use, both activity calls
        // expected below come from the hold alone.
        for (var frame = 0; frame <= 60 * 65; frame++)
        {
            awake.Update(wanted: true, gamepadInUse: false, frame / 60.0);
        }

        Assert.Equal(new[] { "hold", "activity", "activity" }, sleep.Calls);
    }

    [Theory]
    [InlineData(null, "The display may blank while Delvehold runs: libXss is not installed.")]
    [InlineData("", "The display is kept awake only by resetting its idle timer: libXss is not installed.")]
    public void MissingMeansAreReportedInOneLogLine(string? means, string line)
    {
        var log = QuietLog();
        using var capture = log.Capture(LogLevel.Info);
        // Only whether means is null counts: null gives no sleep object at all, the empty string a
        // working one, and the reason is passed in both cases.
        var awake = new DisplayAwake(means == null ? null : new RecordingSleep(), log, "libXss is not installed");

        for (var frame = 0; frame < 120; frame++)
        {
            // Switching the wanted state every frame gives a repeated message 120 chances to show
            // up.
            awake.Update(frame % 2 == 0, gamepadInUse: true, frame / 60.0);
        }
        // Disposed before the check, so that a line logged at the end would be counted too.
        awake.Dispose();

        Assert.Equal(new[] { line }, capture.Entries.Select(e => e.Message));
    }
}
