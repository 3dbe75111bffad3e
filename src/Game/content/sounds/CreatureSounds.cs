using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>Beasts: the boar's dying groan and the heavy footfall of big creatures.</summary>
internal static class CreatureSounds
{
    /// <summary>A short squeal sagging into a long rough groan, then the body hitting the floor.</summary>
    public static AudioClip BoarDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.4f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        var squeal = new Envelope(0.01f, 0.05f, 0.8f, 0.06f);
        s.Note(0f, 0.18f, 700f * k, 0.12f, Waveform.Saw, squeal, 430f * k);
        s.Note(0f, 0.18f, 712f * k, 0.12f, Waveform.Triangle, squeal, 436f * k);
        var groan = new Envelope(0.04f, 0.2f, 0.7f, 0.25f);
        s.Note(0.15f, 0.75f, 190f * k, 0.5f, Waveform.Triangle, groan, 72f * k);
        s.Note(0.15f, 0.75f, 193f * k, 0.1f, Waveform.Saw, groan, 73f * k);
        s.Note(0.15f, 0.75f, 95f * k, 0.3f, Waveform.Triangle, groan, 37f * k);
        s.Noise(0.1f, 0.8f, 0.25f, new Envelope(0.05f, 0.2f, 0.6f, 0.3f), 0.15f);
        SynthMoves.Thud(s, 1.02f, 90f * pitch, 0.55f, 0.3f);
        return SynthMoves.Finish(s, "boarDeath", 0.85f, 0.03f);
    }

    /// <summary>A heavy step: a deep boom of weight and a scrape of grit under the foot.</summary>
    public static AudioClip BeastStep(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.6f, seed: seed);
        SynthMoves.Thud(s, 0f, 75f * pitch * SynthMoves.Jitter(random, 0.06f), 1f, 0.45f);
        s.Noise(0.005f, 0.06f, 0.18f, new Envelope(0.005f, 0.08f, 0.1f, 0.08f), 0.45f);
        return SynthMoves.Finish(s, "beastStep", 0.9f, 0.01f);
    }
}
