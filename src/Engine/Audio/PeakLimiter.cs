namespace Delvehold.Engine.Audio;

/// <summary>
/// Keeps a mix under a ceiling without clipping: each frame's needed gain is held over a short
/// look-ahead window, eased back up over the release time and smoothed over half the window, and the
/// audio is delayed so the gain is already down when a peak arrives. No output sample exceeds the
/// ceiling. Channels are linked, so the stereo image does not wander. Processing allocates nothing,
/// so it can run on the sound device's thread.
/// </summary>
public sealed class PeakLimiter
{
    private readonly int channels;
    private readonly int half;
    private readonly float[] delay;
    private readonly float[] needed;
    private readonly float[] eased;
    private readonly float release;
    private int position;
    private float envelope = 1f;
    private double easedSum;

    /// <param name="ceiling">The highest absolute sample value let through (0.89 is -1 dBFS).</param>
    public PeakLimiter(int sampleRate, int channels, float ceiling = 0.89f, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.08f)
    {
        if (channels < 1 || sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "the limiter needs at least one channel and a positive sample rate");
        }
        this.channels = channels;
        Ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        half = Math.Max(1, (int)(lookaheadSeconds * sampleRate));
        delay = new float[half * channels];
        needed = new float[2 * half];
        Array.Fill(needed, 1f);
        eased = new float[half];
        Array.Fill(eased, 1f);
        easedSum = half;
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Latency = half;
    }

    public float Ceiling { get; }

    /// <summary>Frames the output lags the input.</summary>
    public int Latency { get; }

    /// <summary>The gain applied to the last frame, 0 to 1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var offset = f * channels;
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(interleaved[offset + c]));
            }
            needed[position % needed.Length] = peak > Ceiling ? Ceiling / peak : 1f;
            var hold = 1f;
            for (var i = 0; i < needed.Length; i++)
            {
                hold = MathF.Min(hold, needed[i]);
            }
            // Each frame leaves the delay while every gain averaged for it is at most the one it needs.
            envelope = MathF.Min(hold, envelope + (1f - envelope) * release);
            var slot = position % half;
            easedSum += envelope - eased[slot];
            eased[slot] = envelope;
            if (slot == half - 1)
            {
                // Sum afresh once a window, so rounding never gathers.
                easedSum = 0.0;
                foreach (var e in eased)
                {
                    easedSum += e;
                }
            }
            Gain = (float)(easedSum / half);
            for (var c = 0; c < channels; c++)
            {
                var output = delay[slot * channels + c];
                delay[slot * channels + c] = interleaved[offset + c];
                // The clamp only catches float rounding; the gain already keeps the frame under.
                interleaved[offset + c] = Math.Clamp(output * Gain, -Ceiling, Ceiling);
            }
            position = (position + 1) % (needed.Length * half);
        }
    }
}
