using CodeBase.CommonCode;
using Delvehold.Engine.Audio;

namespace SoundManagerCode;

/// <summary>What one sound type sounds like: its volume, its part of the mix, how many may overlap, and the clips it picks from at random.</summary>
public sealed class SomeSound
{
    public SoundType soundType;

    public float soundVolume = 1f;

    public SoundGroup group;

    /// <summary>How far below its group's loudness target this sound sits on purpose, in LU (footsteps and ticks sit low).</summary>
    public float loudnessOffset;

    /// <summary>How many players may play this sound at once; a further one takes over the oldest.</summary>
    public int maxVoices = 4;

    /// <summary>Whether the music steps back while this plays (the win and defeat stings).</summary>
    public bool ducksMusic;

    public List<AudioClip> audioClip = new();
}
