using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>Tools and weapons at work: hammer, axe, pick, spear and knife, and crates being unloaded.</summary>
internal static class ToolSounds
{
    /// <summary>Metal on metal: a bright crack, a ringing bar, a little thump of weight.</summary>
    public static AudioClip Hammer(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.55f, seed: seed);
        SynthMoves.Crack(s, 0f, 0.6f);
        SynthMoves.Ring(s, 0f, 620f * pitch * SynthMoves.Jitter(random, 0.05f), 0.45f, 0.3f);
        s.Note(0f, 0.03f, 150f * pitch, 0.5f, Waveform.Sine, new Envelope(0.001f, 0.06f, 0f, 0.04f), 70f * pitch);
        return SynthMoves.Finish(s, "hammer", 0.85f, 0.01f);
    }

    /// <summary>A swing through the air, then the chop of the blade biting into wood.</summary>
    public static AudioClip Axe(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.6f, seed: seed);
        SynthMoves.Swish(s, 0f, 0.17f, 0.45f * pitch, 0.3f);
        var hit = 0.17f;
        SynthMoves.Crack(s, hit, 0.45f, 0.7f);
        s.Noise(hit, 0.012f, 0.7f, new Envelope(0.001f, 0.08f, 0f, 0.05f), 0.25f);
        var knock = 210f * pitch * SynthMoves.Jitter(random, 0.06f);
        s.Note(hit, 0.05f, knock, 0.55f, Waveform.Sine, new Envelope(0.001f, 0.09f, 0f, 0.06f), knock * 0.6f);
        s.Note(hit, 0.03f, knock * 2.1f, 0.18f, Waveform.Triangle, new Envelope(0.001f, 0.05f, 0f, 0.04f), knock * 1.5f);
        return SynthMoves.Finish(s, "axe", 0.85f, 0.01f);
    }

    /// <summary>A pick on stone: a hard crack, a dull stony thud, a thin ping and a few falling chips.</summary>
    public static AudioClip Pick(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.5f, seed: seed);
        SynthMoves.Crack(s, 0f, 0.7f);
        s.Noise(0f, 0.02f, 0.5f, new Envelope(0.001f, 0.06f, 0f, 0.05f), 0.35f);
        var ping = 2300f * pitch * SynthMoves.Jitter(random, 0.05f);
        s.Note(0f, 0.002f, ping, 0.22f, Waveform.Sine, new Envelope(0.0005f, 0.18f, 0f, 0.05f));
        s.Note(0f, 0.002f, ping * 1.59f, 0.12f, Waveform.Sine, new Envelope(0.0005f, 0.1f, 0f, 0.04f));
        var chips = 3 + random.Next(3);
        for (var i = 0; i < chips; i++)
        {
            var t = 0.06f + (float)random.NextDouble() * 0.28f;
            SynthMoves.Crack(s, t, 0.12f + (float)random.NextDouble() * 0.1f, 0.6f + (float)random.NextDouble() * 0.35f);
        }
        return SynthMoves.Finish(s, "pick", 0.85f, 0.01f);
    }

    /// <summary>A fast thrust: a short sharp swish ending in a blunt hit.</summary>
    public static AudioClip Spear(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.38f, seed: seed);
        SynthMoves.Swish(s, 0f, 0.12f, 0.7f * pitch, 0.35f);
        var hit = 0.12f;
        var thud = 160f * pitch * SynthMoves.Jitter(random, 0.06f);
        s.Note(hit, 0.03f, thud, 0.5f, Waveform.Sine, new Envelope(0.001f, 0.08f, 0f, 0.05f), thud * 0.55f);
        s.Noise(hit, 0.01f, 0.35f, new Envelope(0.001f, 0.05f, 0f, 0.04f), 0.3f);
        return SynthMoves.Finish(s, "spear", 0.8f, 0.01f);
    }

    /// <summary>A light, high whip of a blade with a tiny metallic glint.</summary>
    public static AudioClip Knife(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.32f, seed: seed);
        SynthMoves.Swish(s, 0f, 0.09f, 0.9f, 0.35f);
        var glint = 3200f * pitch * SynthMoves.Jitter(random, 0.04f);
        s.Note(0.08f, 0.002f, glint, 0.12f, Waveform.Sine, new Envelope(0.0005f, 0.1f, 0f, 0.04f));
        s.Note(0.08f, 0.002f, glint * 1.6f, 0.06f, Waveform.Sine, new Envelope(0.0005f, 0.06f, 0f, 0.03f));
        return SynthMoves.Finish(s, "knife", 0.75f, 0.01f);
    }

    /// <summary>A crate put down: a heavy wooden thud and a smaller one as it settles.</summary>
    public static AudioClip Unload(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.65f, seed: seed);
        var low = 120f * pitch * SynthMoves.Jitter(random, 0.05f);
        SynthMoves.Thud(s, 0f, low, 0.8f, 0.3f);
        s.Note(0f, 0.02f, low * 2.2f, 0.25f, Waveform.Triangle, new Envelope(0.001f, 0.05f, 0f, 0.04f), low * 1.6f);
        var settle = 0.15f + (float)random.NextDouble() * 0.06f;
        SynthMoves.Thud(s, settle, low * 1.2f, 0.35f, 0.2f);
        s.Note(settle, 0.015f, low * 2.6f, 0.12f, Waveform.Triangle, new Envelope(0.001f, 0.04f, 0f, 0.03f), low * 2f);
        return SynthMoves.Finish(s, "unload", 0.85f, 0.01f);
    }
}
