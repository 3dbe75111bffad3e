using CodeBase.CommonCode;
using Delvehold.Engine.Audio;

namespace SoundManagerCode;

/// <summary>What one sound type sounds like: its volume and the clips it picks from at random.</summary>
public sealed class SomeSound
{
    public SoundType soundType;

    public float soundVolume = 1f;

    public List<AudioClip> audioClip = new();
}
