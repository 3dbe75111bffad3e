namespace Delvehold.Engine.Audio;

/// <summary>
/// A small synthesiser for the game's own sounds: notes of simple waveforms with envelopes, pitch
/// slides, filtered noise, written into a sample buffer and turned into an <see cref="AudioClip"/>.
/// Everything is seeded, so the same recipe always gives the same clip.
/// </summary>
public sealed class SoundSynth
{
    private readonly int sampleRate;
    private readonly Random random;
    private float[] buffer;

    public SoundSynth(float seconds, int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        this.sampleRate = sampleRate;
        random = new Random(seed);
        buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public float Duration => buffer.Length / (float)sampleRate;

    /// <summary>The frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds, held <paramref name="held"/> seconds
    /// (its release rings on after), gliding from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> over the hold.
    /// </summary>
    public SoundSynth Note(float start, float held, float frequency, float volume, Waveform wave, Envelope envelope, float endFrequency = -1f)
    {
        if (endFrequency <= 0f)
        {
            endFrequency = frequency;
        }
        var total = held + envelope.Release;
        var first = (int)(start * sampleRate);
        var count = (int)(total * sampleRate);
        var phase = 0.0;
        float lowPass = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= buffer.Length)
            {
                break;
            }
            var t = i / (float)sampleRate;
            var glide = held <= 0f ? 1f : Math.Clamp(t / held, 0f, 1f);
            var f = frequency + (endFrequency - frequency) * glide;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            var step = f / sampleRate;
            float sample = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => BandLimitedSquare(p, step) * 0.6f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => BandLimitedSaw(p, step) * 0.6f,
                _ => NoiseSample(f, ref lowPass),
            };
            if (index >= 0)
            {
                buffer[index] += sample * volume * envelope.LevelAt(t, held);
            }
        }
        return this;
    }

    /// <summary>Adds a burst of noise, darker for a lower <paramref name="brightness"/> (0 to 1).</summary>
    public SoundSynth Noise(float start, float held, float volume, Envelope envelope, float brightness = 0.5f)
    {
        // The noise generator reads the "frequency" as its filter brightness.
        return Note(start, held, Math.Clamp(brightness, 0.01f, 1f), volume, Waveform.Noise, envelope);
    }

    /// <summary>A soft echo: adds the buffer to itself delayed and quieter, for space.</summary>
    public SoundSynth Echo(float delaySeconds, float feedback)
    {
        var delay = Math.Max(1, (int)(delaySeconds * sampleRate));
        for (var i = delay; i < buffer.Length; i++)
        {
            buffer[i] += buffer[i - delay] * feedback;
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public SoundSynth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out and the first few milliseconds in, so loops and ends do not click.</summary>
    public SoundSynth SoftEdges(float seconds = 0.01f)
    {
        var n = Math.Min(buffer.Length / 2, (int)(seconds * sampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
        return this;
    }

    public AudioClip ToClip(string name)
    {
        var clip = new AudioClip(name, buffer, sampleRate);
        buffer = Array.Empty<float>();
        return clip;
    }

    /// <summary>
    /// A saw from -1 to 1 whose jump is smoothed over the samples either side of it (a polynomial
    /// band-limited step), so its upper harmonics do not fold back as inharmonic whistles.
    /// </summary>
    public static float BandLimitedSaw(float phase, float step) => 2f * phase - 1f - StepCorrection(phase, step);

    /// <summary>A square from -1 to 1 with both of its edges smoothed like the saw's.</summary>
    public static float BandLimitedSquare(float phase, float step)
    {
        var naive = phase < 0.5f ? 1f : -1f;
        var half = phase + 0.5f;
        half -= MathF.Floor(half);
        return naive + StepCorrection(phase, step) - StepCorrection(half, step);
    }

    /// <summary>The residual of a unit step at phase 0, spread over one sample each side of the jump.</summary>
    private static float StepCorrection(float phase, float step)
    {
        if (step <= 0f)
        {
            return 0f;
        }
        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - step)
        {
            var t = (phase - 1f) / step;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// Scales the buffer so its loudness (see <see cref="LoudnessMeter"/>) reaches <paramref name="lufs"/>,
    /// but never past a sample peak of <paramref name="peakCeiling"/>: a hit is judged by its whole body,
    /// not by the crack at its start.
    /// </summary>
    public SoundSynth NormalizeLoudness(float lufs, float peakCeiling = 0.9f)
    {
        var measured = LoudnessMeter.Measure(buffer, sampleRate);
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 1e-6f || float.IsNegativeInfinity(measured))
        {
            return this;
        }
        var k = MathF.Min(MathF.Pow(10f, (lufs - measured) / 20f), peakCeiling / max);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
        return this;
    }

    private float NoiseSample(float brightness, ref float lowPass)
    {
        var white = (float)(random.NextDouble() * 2.0 - 1.0);
        lowPass += (white - lowPass) * brightness;
        return lowPass;
    }
}
