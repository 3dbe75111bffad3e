/*
 * Measures the shipped sounds as data: loudness against each group's target, clip edges near
 * silence, and many effects piled up under the limiter. Shipped loads the table from the data
 * folder beside the test binaries, and each test loads it afresh. The pile-up test works on
 * exported files read back from disk, and RawPeak gives it a mix without a limiter to compare
 * with.
 */
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;
using SoundManagerCode;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Effects;

/// <summary>The shipped sound table, rendered and measured as a listener would hear it.</summary>
public sealed class SoundLoudnessTests(ITestOutputHelper output)
{
    /// <summary>How far one variant may stray from its entry's level, and the entry from its target.</summary>
    private const float VariantTolerance = 3f;
    /// <summary>
    /// Tighter than the variant limit because it applies to the average. Variants at -20 and -24
    /// against a target of -22 are each 2 off, yet their mean is about -21.6 and passes.
    /// </summary>
    private const float EntryTolerance = 1f;

    private static SoundsStorage Shipped() => SoundsStorage.Load(DataReader.Load(Path.Combine(AppContext.BaseDirectory, "data"), SoundsStorage.FileName));

    [Fact]
    public void EverySoundPlaysAtItsGroupsLoudnessTarget()
    {
        var storage = Shipped();
        // Misses are collected, so one run reports each entry that is off, not just the first.
        var misses = new List<string>();
        foreach (var entry in storage.someSounds)
        {
            var target = storage.LoudnessTarget(entry.group) + entry.loudnessOffset;
            // Turns the linear volume into decibels, which can be added to the measured loudness:
            // 0.5 lowers it by about 6.
            var gain = 20f * MathF.Log10(entry.soundVolume);
            var energy = 0.0;
            foreach (var clip in entry.audioClip)
            {
                var played = LoudnessMeter.Measure(clip.Samples, clip.SampleRate) + gain;
                // Decibels cannot be averaged directly, so each variant is turned into energy,
                // summed, and turned back after the loop.
                energy += Math.Pow(10.0, played / 10.0);
                output.WriteLine($"{entry.soundType,-18} {entry.group,-9} {played,6:0.0} LUFS (target {target})");
                if (MathF.Abs(played - target) > VariantTolerance)
                {
                    misses.Add($"{entry.soundType} variant at {played:0.0} LUFS");
                }
            }
            var mean = (float)(10.0 * Math.Log10(energy / entry.audioClip.Count));
            if (MathF.Abs(mean - target) > EntryTolerance)
            {
                misses.Add($"{entry.soundType} at {mean:0.0} LUFS, target {target}");
            }
        }
        Assert.Empty(misses);
    }

    [Fact]
    public void EveryOneShotStartsAndEndsAtRest()
    {
        // Music and the train run are left out because they play as loops.
        foreach (var entry in Shipped().someSounds.Where(e => e.group != SoundGroup.Music && e.soundType != SoundType.TrainRun))
        {
            foreach (var clip in entry.audioClip)
            {
                // A jump to or from silence is heard as a click. The end is held to 0.001, the
                // start only to 0.05, which leaves room for a sharp attack.
                Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{entry.soundType} ends on {clip.Samples[^1]}");
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, $"{entry.soundType} starts on {clip.Samples[0]}");
            }
        }
    }

    [Fact]
    public void TwentyExportedEffectsAtOnceNeverClipThroughTheLimiter()
    {
        var directory = Directory.CreateTempSubdirectory("delvehold-sounds-").FullName;
        try
        {
            var exported = SoundExport.Export(Shipped(), directory);
            Assert.All(exported, s => Assert.True(File.Exists(s.File)));
            var effects = exported.Where(s => s.Group != SoundGroup.Music).Select(s => WaveFile.Read(s.File)).ToList();
            Assert.All(effects, c => Assert.True(SoundExport.Peak(c.Samples) < 1f, $"{c.Name} clips as exported"));
            var unlimitedPeak = 0f;
            for (var seed = 1; seed <= 12; seed++)
            {
                // A new limiter for each seed, so nothing carries over from the pile before.
                var limiter = new PeakLimiter(AudioClip.DefaultSampleRate, 1);
                var mix = SoundExport.PileUp(effects, SoundExport.PileUpVoices, SoundExport.PileUpSeconds, seed, AudioClip.DefaultSampleRate, limiter);
                // The small margin allows for float rounding at the ceiling.
                Assert.True(SoundExport.Peak(mix) <= limiter.Ceiling + 1e-6f, $"pile-up {seed} peaks at {SoundExport.Peak(mix)}");
                unlimitedPeak = MathF.Max(unlimitedPeak, RawPeak(effects, seed));
            }
            output.WriteLine($"loudest pile-up without the limiter: {20f * MathF.Log10(unlimitedPeak):0.0} dBFS");
            // Without the limiter these piles would clip: the test would catch a limiter that did nothing.
            Assert.True(unlimitedPeak > 1f);
            var pile = WaveFile.Read(Path.Combine(directory, SoundExport.PileUpFile));
            Assert.True(SoundExport.Peak(pile.Samples) <= 0.9f);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>The same pile-up summed with no limiter at all.</summary>
    private static float RawPeak(List<AudioClip> clips, int seed)
    {
        var random = new Random(seed);
        var mix = new float[(int)(SoundExport.PileUpSeconds * AudioClip.DefaultSampleRate)];
        for (var v = 0; v < SoundExport.PileUpVoices; v++)
        {
            var clip = clips[random.Next(clips.Count)];
            // Starts fall in the first half of the mix, which crowds the voices together and
            // leaves time for them to sound.
            var start = random.Next(mix.Length / 2);
            // Ends at whichever comes first, the clip's last sample or the end of the mix, so a
            // late long clip is cut short.
            for (var i = 0; start + i < mix.Length && i < clip.Samples.Length; i++)
            {
                // Samples are summed without clamping, so the peak can go above 1 and show how far
                // the pile would clip.
                mix[start + i] += clip.Samples[i];
            }
        }
        return SoundExport.Peak(mix);
    }
}
