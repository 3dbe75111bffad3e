using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>The dungeon's fighting: each weapon's report, bullets striking, the hero hurt, the enemies' deaths and the bosses' moves.</summary>
internal static class CombatSounds
{
    /// <summary>A light, fast pop: a bright crack, a short hiss and a small chest thump.</summary>
    public static AudioClip SubmachineGun(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.16f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        SynthMoves.Crack(s, 0f, 0.7f);
        s.Noise(0f, 0.015f, 0.45f, new Envelope(0.0005f, 0.04f, 0f, 0.03f), 0.75f);
        s.Note(0f, 0.01f, 520f * k, 0.25f, Waveform.Square, new Envelope(0.0005f, 0.03f, 0f, 0.02f), 260f * k);
        s.Note(0f, 0.02f, 140f * k, 0.4f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0f, 0.03f), 80f * k);
        return SynthMoves.Finish(s, "shotSmg", 0.85f, 0.02f);
    }

    /// <summary>A fuller bark than the small gun's, with a short slap of the room behind it.</summary>
    public static AudioClip AssaultRifle(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.32f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        SynthMoves.Crack(s, 0f, 0.8f);
        s.Noise(0f, 0.03f, 0.55f, new Envelope(0.0005f, 0.07f, 0f, 0.05f), 0.55f);
        s.Note(0f, 0.02f, 380f * k, 0.3f, Waveform.Saw, new Envelope(0.0005f, 0.05f, 0f, 0.03f), 150f * k);
        s.Note(0f, 0.03f, 110f * k, 0.5f, Waveform.Sine, new Envelope(0.001f, 0.08f, 0f, 0.05f), 60f * k);
        s.Echo(0.045f, 0.25f);
        return SynthMoves.Finish(s, "shotRifle", 0.85f, 0.04f);
    }

    /// <summary>A deep blast of many pellets: a wide burst of noise, a boom and a rattling tail.</summary>
    public static AudioClip Shotgun(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.6f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        SynthMoves.Crack(s, 0f, 0.9f, 0.9f);
        s.Noise(0f, 0.06f, 0.7f, new Envelope(0.001f, 0.15f, 0f, 0.1f), 0.4f);
        SynthMoves.Thud(s, 0f, 85f * k, 0.8f, 0.35f);
        for (var i = 0; i < 4; i++)
        {
            SynthMoves.Crack(s, 0.01f + (float)random.NextDouble() * 0.03f, 0.3f, 0.7f);
        }
        s.Echo(0.07f, 0.3f);
        return SynthMoves.Finish(s, "shotShotgun", 0.9f, 0.08f);
    }

    /// <summary>A gust of flame: a roaring swell of dark noise with crackles running through it.</summary>
    public static AudioClip Flamethrower(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.45f, seed: seed);
        SynthMoves.Swish(s, 0f, 0.38f, 0.35f * pitch, 0.6f);
        s.Noise(0.02f, 0.3f, 0.35f, new Envelope(0.04f, 0.1f, 0.7f, 0.08f), 0.08f);
        for (var i = 0; i < 7; i++)
        {
            SynthMoves.Crack(s, 0.04f + (float)random.NextDouble() * 0.32f, 0.12f, 0.6f + (float)random.NextDouble() * 0.3f);
        }
        return SynthMoves.Finish(s, "shotFlame", 0.85f, 0.06f);
    }

    /// <summary>A bullet striking a body: a short wet slap with a little knock.</summary>
    public static AudioClip BulletHit(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.14f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.08f);
        s.Noise(0f, 0.01f, 0.6f, new Envelope(0.0008f, 0.035f, 0f, 0.025f), 0.35f);
        s.Note(0f, 0.02f, 300f * k, 0.45f, Waveform.Sine, new Envelope(0.001f, 0.04f, 0f, 0.03f), 150f * k);
        s.Note(0f, 0.008f, 900f * k, 0.12f, Waveform.Triangle, new Envelope(0.0005f, 0.02f, 0f, 0.01f), 600f * k);
        return SynthMoves.Finish(s, "bulletHit", 0.85f, 0.02f);
    }

    /// <summary>The hero hurt: a hard thump and a short buzzing sting so it stands out from the enemies' hits.</summary>
    public static AudioClip HeroHit(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.35f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        SynthMoves.Thud(s, 0f, 110f * k, 0.7f, 0.22f);
        s.Note(0.005f, 0.09f, 330f * k, 0.22f, Waveform.Square, new Envelope(0.003f, 0.06f, 0.4f, 0.08f), 220f * k);
        s.Note(0.005f, 0.09f, 333f * k, 0.12f, Waveform.Saw, new Envelope(0.003f, 0.06f, 0.4f, 0.08f), 222f * k);
        return SynthMoves.Finish(s, "heroHit", 0.85f, 0.04f);
    }

    /// <summary>The cap bursts: a soft puff of spores and a wobbling sag of its voice.</summary>
    public static AudioClip GloomcapDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.8f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        s.Noise(0f, 0.12f, 0.5f, new Envelope(0.01f, 0.2f, 0.2f, 0.25f), 0.2f);
        for (var i = 0; i < 3; i++)
        {
            var at = i * 0.11f;
            s.Note(at, 0.08f, (420f - i * 90f) * k, 0.3f, Waveform.Triangle, new Envelope(0.005f, 0.05f, 0.6f, 0.06f), (330f - i * 90f) * k);
        }
        SynthMoves.Thud(s, 0.38f, 130f * k, 0.4f, 0.25f);
        return SynthMoves.Finish(s, "gloomcapDeath", 0.85f, 0.05f);
    }

    /// <summary>The long legs give way: a clatter of wooden knocks and the fall.</summary>
    public static AudioClip StilterDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.9f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        s.Note(0f, 0.12f, 620f * k, 0.2f, Waveform.Square, new Envelope(0.005f, 0.05f, 0.5f, 0.08f), 440f * k);
        for (var i = 0; i < 5; i++)
        {
            var at = 0.12f + i * 0.07f + (float)random.NextDouble() * 0.03f;
            var knock = (700f - i * 60f) * k * SynthMoves.Jitter(random, 0.1f);
            s.Note(at, 0.01f, knock, 0.3f - i * 0.03f, Waveform.Triangle, new Envelope(0.0008f, 0.04f, 0f, 0.03f), knock * 0.8f);
            SynthMoves.Crack(s, at, 0.12f, 0.6f);
        }
        SynthMoves.Thud(s, 0.5f, 120f * k, 0.5f, 0.3f);
        return SynthMoves.Finish(s, "stilterDeath", 0.85f, 0.05f);
    }

    /// <summary>A low, rough groan that sinks, then the body's weight on the floor.</summary>
    public static AudioClip LurcherDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.1f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.05f);
        var groan = new Envelope(0.04f, 0.15f, 0.7f, 0.2f);
        s.Note(0f, 0.55f, 170f * k, 0.3f, Waveform.Saw, groan, 80f * k);
        s.Note(0f, 0.55f, 172f * k, 0.3f, Waveform.Triangle, groan, 81f * k);
        s.Noise(0f, 0.5f, 0.15f, groan, 0.2f);
        SynthMoves.Thud(s, 0.7f, 95f * k, 0.6f, 0.3f);
        return SynthMoves.Finish(s, "lurcherDeath", 0.85f, 0.05f);
    }

    /// <summary>A shrill little squeak that drops away, and a pop.</summary>
    public static AudioClip ImpDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(0.5f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.06f);
        s.Note(0f, 0.14f, 1250f * k, 0.22f, Waveform.Square, new Envelope(0.004f, 0.04f, 0.6f, 0.06f), 520f * k);
        s.Note(0f, 0.14f, 1262f * k, 0.12f, Waveform.Triangle, new Envelope(0.004f, 0.04f, 0.6f, 0.06f), 525f * k);
        s.Note(0.2f, 0.01f, 260f * k, 0.5f, Waveform.Sine, new Envelope(0.001f, 0.06f, 0f, 0.04f), 120f * k);
        SynthMoves.Crack(s, 0.2f, 0.3f, 0.7f);
        return SynthMoves.Finish(s, "impDeath", 0.85f, 0.04f);
    }

    /// <summary>A deep bellow that breaks, a heavy fall and a rumble.</summary>
    public static AudioClip BruteDeath(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.5f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        var bellow = new Envelope(0.05f, 0.2f, 0.75f, 0.3f);
        s.Note(0f, 0.7f, 120f * k, 0.3f, Waveform.Saw, bellow, 52f * k);
        s.Note(0f, 0.7f, 180f * k, 0.18f, Waveform.Square, bellow, 78f * k);
        s.Note(0f, 0.7f, 60f * k, 0.3f, Waveform.Triangle, bellow, 30f * k);
        SynthMoves.Thud(s, 0.85f, 70f * k, 0.9f, 0.45f);
        s.Noise(0.85f, 0.3f, 0.3f, new Envelope(0.01f, 0.2f, 0.3f, 0.3f), 0.1f);
        return SynthMoves.Finish(s, "bruteDeath", 0.9f, 0.08f);
    }

    /// <summary>A boss winding up: two rising alarm tones, so the player looks for the glowing mark.</summary>
    public static AudioClip BossWarning(int seed, float pitch)
    {
        var s = new SoundSynth(0.9f, seed: seed);
        var tone = new Envelope(0.01f, 0.05f, 0.8f, 0.08f);
        for (var i = 0; i < 2; i++)
        {
            var at = i * 0.3f;
            s.Note(at, 0.22f, 440f * pitch, 0.22f, Waveform.Square, tone, 700f * pitch);
            s.Note(at, 0.22f, 660f * pitch, 0.12f, Waveform.Triangle, tone, 1050f * pitch);
        }
        return SynthMoves.Finish(s.Echo(0.11f, 0.25f), "bossWarning", 0.85f, 0.05f);
    }

    /// <summary>A heavy body rushing forward: a rising roar over wind that grows.</summary>
    public static AudioClip BossCharge(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.0f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        var roar = new Envelope(0.06f, 0.2f, 0.8f, 0.25f);
        s.Note(0f, 0.6f, 95f * k, 0.3f, Waveform.Saw, roar, 150f * k);
        s.Note(0f, 0.6f, 142f * k, 0.2f, Waveform.Square, roar, 225f * k);
        SynthMoves.Swish(s, 0.05f, 0.8f, 0.5f, 0.4f);
        return SynthMoves.Finish(s, "bossCharge", 0.85f, 0.08f);
    }

    /// <summary>A leap coming down: a rush of air, a slam that shakes the floor and stones scattering.</summary>
    public static AudioClip BossLeap(int seed, float pitch)
    {
        var random = new Random(seed);
        var s = new SoundSynth(1.0f, seed: seed);
        var k = pitch * SynthMoves.Jitter(random, 0.04f);
        SynthMoves.Swish(s, 0f, 0.16f, 0.4f, 0.3f);
        SynthMoves.Crack(s, 0.16f, 0.7f, 0.8f);
        SynthMoves.Thud(s, 0.16f, 65f * k, 1f, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            SynthMoves.Crack(s, 0.25f + (float)random.NextDouble() * 0.5f, 0.15f, 0.5f + (float)random.NextDouble() * 0.4f);
        }
        return SynthMoves.Finish(s, "bossLeap", 0.9f, 0.08f);
    }
}
