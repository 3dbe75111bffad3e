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
/// first player that is not busy; when all are busy the pool grows by exactly one, up to
/// <see cref="maxPlayersPerPool"/>, after which the oldest one-shot of the pool is taken over. A sound
/// already playing on as many players as its entry allows takes over its own oldest play instead, so a
/// burst of shots never piles up past what the ear can tell apart.</para>
/// <para>A sound repeated within <see cref="RapidRepeatSeconds"/> of its last play is quieter for each
/// quick repeat and picks another variant. Every frame the players' volumes follow the music and effects
/// sliders and the music steps back under the stings that duck it.</para>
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

    /// <summary>No pool grows past this; the mixer's limiter copes with the sum, the ear does not need more.</summary>
    public int maxPlayersPerPool = 32;

    public const float RapidRepeatSeconds = 0.12f;

    /// <summary>Each quick repeat plays at this share of the one before, down to three steps.</summary>
    public const float RapidRepeatFactor = 0.75f;

    public const int RapidRepeatSteps = 3;

    /// <summary>The music's share of its volume while a sting plays.</summary>
    public const float DuckedMusic = 0.3f;

    /// <summary>Seconds the music takes to step back and to come up again.</summary>
    public const float DuckFall = 0.15f;

    public const float DuckRise = 0.8f;

    private static readonly int TypeCount = Enum.GetValues<SoundType>().Max(t => (int)t) + 1;
    private static float musicVolume = 1f;
    private static float effectsVolume = 1f;

    private readonly double[] lastPlayed = new double[TypeCount];
    private readonly int[] rapidSteps = new int[TypeCount];
    private readonly int[] lastClip = new int[TypeCount];
    private long plays;
    private double duckUntil = double.NegativeInfinity;
    private float duck = 1f;
    private Func<bool>? alwaysPlay;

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
    public static event Action<SoundType>? PlayMusicNow;

    /// <summary>Whether the main melody may play.</summary>
    public static bool CanPlayMusic { get; set; } = true;

    /// <summary>Whether every other sound may play.</summary>
    public static bool CanPlaySounds { get; set; } = true;

    /// <summary>The music slider, 0 to 1.</summary>
    public static float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The effects slider over the world's and the interface's sounds, 0 to 1.</summary>
    public static float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The theme the scene wants: the base theme until a dungeon or a boss asks for another.</summary>
    public static SoundType CurrentTheme { get; private set; } = SoundType.MainMelody;

    /// <summary>The music's share of its volume now, under the stings.</summary>
    public float MusicDuck => duck;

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

    /// <summary>Makes <paramref name="theme"/> the music of the moment: any other theme stops and this one loops.</summary>
    public static void RaisePlayMusic(SoundType theme)
    {
        if (!IsMusic(theme))
        {
            throw new ArgumentException($"{theme} is not a theme", nameof(theme));
        }
        CurrentTheme = theme;
        PlayMusicNow?.Invoke(theme);
    }

    /// <summary>Starts the current theme again, as after the music switch comes back on.</summary>
    public static void RaiseResumeMusic() => RaisePlayMusic(CurrentTheme);

    /// <summary>Puts the slider volumes, the switches and the theme back as a new session has them.</summary>
    public static void ResetSettings()
    {
        CanPlayMusic = true;
        CanPlaySounds = true;
        MusicVolume = 1f;
        EffectsVolume = 1f;
        CurrentTheme = SoundType.MainMelody;
    }

    public static bool IsMusic(SoundType _soundType) =>
        _soundType is SoundType.MainMelody or SoundType.DungeonTheme or SoundType.BossTheme;

    /// <summary>The themes follow the music switch, everything else the sound switch.</summary>
    public static bool IsPermitted(SoundType _soundType) =>
        IsMusic(_soundType) ? CanPlayMusic : CanPlaySounds;

    protected override void Awake()
    {
        Array.Fill(lastPlayed, double.NegativeInfinity);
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
        PlayMusicNow += PlayMusic;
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
        PlayMusicNow -= PlayMusic;
    }

    /// <summary>Every frame: the music's ducking moves on and every busy player follows its slider.</summary>
    protected override void Update()
    {
        var now = World.Time.RealTime;
        var target = now < duckUntil ? DuckedMusic : 1f;
        var delta = World.Time.UnscaledDeltaTime;
        duck = target < duck
            ? MathF.Max(target, duck - delta * (1f - DuckedMusic) / DuckFall)
            : MathF.Min(target, duck + delta * (1f - DuckedMusic) / DuckRise);
        ApplyVolumes(audioSourceObjects);
        ApplyVolumes(audio3DSourceObjects);
    }

    private void ApplyVolumes(List<AudioSourceObject> players)
    {
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.IsBusy && player.AudioSource is { } source)
            {
                source.Volume = player.BaseVolume * VolumeOf(player.Group);
            }
        }
    }

    private float VolumeOf(SoundGroup group) => group == SoundGroup.Music ? musicVolume * duck : effectsVolume;

    private void PlayMusic(SoundType theme)
    {
        for (var i = 0; i < audioSourceObjects.Count; i++)
        {
            var type = audioSourceObjects[i].SourceSoundType;
            if (IsMusic(type) && type != theme)
            {
                audioSourceObjects[i].StopSound();
            }
        }
        PlaySoundContinuous(theme, alwaysPlay ??= AlwaysPlay);
    }

    private static bool AlwaysPlay() => true;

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
            var entry = Storage.GetConcreteSound(_soundType);
            if (entry == null || entry.audioClip.Count == 0)
            {
                return;
            }
            var now = World.Time.RealTime;
            var index = (int)_soundType;
            rapidSteps[index] = now - lastPlayed[index] < RapidRepeatSeconds ? Math.Min(RapidRepeatSteps, rapidSteps[index] + 1) : 0;
            lastPlayed[index] = now;
            freeSource = OldestBeyondCap(_soundType, entry.maxVoices, positional) ?? GetFreeSource(positional);
            freeSource.Transform.Position = position;
            freeSource.Started = ++plays;
            freeSource.PlaySound(entry, false, MathF.Pow(RapidRepeatFactor, rapidSteps[index]), lastClip[index] - 1);
            lastClip[index] = freeSource.ClipIndex + 1;
            if (freeSource.AudioSource is { } source)
            {
                source.Volume = freeSource.BaseVolume * VolumeOf(entry.group);
            }
            if (entry.ducksMusic && freeSource.AudioSource?.Clip is { } clip)
            {
                duckUntil = Math.Max(duckUntil, now + clip.Length);
            }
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
            player.Started = ++plays;
            player.PlaySound(Storage.GetConcreteSound(_soundType), true);
            if (player.AudioSource is { } source)
            {
                source.Volume = player.BaseVolume * VolumeOf(player.Group);
            }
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

    /// <summary>The oldest one-shot of this type when it already plays on <paramref name="cap"/> players, to be taken over.</summary>
    private AudioSourceObject? OldestBeyondCap(SoundType type, int cap, bool positional)
    {
        AudioSourceObject? oldest = null;
        var count = 0;
        Oldest(audioSourceObjects, type, ref oldest, ref count);
        Oldest(audio3DSourceObjects, type, ref oldest, ref count);
        if (count < cap || oldest == null)
        {
            return null;
        }
        oldest.StopSound();
        // A player of the other pool is only freed: the new play takes one of its own kind.
        return (positional ? audio3DSourceObjects : audioSourceObjects).Contains(oldest) ? oldest : null;
    }

    private static void Oldest(List<AudioSourceObject> players, SoundType type, ref AudioSourceObject? oldest, ref int count)
    {
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.IsBusy && player.SourceSoundType == type && !player.IsLooping)
            {
                count++;
                if (oldest == null || player.Started < oldest.Started)
                {
                    oldest = player;
                }
            }
        }
    }

    private AudioSourceObject GetFreeSource(bool positional)
    {
        var players = positional ? audio3DSourceObjects : audioSourceObjects;
        AudioSourceObject? oldest = null;
        for (var i = 0; i < players.Count; i++)
        {
            if (!players[i].IsBusy)
            {
                return players[i];
            }
            if (!players[i].IsLooping && (oldest == null || players[i].Started < oldest.Started))
            {
                oldest = players[i];
            }
        }
        if (players.Count >= maxPlayersPerPool && oldest != null)
        {
            oldest.StopSound();
            return oldest;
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
