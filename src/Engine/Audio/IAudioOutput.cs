namespace Delvehold.Engine.Audio;

/// <summary>
/// Where sound actually goes: the desktop backend's sound device. Headless worlds have none and play
/// silently, with the same timing. Voices are numbered by the caller.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip on a voice from the given offset in seconds; replaces what the voice played.</summary>
    void Play(int voice, AudioClip clip, float offsetSeconds, bool loop);

    void Stop(int voice);

    /// <summary>Volume 0 to 1 and stereo pan -1 (left) to 1 (right), set every frame a voice plays.</summary>
    void SetMix(int voice, float volume, float pan);

    /// <summary>Whether the device is still playing the voice (a one-shot ends by itself).</summary>
    bool IsPlaying(int voice);
}
