/*
 * Splits the kills over up to eight parallel lanes, each with its own folder, random seed and
 * saver process. A lane starts the saver, follows the saves it reports on standard output, kills
 * it, then opens the store and works out which step the record holds. That step is what the next
 * saver must report as loaded, so each round builds on the one before. Lanes write to their own
 * slot of the results array, and the assertions run once all lanes have ended.
 */
using System.Diagnostics;
using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;
using Delvehold.SaveStress;

namespace Delvehold.Game.Tests.Progress;

/// <summary>
/// A real process saving player records through the store is killed outright (SIGKILL) at random
/// moments, over and over; after every kill the store must open cleanly and hold exactly the record
/// before or after the interrupted save.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    /// <summary>Kills per run; set DELVEHOLD_SAVE_KILLS for a longer run.</summary>
    private static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("DELVEHOLD_SAVE_KILLS"), out var kills) && kills > 0 ? kills : 200;

    private readonly string root = Directory.CreateTempSubdirectory("delvehold-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void ASaveKilledAtAnyMomentLeavesTheRecordBeforeOrAfterIt()
    {
        var lanes = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var results = new LaneResult[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            // Shares out the remainder so the lanes add up to Kills: 200 over 3 lanes gives 67, 67
            // and 66.
            var kills = Kills / lanes + (lane < Kills % lanes ? 1 : 0);
            results[lane] = RunLane(Path.Combine(root, $"lane{lane}"), kills, seed: 1000 + lane);
        });

        // Checked before the kill count, because a failing lane stops early and would otherwise
        // show up just as a wrong total.
        var failures = results.SelectMany(r => r.Failures).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(Kills, results.Sum(r => r.Kills));
        // Kills that found a temporary file landed in the middle of a save, not between two.
        Assert.True(results.Sum(r => r.MidSave) > 0, "no kill landed while a save was being written");
        Assert.True(results.Sum(r => r.Saves) > Kills, $"the saver hardly saved between kills: {results.Sum(r => r.Saves)} saves, {results.Sum(r => r.MidSave)} mid-save");
    }

    private static LaneResult RunLane(string folder, int kills, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var result = new LaneResult();
        var expectedLoaded = 0;
        // A lane stops at its first failure, since the next round needs a known step to start
        // from.
        for (var kill = 0; kill < kills && result.Failures.Count == 0; kill++)
        {
            using var saver = StartSaver(folder);
            // Waits for the saver to finish loading, so the kill falls among its saves and not in
            // its start-up. It also proves that a fresh process reads the same step this test
            // found.
            var first = saver.StandardOutput.ReadLine();
            if (first != $"loaded {expectedLoaded}")
            {
                result.Failures.Add($"{folder} kill {kill}: the saver started with '{first}', expected 'loaded {expectedLoaded}'; {saver.StandardError.ReadToEnd()}");
                saver.Kill();
                break;
            }
            var lastSaved = expectedLoaded;
            // Drains the output while the saver runs, as a full pipe would block it. The loop ends
            // when the killed process closes its end and ReadLine returns null.
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = saver.StandardOutput.ReadLine()) != null)
                {
                    lastSaved = int.Parse(line.AsSpan("saved ".Length));
                }
            });
            Thread.Sleep(random.Next(0, 100));
            saver.Kill();
            // The process must be gone before its store is opened, and the reader must have taken
            // the last lines from the pipe before lastSaved is read here.
            saver.WaitForExit();
            reader.Wait();

            result.Kills++;
            result.Saves += lastSaved - expectedLoaded;
            if (File.Exists(Path.Combine(folder, KeyValueStore.DefaultFileName + ".tmp")))
            {
                result.MidSave++;
            }
            var found = ReadStoredSteps(folder, lastSaved, out var problem);
            if (problem != null)
            {
                result.Failures.Add($"{folder} kill {kill} (last save reported: {lastSaved}): {problem}");
                break;
            }
            // Carries on from the step found, not the last one reported: with 41 reported and 42
            // stored, the next saver must say 'loaded 42'.
            expectedLoaded = found;
        }
        return result;
    }

    /// <summary>Opens the store as the game would and checks its record is step <paramref name="saved"/> or the one after.</summary>
    private static int ReadStoredSteps(string folder, int saved, out string? problem)
    {
        var log = new Log { WriteToConsole = false };
        using var capture = log.Capture(LogLevel.Warning);
        var store = KeyValueStore.Open(folder, log);
        problem = null;
        if (capture.Entries.Count > 0)
        {
            problem = "the store did not open cleanly: " + string.Join("; ", capture.Entries.Select(e => e.Message));
            return -1;
        }
        if (!store.TryGet("_playerSave", out var text))
        {
            // A missing record is fine only while no save has been reported, when the kill came
            // before the first one landed.
            if (saved == 0)
            {
                return 0;
            }
            problem = "the record is gone";
            return -1;
        }
        if (!PlayerJson.TryFromJson(text, out var player, out var error))
        {
            problem = $"the record does not read ({error}): {text}";
            return -1;
        }
        var steps = StressRecord.Steps(player);
        // The kill may fall after a save lands but before it is reported. With 41 reported, 41 and
        // 42 pass, while 40 means a lost save.
        if (steps != saved && steps != saved + 1)
        {
            problem = $"the record is step {steps}, neither the last save reported ({saved}) nor the one after";
            return -1;
        }
        // The step count alone could match in a record mixed from two saves, so the whole text is
        // compared with one rebuilt for that step.
        var expected = PlayerJson.ToJson(StressRecord.After(steps));
        if (text != expected)
        {
            problem = $"the record of step {steps} is a mix:\n  stored   {text}\n  expected {expected}";
            return -1;
        }
        return steps;
    }

    private static Process StartSaver(string folder)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Delvehold.SaveStress.dll"));
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    private sealed class LaneResult
    {
        /// <summary>
        /// Written by one lane while it runs and read after Parallel.For returns, so the fields
        /// need no lock.
        /// </summary>
        public int Kills;
        public int MidSave;
        public int Saves;
        public readonly List<string> Failures = new();
    }
}
