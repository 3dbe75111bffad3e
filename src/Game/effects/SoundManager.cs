using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace SoundManagerCode;

/// <summary>
/// All sound goes through here: gameplay and interface code raise the static events, the manager plays
/// them on pooled players. The two switches follow the player's music and sound settings.
/// </summary>
/// <remarks>
/// <para>Two pools, flat and positional, of <see cref="deffaultAudioSourcesCount"/> players each are made
/// when the manager wakes, alternately, as children of <see cref="audioParent"/>. A request takes the
/// first player that is not busy; when all are busy the pool grows by exactly one.</para>
/// <para>Looping sounds are watched by routines of this component that wake every
/// <see cref="dellayToCheskSoundMs"/> milliseconds of real time, on the main thread like everything
/// else, so a loop notices within one interval that its condition or its switch has turned off. The
/// engine ends those routines with the manager: once it is destroyed they never touch a player again.</para>
/// <para>Nothing that goes wrong while starting a sound leaves the manager; it is logged as
/// "Problem with SoundManager - …" and the game goes on.</para>
/// </remarks>
public sealed class SoundManager : Component
{
    public SoundsStorage? soundStorageSO;

    /// <summary>Builds a flat player: an object with an AudioSource and an <see cref="AudioSourceObject"/>.</summary>
    public Template? audioSourcePrefab;

    /// <summary>Builds a positional player.</summary>
    public Template? audio3DSourcePrefab;

    /// <summary>Parent of every player; the manager's own object when not set.</summary>
    public Transform? audioParent;

    public int deffaultAudioSourcesCount = 10;

    public int dellayToCheskSoundMs = 250;

    private readonly List<AudioSourceObject> audioSourceObjects = new();
    private readonly List<AudioSourceObject> audio3DSourceObjects = new();
    private AudioSourceObject? freeSource;

    public static event Action<SoundType>? PlaySomeSoundOnce;
    public static event Action<SoundType, Vector3>? PlaySomeSoundOnceAtPosition;
    public static event Action<SoundType, Func<bool>>? PlaySomeSoundContinuous;
    public static event Action<SoundType, Func<bool>, Transform>? PlaySomeSoundContinuousAtTransform;
    public static event Action<SoundType>? StopSomeSoundNow;
    public static event Action? StopAllSoundNow;
    public static event Action? StopAllSoundWithoutMelodyNow;

    /// <summary>Whether the main melody may play.</summary>
    public static bool CanPlayMusic { get; set; } = true;

    /// <summary>Whether every other sound may play.</summary>
    public static bool CanPlaySounds { get; set; } = true;

    /// <summary>The flat players, in creation order.</summary>
    public IReadOnlyList<AudioSourceObject> AudioSourceObjects => audioSourceObjects;

    /// <summary>The positional players, in creation order.</summary>
    public IReadOnlyList<AudioSourceObject> Audio3DSourceObjects => audio3DSourceObjects;

    /// <summary>The player handed out last.</summary>
    public AudioSourceObject? FreeSource => freeSource;

    public static void RaisePlaySomeSoundOnce(SoundType type) => PlaySomeSoundOnce?.Invoke(type);

    public static void RaisePlaySomeSoundOnceAtPosition(SoundType type, Vector3 position) =>
        PlaySomeSoundOnceAtPosition?.Invoke(type, position);

    public static void RaisePlaySomeSoundContinuous(SoundType type, Func<bool> condition) => PlaySomeSoundContinuous?.Invoke(type, condition);

    public static void RaisePlaySomeSoundContinuousAtTransform(SoundType type, Func<bool> condition, Transform at) =>
        PlaySomeSoundContinuousAtTransform?.Invoke(type, condition, at);

    public static void RaiseStopSomeSoundNow(SoundType type) => StopSomeSoundNow?.Invoke(type);

    public static void RaiseStopAllSoundNow() => StopAllSoundNow?.Invoke();

    public static void RaiseStopAllSoundWithoutMelodyNow() => StopAllSoundWithoutMelodyNow?.Invoke();

    /// <summary>The melody follows the music switch, everything else the sound switch.</summary>
    public static bool IsPermitted(SoundType _soundType) =>
        _soundType == SoundType.MainMelody ? CanPlayMusic : CanPlaySounds;

    protected override void Awake()
    {
        for (var i = 0; i < deffaultAudioSourcesCount; i++)
        {
            CreatePlayer(audioSourceObjects, audioSourcePrefab, nameof(audioSourcePrefab));
            CreatePlayer(audio3DSourceObjects, audio3DSourcePrefab, nameof(audio3DSourcePrefab));
        }
    }

    protected override void OnEnable()
    {
        PlaySomeSoundOnce += PlaySoundOnce;
        PlaySomeSoundOnceAtPosition += PlaySoundOnceAtPosition;
        PlaySomeSoundContinuous += PlaySoundContinuous;
        PlaySomeSoundContinuousAtTransform += PlaySoundContinuousAtTransform;
        StopSomeSoundNow += StopSomeSound;
        StopAllSoundNow += StopAllSound;
        StopAllSoundWithoutMelodyNow += StopAllSoundNotMusic;
    }

    protected override void OnDisable()
    {
        PlaySomeSoundOnce -= PlaySoundOnce;
        PlaySomeSoundOnceAtPosition -= PlaySoundOnceAtPosition;
        PlaySomeSoundContinuous -= PlaySoundContinuous;
        PlaySomeSoundContinuousAtTransform -= PlaySoundContinuousAtTransform;
        StopSomeSoundNow -= StopSomeSound;
        StopAllSoundNow -= StopAllSound;
        StopAllSoundWithoutMelodyNow -= StopAllSoundNotMusic;
    }

    private void PlaySoundOnce(SoundType _soundType) => PlayOneShot(_soundType, positional: false, Transform.Position);

    private void PlaySoundOnceAtPosition(SoundType _soundType, Vector3 _position) => PlayOneShot(_soundType, positional: true, _position);

    private void PlaySoundContinuous(SoundType _soundType, Func<bool> _factor)
    {
        for (var i = 0; i < audioSourceObjects.Count; i++)
        {
            if (audioSourceObjects[i].SourceSoundType == _soundType)
            {
                return;
            }
        }
        if (IsPermitted(_soundType))
        {
            StartRoutine(PlayWhile(_soundType, _factor, positional: false, null));
        }
    }

    private void PlaySoundContinuousAtTransform(SoundType _soundType, Func<bool> _factor, Transform _position)
    {
        if (IsPermitted(_soundType))
        {
            StartRoutine(PlayWhile(_soundType, _factor, positional: true, _position));
        }
    }

    private void StopSomeSound(SoundType _soundType)
    {
        StopWhere(audioSourceObjects, _soundType, except: false);
        StopWhere(audio3DSourceObjects, _soundType, except: false);
    }

    private void StopAllSound()
    {
        StopWhere(audioSourceObjects, SoundType.None, except: true);
        StopWhere(audio3DSourceObjects, SoundType.None, except: true);
    }

    private void StopAllSoundNotMusic()
    {
        StopWhere(audioSourceObjects, SoundType.MainMelody, except: true);
        StopWhere(audio3DSourceObjects, SoundType.MainMelody, except: true);
    }

    private static void StopWhere(List<AudioSourceObject> players, SoundType type, bool except)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if ((players[i].SourceSoundType == type) != except)
            {
                players[i].StopSound();
            }
        }
    }

    private void PlayOneShot(SoundType _soundType, bool positional, Vector3 position)
    {
        if (!IsPermitted(_soundType))
        {
            return;
        }
        try
        {
            freeSource = GetFreeSource(positional);
            freeSource.Transform.Position = position;
            freeSource.PlaySound(Storage.GetConcreteSound(_soundType), false);
        }
        catch (Exception e)
        {
            LogProblem(e);
        }
    }

    /// <summary>
    /// Keeps a looping sound going while its condition holds, its switch is on and (when it follows a
    /// transform) that transform still exists; then stops it.
    /// </summary>
    private IEnumerator PlayWhile(SoundType _soundType, Func<bool> _factor, bool positional, Transform? follow)
    {
        AudioSourceObject? player = null;
        try
        {
            if (positional && follow == null)
            {
                throw new ArgumentNullException(nameof(follow), $"{_soundType} has no transform to play at");
            }
            player = GetFreeSource(positional);
            freeSource = player;
            if (follow != null)
            {
                player.Transform.Position = follow.Position;
            }
            player.PlaySound(Storage.GetConcreteSound(_soundType), true);
        }
        catch (Exception e)
        {
            LogProblem(e);
        }
        if (player == null || !player.IsBusy)
        {
            // Nothing plays (no entry, no clips, or a failure): there is nothing to watch.
            yield break;
        }
        // A player stopped from outside may be handed to another sound meanwhile; this loop then leaves it alone.
        var play = player.PlayCount;
        var wait = new WaitForSecondsRealtime(0f);
        while (KeepPlaying(_soundType, _factor, follow, player, play))
        {
            wait.Seconds = dellayToCheskSoundMs / 1000f;
            yield return wait;
        }
        if (!IsDestroyed && player.PlayCount == play)
        {
            player.StopSound();
        }
    }

    private bool KeepPlaying(SoundType _soundType, Func<bool> _factor, Transform? follow, AudioSourceObject player, int play)
    {
        try
        {
            if (IsDestroyed || !_factor() || !IsPermitted(_soundType) || (follow != null && follow.GameObject.IsDestroyed))
            {
                return false;
            }
            if (follow != null && player.PlayCount == play)
            {
                player.Transform.Position = follow.Position;
            }
            return true;
        }
        catch (Exception e)
        {
            // A loop whose condition fails stops, rather than playing on with nobody to end it.
            LogProblem(e);
            return false;
        }
    }

    private SoundsStorage Storage => soundStorageSO ?? throw new InvalidOperationException($"{nameof(SoundManager)} on '{Name}' has no {nameof(soundStorageSO)}");

    private AudioSourceObject GetFreeSource(bool positional)
    {
        var players = positional ? audio3DSourceObjects : audioSourceObjects;
        for (var i = 0; i < players.Count; i++)
        {
            if (!players[i].IsBusy)
            {
                return players[i];
            }
        }
        return positional
            ? CreatePlayer(audio3DSourceObjects, audio3DSourcePrefab, nameof(audio3DSourcePrefab))
            : CreatePlayer(audioSourceObjects, audioSourcePrefab, nameof(audioSourcePrefab));
    }

    private AudioSourceObject CreatePlayer(List<AudioSourceObject> players, Template? template, string field)
    {
        if (template == null)
        {
            throw new InvalidOperationException($"{nameof(SoundManager)} on '{Name}' has no {field}");
        }
        var created = template.Instantiate(audioParent ?? Transform);
        var player = created.GetComponent<AudioSourceObject>()
                     ?? throw new InvalidOperationException($"template '{template.Name}' has no {nameof(AudioSourceObject)}");
        players.Add(player);
        return player;
    }

    private void LogProblem(Exception e) => Log.Error(string.Format("Problem with SoundManager - {0}", e.Message));
}
