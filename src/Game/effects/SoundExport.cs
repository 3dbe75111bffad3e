using System.Globalization;
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;

namespace SoundManagerCode;

/// <summary>
/// Writes every clip of the sound table as a WAV file, so anyone can listen to and measure what the game
/// plays, and mixes pile-ups of many voices through the same limiter the sound device uses.
/// </summary>
public static class SoundExport
{
    public const int PileUpVoices = 20;
    public const float PileUpSeconds = 3f;
    public const string PileUpFile = "pileup-20-voices.wav";

    /// <summary>
    /// Writes <c>Type-N.wav</c> for each clip of each entry (N counting its variants from 1), and a
    /// pile-up of <see cref="PileUpVoices"/> effects through the limiter; returns what it measured.
    /// </summary>
    public static IReadOnlyList<ExportedSound> Export(SoundsStorage storage, string directory, int seed = 1)
    {
        Directory.CreateDirectory(directory);
        var written = new List<ExportedSound>();
        foreach (var entry in storage.someSounds)
        {
            for (var i = 0; i < entry.audioClip.Count; i++)
            {
                var clip = entry.audioClip[i];
                var file = Path.Combine(directory, $"{entry.soundType}-{i + 1}.wav");
                WaveFile.Write(file, clip);
                var loudness = LoudnessMeter.Measure(clip.Samples, clip.SampleRate);
                written.Add(new ExportedSound(file, entry.soundType, entry.group, clip.Length, loudness,
                    loudness + 20f * MathF.Log10(MathF.Max(entry.soundVolume, 1e-6f)), Peak(clip.Samples)));
            }
        }
        var effects = storage.someSounds.Where(e => e.group != SoundGroup.Music).ToList();
        var mix = PileUp(effects.SelectMany(e => e.audioClip).ToList(), PileUpVoices, PileUpSeconds, seed, AudioClip.DefaultSampleRate);
        WaveFile.Write(Path.Combine(directory, PileUpFile), new AudioClip("pileup", mix));
        return written;
    }

    /// <summary>
    /// <paramref name="voices"/> clips picked at random, each at full volume and starting at a random moment
    /// of the first half, summed and passed through a <see cref="PeakLimiter"/> as the device does; clips
    /// at other sample rates are stretched to <paramref name="sampleRate"/>.
    /// </summary>
    public static float[] PileUp(IReadOnlyList<AudioClip> clips, int voices, float seconds, int seed, int sampleRate, PeakLimiter? limiter = null)
    {
        var random = new Random(seed);
        var mix = new float[(int)(seconds * sampleRate)];
        for (var v = 0; v < voices; v++)
        {
            var clip = clips[random.Next(clips.Count)];
            var start = random.Next(mix.Length / 2);
            var step = clip.SampleRate / (float)sampleRate;
            for (var i = 0; start + i < mix.Length; i++)
            {
                var at = (int)(i * step);
                if (at >= clip.Samples.Length)
                {
                    break;
                }
                mix[start + i] += clip.Samples[at];
            }
        }
        (limiter ?? new PeakLimiter(sampleRate, 1)).Process(mix);
        return mix;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    /// <summary>One line a clip: file, group, length, loudness as made and as played, peak in dBFS.</summary>
    public static string Describe(ExportedSound sound) => string.Create(CultureInfo.InvariantCulture,
        $"{Path.GetFileName(sound.File),-26} {sound.Group,-9} {sound.Seconds,7:0.00} s  {sound.Loudness,6:0.0} LUFS  played {sound.PlayedLoudness,6:0.0} LUFS  peak {20f * MathF.Log10(MathF.Max(sound.Peak, 1e-6f)),6:0.0} dBFS");
}
