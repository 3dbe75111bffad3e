using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>The interface's sounds: button click, win and defeat, the start fanfare and the upgrade sparkle.</summary>
internal static class InterfaceSounds
{
    private static float N(float midi, float pitch) => SoundSynth.NoteFrequency(midi) * pitch;

    /// <summary>A short, crisp tick with a hint of body, so it reads as a press rather than a beep.</summary>
    public static AudioClip Click(int seed, float pitch)
    {
        var s = new SoundSynth(0.07f, seed: seed);
        s.Note(0f, 0.004f, 2100f * pitch, 0.6f, Waveform.Sine, new Envelope(0.0005f, 0.025f, 0f, 0.012f), 1300f * pitch);
        s.Note(0f, 0.002f, 4300f * pitch, 0.18f, Waveform.Triangle, new Envelope(0.0003f, 0.01f, 0f, 0.006f));
        s.Note(0.001f, 0.01f, 520f * pitch, 0.25f, Waveform.Sine, new Envelope(0.001f, 0.03f, 0f, 0.015f), 380f * pitch);
        SynthMoves.Crack(s, 0f, 0.3f);
        return SynthMoves.Finish(s, "click", 0.8f, 0.002f);
    }

    /// <summary>A bright rising arpeggio into a held major chord, with a few sparkles on top.</summary>
    public static AudioClip Win(int seed, float pitch)
    {
        var s = new SoundSynth(2.0f, seed: seed);
        ReadOnlySpan<float> run = [72f, 76f, 79f, 84f];
        for (var i = 0; i < run.Length; i++)
        {
            s.Note(i * 0.1f, 0.09f, N(run[i], pitch), 0.28f, Waveform.Square, Envelope.Pluck);
            s.Note(i * 0.1f, 0.09f, N(run[i] + 12f, pitch), 0.1f, Waveform.Sine, Envelope.Pluck);
        }
        ReadOnlySpan<float> chord = [72f, 76f, 79f, 84f, 88f];
        for (var i = 0; i < chord.Length; i++)
        {
            s.Note(0.42f, 0.55f, N(chord[i], pitch), 0.16f, Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.5f));
        }
        s.Note(0.42f, 0.55f, N(48f, pitch), 0.3f, Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.5f, 0.5f));
        var random = new Random(seed);
        ReadOnlySpan<float> sparkle = [96f, 98f, 100f, 103f, 105f, 108f];
        for (var i = 0; i < 7; i++)
        {
            var note = sparkle[random.Next(sparkle.Length)];
            s.Note(0.5f + i * 0.09f + (float)random.NextDouble() * 0.03f, 0.02f, N(note, pitch), 0.07f, Waveform.Sine, new Envelope(0.002f, 0.1f, 0f, 0.1f));
        }
        return SynthMoves.Finish(s.Echo(0.12f, 0.25f), "win", 0.85f, 0.05f);
    }

    /// <summary>A slow chromatic fall that drops a third at the end, over a dark low note.</summary>
    public static AudioClip Defeat(int seed, float pitch)
    {
        var s = new SoundSynth(2.4f, seed: seed);
        ReadOnlySpan<float> fall = [67f, 66f, 65f];
        var tone = new Envelope(0.02f, 0.1f, 0.7f, 0.12f);
        for (var i = 0; i < fall.Length; i++)
        {
            s.Note(i * 0.32f, 0.26f, N(fall[i], pitch), 0.3f, Waveform.Triangle, tone);
            s.Note(i * 0.32f, 0.26f, N(fall[i], pitch) * 1.003f, 0.08f, Waveform.Saw, tone);
        }
        // The fall ends on a note of the scale, held, so it does not sour against the music coming back.
        var last = new Envelope(0.02f, 0.3f, 0.6f, 0.5f);
        s.Note(0.96f, 0.3f, N(64f, pitch), 0.32f, Waveform.Triangle, new Envelope(0.02f, 0.1f, 0.7f, 0.06f));
        s.Note(0.96f, 0.3f, N(64f, pitch) * 1.003f, 0.09f, Waveform.Saw, new Envelope(0.02f, 0.1f, 0.7f, 0.06f));
        s.Note(1.3f, 0.6f, N(60f, pitch), 0.32f, Waveform.Triangle, last);
        s.Note(1.3f, 0.6f, N(60f, pitch) * 1.003f, 0.09f, Waveform.Saw, last);
        s.Note(0f, 1.7f, N(40f, pitch), 0.3f, Waveform.Sine, new Envelope(0.2f, 0.4f, 0.6f, 0.6f));
        s.Note(0.96f, 0.9f, N(43f, pitch), 0.18f, Waveform.Sine, new Envelope(0.1f, 0.4f, 0.6f, 0.5f));
        return SynthMoves.Finish(s.Echo(0.18f, 0.22f), "defeat", 0.8f, 0.08f);
    }

    /// <summary>A brassy pick-up of three notes into a held chord, with a drum hit under the chord.</summary>
    public static AudioClip Start(int seed, float pitch)
    {
        var s = new SoundSynth(1.8f, seed: seed);
        var brass = new Envelope(0.015f, 0.06f, 0.7f, 0.08f);
        ReadOnlySpan<float> pickup = [67f, 67f, 72f];
        for (var i = 0; i < pickup.Length; i++)
        {
            s.Note(i * 0.13f, 0.1f, N(pickup[i], pitch), 0.2f, Waveform.Saw, brass);
            s.Note(i * 0.13f, 0.1f, N(pickup[i] - 12f, pitch), 0.12f, Waveform.Square, brass);
        }
        ReadOnlySpan<float> chord = [72f, 76f, 79f, 84f];
        var hold = new Envelope(0.02f, 0.15f, 0.75f, 0.45f);
        for (var i = 0; i < chord.Length; i++)
        {
            s.Note(0.4f, 0.75f, N(chord[i], pitch), 0.12f, Waveform.Saw, hold);
            s.Note(0.4f, 0.75f, N(chord[i], pitch) * 1.004f, 0.06f, Waveform.Triangle, hold);
        }
        s.Note(0.4f, 0.75f, N(48f, pitch), 0.25f, Waveform.Triangle, hold);
        s.Note(0.4f, 0.05f, 110f * pitch, 0.5f, Waveform.Sine, new Envelope(0.002f, 0.35f, 0f, 0.2f), 70f * pitch);
        s.Noise(0.4f, 0.02f, 0.2f, new Envelope(0.001f, 0.2f, 0f, 0.15f), 0.2f);
        return SynthMoves.Finish(s.Echo(0.1f, 0.18f), "start", 0.85f, 0.05f);
    }

    /// <summary>A quick glittering run up a pentatonic scale that rings on in its echoes.</summary>
    public static AudioClip Upgrade(int seed, float pitch)
    {
        var s = new SoundSynth(1.1f, seed: seed);
        ReadOnlySpan<float> run = [79f, 81f, 84f, 86f, 88f, 91f, 93f, 96f];
        for (var i = 0; i < run.Length; i++)
        {
            var t = i * 0.045f;
            s.Note(t, 0.03f, N(run[i], pitch), 0.2f, Waveform.Sine, new Envelope(0.002f, 0.08f, 0.2f, 0.12f));
            s.Note(t, 0.03f, N(run[i] + 12f, pitch), 0.06f, Waveform.Triangle, new Envelope(0.002f, 0.05f, 0f, 0.05f));
        }
        s.Note(0.36f, 0.2f, N(96f, pitch), 0.14f, Waveform.Sine, new Envelope(0.005f, 0.2f, 0.3f, 0.3f));
        s.Note(0.36f, 0.2f, N(91f, pitch), 0.1f, Waveform.Sine, new Envelope(0.005f, 0.2f, 0.3f, 0.3f));
        s.Noise(0.3f, 0.15f, 0.04f, new Envelope(0.05f, 0.1f, 0.3f, 0.2f), 1f);
        return SynthMoves.Finish(s.Echo(0.09f, 0.35f), "upgrade", 0.8f, 0.05f);
    }
}
