/*
 * Starts the executable in bench mode for 30 frames, turns its name=value output into a dictionary
 * and checks the figures there. The counts prove that the run reached the crowded fight; the
 * timings need only be present and not negative, since their size depends on the machine.
 */
using System.Globalization;

namespace Delvehold.Engine.Desktop.Tests.Window;

/// <summary>The frame-time run, short: it must reach the crowded dungeon and print every figure.</summary>
[Collection(WindowCollection.Name)]
public sealed class BenchRunTests
{
    [WindowFact]
    public void TheBenchRunFightsInTheMostCrowdedDungeonAndPrintsItsFigures()
    {
        var result = AppRunner.Run(TimeSpan.FromSeconds(120), "--bench", "--frames", "30");

        Assert.True(result.ExitCode == 0, result.ToString());
        var figures = new Dictionary<string, string>();
        foreach (var line in result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first equals sign, so "frames=30" becomes "frames" and "30". Lines
            // with no sign give -1 and are passed over.
            var equals = line.IndexOf('=');
            if (equals > 0)
            {
                figures[line[..equals]] = line[(equals + 1)..];
            }
        }
        Assert.Equal("30", figures["frames"]);
        Assert.Equal("1", figures["bosses"]);
        Assert.Equal("3", figures["mercenaries"]);
        Assert.True(int.Parse(figures["enemies_at_start"], CultureInfo.InvariantCulture) >= 8, result.Output);
        foreach (var name in new[] { "frame_median_ms", "frame_p99_ms", "step_median_ms", "draw_median_ms", "alloc_bytes_per_frame_main_thread",
                     "startup_first_frame_ms", "startup_playable_ms", "peak_working_set_mb",
                     "draw_without_world_median_ms", "draw_empty_frame_p99_ms" })
        {
            // The invariant culture reads a decimal point whatever the machine's settings, and NaN
            // fails the comparison with zero.
            Assert.True(double.TryParse(figures[name], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0, $"{name}={figures.GetValueOrDefault(name)}");
        }
        Assert.DoesNotContain("note=", result.Output);
    }
}
