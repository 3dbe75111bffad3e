using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Diagnostics;
using Raylib_cs;

namespace Delvehold.Engine.Desktop.Audio;

/// <summary>
/// The sound device, through raylib. Every clip is uploaded once as a sound; each voice plays its own
/// alias of it, so voices of one clip overlap. Loops are streamed instead, wrapping round the clip, so
/// they repeat without the gap a restart would leave. The device's mix passes through a
/// <see cref="PeakLimiter"/> before it leaves, so however many voices pile up, nothing clips. Without a
/// sound device it logs once and plays nothing.
/// </summary>
/// <remarks>Call <see cref="Open"/> once, <see cref="Update"/> every frame, and <see cref="Dispose"/> at the end.</remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream buffer: enough to ride out a slow frame or two without a dropout.</summary>
    private const int StreamFrames = 8192;

    /// <summary>The device mixes in 32-bit float stereo; the limiter's timing assumes the usual rate.</summary>
    private const int DeviceChannels = 2;
    private const int DeviceRate = 48000;

    /// <summary>
    /// The limiter on the device's mix. The device calls back from its own thread with no state of
    /// ours, so it lives here; only one device is ever open.
    /// </summary>
    private static PeakLimiter? limiter;

    private readonly Log log;
    private readonly Dictionary<AudioClip, Sound> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice?> voices = new();
    private bool opened;
    private bool disposed;

    public RaylibAudioOutput(Log log)
    {
        this.log = log;
    }

    /// <summary>Whether a sound device is open and playing.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Opens the sound device. When there is none it says so once and everything after plays nothing.</summary>
    public void Open()
    {
        if (opened || disposed)
        {
            return;
        }
        opened = true;
        if (!MaySoundBeAvailable())
        {
            // Opening the device on a machine with no sound at all fills the console with driver errors.
            log.Warning("No sound device could be opened; the game runs without sound");
            return;
        }
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Warning("No sound device could be opened; the game runs without sound");
            return;
        }
        limiter = new PeakLimiter(DeviceRate, DeviceChannels);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        limiter?.Process(new Span<float>(buffer, (int)frames * DeviceChannels));
    }

    /// <summary>
    /// False only when it is certain there is nothing to play on: a Linux machine with no sound card and
    /// no sound server. Anywhere else the device is simply tried.
    /// </summary>
    private static bool MaySoundBeAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        const string cards = "/proc/asound/cards";
        var hasCard = File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        if (hasCard)
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Play(int voice, AudioClip clip, float offsetSeconds, bool loop)
    {
        if (!IsAvailable || voice < 0 || clip.Samples.Length == 0)
        {
            return;
        }
        var v = VoiceAt(voice);
        Halt(v);
        v.Clip = clip;
        v.Volume = 0f;
        v.Pan = 0f;
        if (loop)
        {
            StartStream(v, clip, offsetSeconds);
        }
        else
        {
            StartSound(v, clip);
        }
        v.Playing = true;
    }

    public void Stop(int voice)
    {
        if (voice >= 0 && voice < voices.Count && voices[voice] is { } v)
        {
            Halt(v);
        }
    }

    public void SetMix(int voice, float volume, float pan)
    {
        if (voice < 0 || voice >= voices.Count || voices[voice] is not { Playing: true } v || (v.Volume == volume && v.Pan == pan))
        {
            return;
        }
        v.Volume = volume;
        v.Pan = pan;
        // raylib's pan is the left channel's share: 1 is fully left, 0.5 the middle.
        var share = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
        if (v.HasStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPan(v.Stream, share);
        }
        else if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPan(v.Alias, share);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (voice < 0 || voice >= voices.Count || voices[voice] is not { Playing: true } v)
        {
            return false;
        }
        return v.HasStream || (v.HasAlias && Raylib.IsSoundPlaying(v.Alias));
    }

    /// <summary>Keeps the loops' streams fed and notes one-shots that have ended; once per frame.</summary>
    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v is not { Playing: true })
            {
                continue;
            }
            if (v.HasStream)
            {
                Feed(v);
            }
            else if (v.HasAlias && !Raylib.IsSoundPlaying(v.Alias))
            {
                v.Playing = false;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (!IsAvailable)
        {
            return;
        }
        // Aliases share their clip's samples, so they go before the sounds they borrow from.
        foreach (var v in voices)
        {
            if (v == null)
            {
                continue;
            }
            Halt(v);
            if (v.HasAlias)
            {
                Raylib.UnloadSoundAlias(v.Alias);
                v.HasAlias = false;
            }
        }
        foreach (var sound in uploaded.Values)
        {
            Raylib.UnloadSound(sound);
        }
        uploaded.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
        limiter = null;
        IsAvailable = false;
    }

    private Voice VoiceAt(int index)
    {
        while (voices.Count <= index)
        {
            voices.Add(null);
        }
        return voices[index] ??= new Voice();
    }

    private void StartSound(Voice v, AudioClip clip)
    {
        if (v.HasAlias && v.AliasClip != clip)
        {
            Raylib.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (!v.HasAlias)
        {
            v.Alias = Raylib.LoadSoundAlias(Upload(clip));
            v.AliasClip = clip;
            v.HasAlias = true;
        }
        Raylib.SetSoundVolume(v.Alias, 0f);
        Raylib.PlaySound(v.Alias);
    }

    private Sound Upload(AudioClip clip)
    {
        if (uploaded.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // raylib converts the samples into the device's format and keeps its own copy.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        uploaded.Add(clip, sound);
        return sound;
    }

    private static void StartStream(Voice v, AudioClip clip, float offsetSeconds)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        v.HasStream = true;
        v.StreamBuffer ??= new float[StreamFrames];
        var offset = (int)(offsetSeconds * clip.SampleRate);
        v.StreamPosition = clip.Samples.Length > 0 ? Math.Clamp(offset, 0, clip.Samples.Length - 1) : 0;
        Raylib.SetAudioStreamVolume(v.Stream, 0f);
        // Both buffers are filled before playing, so the first lap starts clean.
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
    }

    private static void Feed(Voice v)
    {
        var samples = v.Clip!.Samples;
        var buffer = v.StreamBuffer!;
        // A stream has two buffers; refilling at most both keeps a device that drains faster than real
        // time (a null device) from holding the frame here.
        for (var refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(v.Stream); refill++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] = samples[v.StreamPosition];
                if (++v.StreamPosition == samples.Length)
                {
                    v.StreamPosition = 0;
                }
            }
            fixed (float* data = buffer)
            {
                Raylib.UpdateAudioStream(v.Stream, data, buffer.Length);
            }
        }
    }

    private static void Halt(Voice v)
    {
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
        else if (v.HasAlias && v.Playing)
        {
            Raylib.StopSound(v.Alias);
        }
        v.Playing = false;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Playing;
        public float Volume;
        public float Pan;
        public Sound Alias;
        public AudioClip? AliasClip;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public float[]? StreamBuffer;
        public int StreamPosition;
    }
}
