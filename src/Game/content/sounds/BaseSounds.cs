using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>Gathering and building: pickups, payments, rooms, chests, portals, the factory, footsteps and recruits.</summary>
internal static class BaseSounds
{
    private static float N(float midi, float pitch) => SoundSynth.NoteFrequency(midi) * pitch;

    /// <summary>A coin: two quick bright notes a fourth apart.</summary>
    public static AudioClip Coin(int seed, float pitch)
    {
        var s = new SoundSynth(0.3f, seed: seed);
        var ding = new Envelope(0.001f, 0.08f, 0.25f, 0.12f);
        s.Note(0f, 0.04f, N(88f, pitch), 0.3f, Waveform.Triangle, ding);
        s.Note(0.055f, 0.06f, N(93f, pitch), 0.3f, Waveform.Triangle, ding);
        s.Note(0.055f, 0.06f, N(105f, pitch), 0.06f, Waveform.Sine, ding);
        return SynthMoves.Finish(s, "coin", 0.8f, 0.03f);
    }

    /// <summary>A crystal: a glassy bell of inharmonic partials with a short shimmer above.</summary>
    public static AudioClip Crystal(int seed, float pitch)
    {
        var s = new SoundSynth(0.6f, seed: seed);
        SynthMoves.Ring(s, 0f, 1320f * pitch, 0.35f, 0.45f);
        s.Note(0.03f, 0.02f, N(100f, pitch), 0.08f, Waveform.Sine, new Envelope(0.001f, 0.15f, 0f, 0.1f));
        return SynthMoves.Finish(s.Echo(0.07f, 0.25f), "crystal", 0.8f, 0.05f);
    }

    /// <summary>A cylinder: a hollow metal clunk and a pop as it is taken.</summary>
    public static AudioClip Cylinder(int seed, float pitch)
    {
        var s = new SoundSynth(0.4f, seed: seed);
        SynthMoves.Ring(s, 0f, 430f * pitch, 0.35f, 0.25f);
        s.Note(0f, 0.03f, 220f * pitch, 0.4f, Waveform.Sine, new Envelope(0.001f, 0.06f, 0f, 0.05f), 140f * pitch);
        s.Note(0.06f, 0.03f, N(79f, pitch), 0.15f, Waveform.Triangle, new Envelope(0.002f, 0.05f, 0f, 0.05f), N(84f, pitch));
        return SynthMoves.Finish(s, "cylinder", 0.85f, 0.03f);
    }

    /// <summary>One piece of a payment leaving: a tiny soft tick, so a stream of them patters rather than rattles.</summary>
    public static AudioClip PaymentTick(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.09f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        s.Note(0f, 0.005f, 1500f * k, 0.3f, Waveform.Sine, new Envelope(0.0008f, 0.035f, 0f, 0.02f), 1300f * k);
        s.Note(0f, 0.003f, 3100f * k, 0.08f, Waveform.Triangle, new Envelope(0.0005f, 0.015f, 0f, 0.01f));
        return SynthMoves.Finish(s, "paymentTick", 0.8f, 0.01f);
    }

    /// <summary>A room paid for: builders' knocks, then a warm major chord opening upward.</summary>
    public static AudioClip RoomOpen(int seed, float pitch)
    {
        var s = new SoundSynth(1.6f, seed: seed);
        for (var i = 0; i < 3; i++)
        {
            SynthMoves.Thud(s, i * 0.12f, 160f * pitch, 0.4f, 0.15f);
        }
        ReadOnlySpan<float> chord = [67f, 71f, 74f, 79f];
        for (var i = 0; i < chord.Length; i++)
        {
            s.Note(0.36f + i * 0.06f, 0.6f, N(chord[i], pitch), 0.14f, Waveform.Saw, new Envelope(0.02f, 0.2f, 0.6f, 0.45f));
            s.Note(0.36f + i * 0.06f, 0.6f, N(chord[i], pitch), 0.1f, Waveform.Triangle, new Envelope(0.02f, 0.2f, 0.6f, 0.45f));
        }
        s.Note(0.36f, 0.6f, N(43f, pitch), 0.25f, Waveform.Triangle, new Envelope(0.02f, 0.3f, 0.5f, 0.45f));
        return SynthMoves.Finish(s.Echo(0.12f, 0.2f), "roomOpen", 0.85f, 0.1f);
    }

    /// <summary>A lid creaking up and a spill of sparkles from inside.</summary>
    public static AudioClip ChestOpen(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.1f, seed: seed);
        var creak = new Envelope(0.03f, 0.05f, 0.8f, 0.05f);
        s.Note(0f, 0.28f, 190f * pitch, 0.15f, Waveform.Saw, creak, 330f * pitch);
        s.Note(0f, 0.28f, 285f * pitch, 0.08f, Waveform.Square, creak, 470f * pitch);
        s.Noise(0f, 0.28f, 0.1f, creak, 0.3f);
        SynthMoves.Thud(s, 0.3f, 140f * pitch, 0.4f, 0.2f);
        ReadOnlySpan<float> sparkle = [84f, 88f, 91f, 96f, 100f];
        for (var i = 0; i < 6; i++)
        {
            var note = sparkle[random.Next(sparkle.Length)];
            s.Note(0.35f + i * 0.07f, 0.02f, N(note, pitch), 0.12f, Waveform.Sine, new Envelope(0.002f, 0.12f, 0f, 0.1f));
        }
        return SynthMoves.Finish(s.Echo(0.09f, 0.25f), "chestOpen", 0.85f, 0.08f);
    }

    /// <summary>The way out opening: a shimmering chord that sweeps upward and rings.</summary>
    public static AudioClip PortalOpen(int seed, float pitch)
    {
        var s = new SoundSynth(1.8f, seed: seed);
        var swell = new Envelope(0.3f, 0.3f, 0.6f, 0.6f);
        ReadOnlySpan<float> tones = [60f, 67f, 72f, 76f];
        for (var i = 0; i < tones.Length; i++)
        {
            s.Note(0f, 0.9f, N(tones[i] - 12f, pitch), 0.12f, Waveform.Sine, swell, N(tones[i], pitch));
            s.Note(0f, 0.9f, N(tones[i] - 12f, pitch) * 1.005f, 0.06f, Waveform.Triangle, swell, N(tones[i], pitch) * 1.005f);
        }
        s.Noise(0f, 0.9f, 0.05f, swell, 0.9f);
        return SynthMoves.Finish(s.Echo(0.15f, 0.35f), "portalOpen", 0.85f, 0.15f);
    }

    /// <summary>Stepping through: a rush of air falling away under a deep swell.</summary>
    public static AudioClip PortalEnter(int seed, float pitch)
    {
        var s = new SoundSynth(1.3f, seed: seed);
        SynthMoves.Swish(s, 0f, 0.7f, 0.7f, 0.4f);
        var fall = new Envelope(0.05f, 0.2f, 0.7f, 0.4f);
        s.Note(0f, 0.6f, 720f * pitch, 0.15f, Waveform.Sine, fall, 110f * pitch);
        s.Note(0f, 0.6f, 1080f * pitch, 0.08f, Waveform.Triangle, fall, 165f * pitch);
        s.Note(0.3f, 0.5f, 55f * pitch, 0.3f, Waveform.Sine, fall);
        s.Note(0.3f, 0.5f, 110f * pitch, 0.15f, Waveform.Triangle, fall);
        return SynthMoves.Finish(s.Echo(0.13f, 0.3f), "portalEnter", 0.85f, 0.12f);
    }

    /// <summary>The press at work: a hiss of steam and a clank of the mould closing.</summary>
    public static AudioClip FactoryWork(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.8f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        s.Noise(0f, 0.25f, 0.35f, new Envelope(0.02f, 0.1f, 0.5f, 0.15f), 0.7f);
        SynthMoves.Ring(s, 0.3f, 280f * k, 0.4f, 0.3f);
        SynthMoves.Thud(s, 0.3f, 120f * k, 0.5f, 0.2f);
        SynthMoves.Crack(s, 0.3f, 0.3f, 0.6f);
        return SynthMoves.Finish(s, "factoryWork", 0.85f, 0.05f);
    }

    /// <summary>A crystal settling on its cell: a small glassy tink on a soft knock.</summary>
    public static AudioClip CrystalLand(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.3f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        SynthMoves.Ring(s, 0f, 1900f * k, 0.2f, 0.18f);
        s.Note(0f, 0.01f, 300f * k, 0.3f, Waveform.Sine, new Envelope(0.001f, 0.03f, 0f, 0.02f), 200f * k);
        return SynthMoves.Finish(s, "crystalLand", 0.8f, 0.03f);
    }

    /// <summary>A boot on stone: a short hard tap with a little grit.</summary>
    public static AudioClip StepStone(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.12f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.08f);
        s.Noise(0f, 0.006f, 0.5f, new Envelope(0.0008f, 0.025f, 0f, 0.02f), 0.5f * k);
        s.Note(0f, 0.008f, 210f * k, 0.35f, Waveform.Sine, new Envelope(0.001f, 0.03f, 0f, 0.02f), 140f * k);
        s.Noise(0.015f, 0.02f, 0.1f, new Envelope(0.002f, 0.03f, 0f, 0.02f), 0.8f);
        return SynthMoves.Finish(s, "stepStone", 0.8f, 0.015f);
    }

    /// <summary>A foot in grass: a soft dull brush with no hard edge.</summary>
    public static AudioClip StepGrass(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.18f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.08f);
        s.Noise(0f, 0.05f, 0.45f, new Envelope(0.012f, 0.05f, 0.2f, 0.05f), 0.22f * k);
        s.Noise(0.01f, 0.04f, 0.12f, new Envelope(0.01f, 0.04f, 0.1f, 0.04f), 0.6f * k);
        s.Note(0f, 0.01f, 130f * k, 0.2f, Waveform.Sine, new Envelope(0.004f, 0.04f, 0f, 0.03f), 90f * k);
        return SynthMoves.Finish(s, "stepGrass", 0.8f, 0.03f);
    }

    /// <summary>A mercenary signs on: a short call of three rising notes on a brass-like voice.</summary>
    public static AudioClip RecruitHired(int seed, float pitch)
    {
        var s = new SoundSynth(1.0f, seed: seed);
        var brass = new Envelope(0.015f, 0.06f, 0.7f, 0.1f);
        ReadOnlySpan<float> call = [62f, 66f, 69f];
        for (var i = 0; i < call.Length; i++)
        {
            var held = i == call.Length - 1 ? 0.35f : 0.08f;
            s.Note(i * 0.11f, held, N(call[i], pitch), 0.2f, Waveform.Saw, brass);
            s.Note(i * 0.11f, held, N(call[i] - 12f, pitch), 0.12f, Waveform.Square, brass);
        }
        SynthMoves.Thud(s, 0.22f, 120f * pitch, 0.3f, 0.2f);
        return SynthMoves.Finish(s.Echo(0.1f, 0.2f), "recruitHired", 0.85f, 0.08f);
    }

    /// <summary>A mercenary falls: a sad falling step of two notes and a body on the ground.</summary>
    public static AudioClip RecruitFallen(int seed, float pitch)
    {
        var s = new SoundSynth(1.3f, seed: seed);
        var tone = new Envelope(0.02f, 0.1f, 0.7f, 0.25f);
        s.Note(0f, 0.25f, N(69f, pitch), 0.2f, Waveform.Triangle, tone);
        s.Note(0f, 0.25f, N(69f, pitch) * 1.004f, 0.06f, Waveform.Saw, tone);
        s.Note(0.3f, 0.45f, N(65f, pitch), 0.2f, Waveform.Triangle, tone);
        s.Note(0.3f, 0.45f, N(65f, pitch) * 1.004f, 0.06f, Waveform.Saw, tone);
        s.Note(0.3f, 0.45f, N(53f, pitch), 0.15f, Waveform.Sine, tone);
        SynthMoves.Thud(s, 0.15f, 100f * pitch, 0.5f, 0.3f);
        return SynthMoves.Finish(s.Echo(0.14f, 0.2f), "recruitFallen", 0.85f, 0.1f);
    }
}
