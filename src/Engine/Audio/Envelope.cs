namespace Delvehold.Engine.Audio;

/// <summary>An attack-decay-sustain-release volume shape, times in seconds, sustain as a level from 0 to 1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.3f, 0.15f);
    public static readonly Envelope Pad = new(0.08f, 0.2f, 0.7f, 0.4f);
    public static readonly Envelope Hit = new(0.001f, 0.05f, 0f, 0.05f);

    /// <summary>The level at time t of a note held for <paramref name="held"/> seconds (release follows).</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }
        float level;
        if (t < Attack)
        {
            level = Attack <= 0f ? 1f : t / Attack;
        }
        else if (t < Attack + Decay)
        {
            level = 1f - (1f - Sustain) * ((t - Attack) / MathF.Max(Decay, 1e-6f));
        }
        else
        {
            level = Sustain;
        }
        if (t > held)
        {
            var released = t - held;
            var atRelease = LevelAt(held, float.MaxValue);
            return Release <= 0f ? 0f : MathF.Max(0f, atRelease * (1f - released / Release));
        }
        return level;
    }
}
