using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>The ore train: its running chug (a seamless loop) and the explosion that ends it.</summary>
internal static class TrainSounds
{
    private const float RunLoopSeconds = 2.4f;

    /// <summary>A crack, a deep boom, a long rumble and debris raining down, in a little space.</summary>
    public static AudioClip Explosion(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(2.6f, seed: seed);
        SynthMoves.Crack(s, 0f, 0.8f, 1f);
        s.Noise(0f, 0.05f, 0.6f, new Envelope(0.001f, 0.1f, 0f, 0.1f), 0.6f);
        s.Note(0f, 0.5f, 70f * pitch, 0.9f, Waveform.Sine, new Envelope(0.002f, 0.4f, 0.4f, 0.8f), 28f * pitch);
        s.Noise(0f, 1.3f, 0.8f, new Envelope(0.01f, 0.3f, 0.6f, 0.9f), 0.04f);
        s.Noise(0.02f, 0.4f, 0.3f, new Envelope(0.01f, 0.2f, 0.3f, 0.4f), 0.15f);
        for (var i = 0; i < 14; i++)
        {
            var t = 0.2f + (float)random.NextDouble() * 1.5f;
            var fade = 1f - (t - 0.2f) / 1.7f;
            SynthMoves.Crack(s, t, 0.18f * fade, 0.4f + (float)random.NextDouble() * 0.4f);
        }
        return SynthMoves.Finish(s.Echo(0.23f, 0.3f), "explosion", 0.95f, 0.1f);
    }

    /// <summary>
    /// The engine running: chuffs of steam that swing (strong, weak), the clack of wheels over rail
    /// joints, a low rumble and a hiss. Loops without a seam.
    /// </summary>
    public static AudioClip Run(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(RunLoopSeconds + 0.5f, seed: seed);
        const int Chuffs = 8;
        var spacing = RunLoopSeconds / Chuffs;
        for (var i = 0; i < Chuffs; i++)
        {
            var strong = i % 2 == 0;
            var t = i * spacing;
            s.Noise(t, 0.06f, strong ? 0.55f : 0.35f, new Envelope(0.01f, 0.12f, 0.25f, 0.12f), 0.3f * pitch * SynthMoves.Jitter(random, 0.1f));
            s.Note(t, 0.04f, 80f * pitch, strong ? 0.25f : 0.15f, Waveform.Sine, new Envelope(0.005f, 0.08f, 0f, 0.05f), 55f * pitch);
        }
        for (var joint = 0; joint < 2; joint++)
        {
            var t = 0.3f + joint * RunLoopSeconds / 2f;
            for (var wheel = 0; wheel < 2; wheel++)
            {
                var at = t + wheel * 0.13f;
                SynthMoves.Crack(s, at, 0.2f, 0.7f);
                s.Note(at, 0.002f, 900f * pitch, 0.1f, Waveform.Sine, new Envelope(0.0005f, 0.04f, 0f, 0.02f));
            }
        }
        // The beds fade in over what their folded release fades out, and the hum fits whole cycles into
        // the loop, so the seam is a crossfade.
        var crossfade = new Envelope(0.3f, 0f, 1f, 0.3f);
        var hum = MathF.Round(50f * pitch * RunLoopSeconds) / RunLoopSeconds;
        s.Note(0f, RunLoopSeconds, hum, 0.12f, Waveform.Sine, crossfade);
        s.Noise(0f, RunLoopSeconds, 0.12f, crossfade, 0.05f);
        s.Noise(0f, RunLoopSeconds, 0.03f, crossfade, 0.9f);
        return SynthMoves.FoldIntoLoop("trainRun", RunLoopSeconds, 0.85f, (s.ToClip("trainRun"), 0f));
    }
}
