using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>Gestures the recipes share: swishes through the air, thuds, ringing metal, loops without a seam.</summary>
internal static class SynthMoves
{
    /// <summary>Air torn by a swung blade: noise that brightens and swells to the middle, then fades.</summary>
    public static void Swish(SoundSynth synth, float start, float length, float peakBrightness, float volume)
    {
        const int Steps = 12;
        var step = length / Steps;
        var shape = new Envelope(step * 0.5f, 0f, 1f, step * 1.2f);
        for (var i = 0; i < Steps; i++)
        {
            var x = (i + 0.5f) / Steps;
            var bell = MathF.Sin(x * MathF.PI);
            synth.Noise(start + i * step, step, volume * bell * bell, shape, 0.05f + (peakBrightness - 0.05f) * bell);
        }
    }

    /// <summary>
    /// Something heavy meeting the ground: a falling sine boom with dark noise around it, and a knock of
    /// its upper harmonics and a little mid-band grit, which is what a small speaker can carry of it.
    /// </summary>
    public static void Thud(SoundSynth synth, float start, float frequency, float volume, float length)
    {
        synth.Note(start, length * 0.3f, frequency, volume, Waveform.Sine, new Envelope(0.002f, length * 0.5f, 0f, length * 0.4f), frequency * 0.4f);
        synth.Noise(start, length * 0.1f, volume * 0.7f, new Envelope(0.001f, length * 0.25f, 0f, length * 0.2f), 0.08f);
        var knock = Math.Max(frequency * 3f, 240f);
        synth.Note(start, length * 0.08f, knock, volume * 0.35f, Waveform.Triangle, new Envelope(0.001f, length * 0.2f, 0f, length * 0.15f), knock * 0.6f);
        synth.Noise(start, length * 0.05f, volume * 0.3f, new Envelope(0.001f, length * 0.12f, 0f, length * 0.1f), 0.3f);
    }

    /// <summary>Struck metal: inharmonic partials of a bar, the high ones dying first.</summary>
    public static void Ring(SoundSynth synth, float start, float frequency, float volume, float length)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.40f, 8.93f];
        for (var i = 0; i < ratios.Length; i++)
        {
            var decay = length / (1f + i * 0.8f);
            synth.Note(start, 0.001f, frequency * ratios[i], volume / (1f + i), Waveform.Sine, new Envelope(0.0005f, decay, 0f, decay * 0.3f));
        }
    }

    /// <summary>A sharp transient at the moment of contact.</summary>
    public static void Crack(SoundSynth synth, float start, float volume, float brightness = 0.95f) =>
        synth.Noise(start, 0.002f, volume, new Envelope(0.0002f, 0.01f, 0f, 0.008f), brightness);

    /// <summary>A small random spread around 1, so variants of one recipe differ.</summary>
    public static float Jitter(Random random, float amount) => 1f + ((float)random.NextDouble() * 2f - 1f) * amount;

    /// <summary>
    /// The loudness every effect is made at; the sound table's volumes bring each part of the mix to its
    /// target from here.
    /// </summary>
    public const float ReferenceLoudness = -16f;

    /// <summary>
    /// Brings the clip to <see cref="ReferenceLoudness"/> (never past a sample peak of
    /// <paramref name="peak"/>) and fades the last <paramref name="fadeOut"/> seconds out. Unlike an
    /// even fade at both ends this keeps the attack of a hit that starts at once.
    /// </summary>
    public static AudioClip Finish(SoundSynth synth, string name, float peak, float fadeOut)
    {
        var clip = synth.NormalizeLoudness(ReferenceLoudness, peak).ToClip(name);
        // Nobody holds the clip before this returns, so shaping its samples in place is still making it.
        var samples = clip.Samples;
        var tail = Math.Min(samples.Length, (int)(fadeOut * clip.SampleRate));
        for (var i = 0; i < tail; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)tail;
        }
        return clip;
    }

    /// <summary>
    /// Lays the parts into one loop of <paramref name="loopSeconds"/>, each from its start, wrapping
    /// whatever rings on past the end back onto the beginning, and scales the result to
    /// <see cref="ReferenceLoudness"/>, never past <paramref name="peak"/>: the clip repeats without a
    /// seam or a fade.
    /// </summary>
    public static AudioClip FoldIntoLoop(string name, float loopSeconds, float peak, params (AudioClip Clip, float Start)[] parts)
    {
        var sampleRate = parts[0].Clip.SampleRate;
        var length = (int)MathF.Round(loopSeconds * sampleRate);
        var samples = new float[length];
        foreach (var (clip, start) in parts)
        {
            var at = (int)MathF.Round(start * sampleRate);
            var source = clip.Samples;
            for (var i = 0; i < source.Length; i++)
            {
                samples[(at + i) % length] += source[i];
            }
        }
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        var loudness = LoudnessMeter.Measure(samples, sampleRate);
        if (max > 1e-6f && float.IsFinite(loudness))
        {
            var k = MathF.Min(MathF.Pow(10f, (ReferenceLoudness - loudness) / 20f), peak / max);
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        return new AudioClip(name, samples, sampleRate);
    }
}
