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

    /// <summary>The volume this play asked for, before the player's sliders and the music's ducking.</summary>
    public float BaseVolume { get; private set; }

    /// <summary>The part of the mix the playing sound belongs to.</summary>
    public SoundGroup Group { get; private set; }

    /// <summary>Which of its entry's clips plays now.</summary>
    public int ClipIndex { get; private set; } = -1;

    /// <summary>When the manager started this play, in its own order; the lowest is the oldest.</summary>
    internal long Started { get; set; }

    public bool IsLooping => audioSource is { Loop: true };

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    public void PlaySound(SomeSound? _someSound, bool _isLoop) => PlaySound(_someSound, _isLoop, 1f, -1);

    /// <summary>
    /// Plays a clip of the entry at <paramref name="volumeFactor"/> of its volume, picking another clip
    /// than <paramref name="avoidClip"/> when the entry has more than one, so a fast repeat changes variant.
    /// </summary>
    public void PlaySound(SomeSound? _someSound, bool _isLoop, float volumeFactor, int avoidClip)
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
        var count = _someSound.audioClip.Count;
        var index = World.Random.Next(count);
        if (count > 1 && index == avoidClip)
        {
            index = (index + 1 + World.Random.Next(count - 1)) % count;
        }
        ClipIndex = index;
        Group = _someSound.group;
        source.Clip = _someSound.audioClip[index];
        BaseVolume = _someSound.soundVolume * volumeFactor;
        source.Volume = BaseVolume;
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
