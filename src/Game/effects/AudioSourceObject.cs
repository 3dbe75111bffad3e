using System.Collections;
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Core;

namespace SoundManagerCode;

/// <summary>
/// One pooled sound player. Busy from <see cref="PlaySound"/> until it is stopped or, for a one-shot,
/// until its clip has ended (checked every <see cref="dellayToCheskSoundMs"/> milliseconds of real time).
/// </summary>
/// <remarks>
/// The release check is a routine of this component, so it runs on the main thread and ends when the
/// player is destroyed: a destroyed player is never touched again.
/// </remarks>
public sealed class AudioSourceObject : Component
{
    public int dellayToCheskSoundMs = 250;

    private AudioSource? audioSource;
    private RoutineHandle releaseRoutine;
    private ReleaseWhenEnded? release;

    public SoundType SourceSoundType { get; private set; }

    public bool IsBusy { get; private set; }

    /// <summary>Counts the plays of this player, so whoever started one can tell whether it is still theirs.</summary>
    internal int PlayCount { get; private set; }

    internal AudioSource? AudioSource => audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public void PlaySound(SomeSound? _someSound, bool _isLoop)
    {
        if (_someSound == null || _someSound.audioClip.Count == 0)
        {
            return;
        }
        var source = audioSource ?? throw new InvalidOperationException($"sound player '{Name}' has no AudioSource");
        source.Loop = _isLoop;
        IsBusy = true;
        SourceSoundType = _someSound.soundType;
        PlayCount++;
        source.Clip = _someSound.audioClip[World.Random.Next(_someSound.audioClip.Count)];
        source.Volume = _someSound.soundVolume;
        if (source.Clip != null)
        {
            source.Play();
        }
        StopRoutine(releaseRoutine);
        if (!_isLoop)
        {
            release ??= new ReleaseWhenEnded(this);
            releaseRoutine = StartRoutine(release);
        }
    }

    public void StopSound()
    {
        audioSource?.Stop();
        SourceSoundType = SoundType.None;
        if (audioSource != null)
        {
            audioSource.Loop = false;
        }
        IsBusy = false;
    }

    /// <summary>
    /// The release check as a reusable routine body: a player plays thousands of one-shots, and each
    /// start must not leave garbage behind.
    /// </summary>
    private sealed class ReleaseWhenEnded(AudioSourceObject player) : IEnumerator
    {
        private readonly WaitForSecondsRealtime wait = new(0f);

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!player.IsDestroyed && player.audioSource is { IsPlaying: true })
            {
                wait.Seconds = player.dellayToCheskSoundMs / 1000f;
                Current = wait;
                return true;
            }
            Current = null;
            if (!player.IsDestroyed)
            {
                player.StopSound();
            }
            return false;
        }

        public void Reset() => Current = null;
    }
}
