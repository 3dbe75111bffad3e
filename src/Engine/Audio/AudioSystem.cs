using Delvehold.Engine.Core;

namespace Delvehold.Engine.Audio;

/// <summary>
/// Advances every playing source once per frame, mixes positional volume against the listener and
/// hands the result to the <see cref="Output"/> when there is one. Without an output the world is
/// silent but keeps the same timing, so tests see clips end.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> playing = new();
    private readonly Stack<int> freeVoices = new();
    private int nextVoice;
    private AudioListener? listener;

    public override FramePhase Phase => FramePhase.Audio;

    /// <summary>The sound device, set by the backend; null when there is none.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Master volume over everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public AudioListener? Listener => listener;

    public int PlayingCount => playing.Count;

    internal void SetListener(AudioListener newListener) => listener = newListener;

    internal void ClearListener(AudioListener old)
    {
        if (listener == old)
        {
            listener = null;
        }
    }

    internal void Track(AudioSource source)
    {
        if (source.Voice < 0)
        {
            source.Voice = freeVoices.Count > 0 ? freeVoices.Pop() : nextVoice++;
        }
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    internal void StopVoice(AudioSource source)
    {
        if (source.Voice >= 0)
        {
            Output?.Stop(source.Voice);
        }
    }

    public override void Step()
    {
        var delta = World.Time.UnscaledDeltaTime;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsPlaying && !source.GameObject.IsDestroyed)
            {
                if (source.NeedsStart)
                {
                    source.NeedsStart = false;
                    source.Mix(listener);
                    Output?.Play(source.Voice, source.Clip!, 0f, source.Loop);
                }
                else
                {
                    source.Advance(delta);
                }
                if (source.IsPlaying)
                {
                    source.Mix(listener);
                    Output?.SetMix(source.Voice, source.HeardVolume * MasterVolume, source.HeardPan);
                    continue;
                }
            }
            // Ended, stopped or gone: free its voice for another source.
            Output?.Stop(source.Voice);
            freeVoices.Push(source.Voice);
            source.Voice = -1;
            playing.RemoveAt(i);
        }
    }

    public override void Shutdown()
    {
        foreach (var source in playing)
        {
            Output?.Stop(source.Voice);
        }
        playing.Clear();
    }
}
