using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Audio;

/// <summary>
/// Plays a clip, flat or positional. Playback time runs on real time (sound does not freeze while a
/// scene loads); a one-shot stops by itself when its length has passed, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat (same everywhere), 1 fully positional, in between a mix.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a positional source plays at full volume.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Beyond this distance a positional source is silent.</summary>
    public float MaxDistance { get; set; } = 40f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>The volume the listener hears after distance attenuation, as last mixed.</summary>
    public float HeardVolume { get; private set; }

    public float HeardPan { get; private set; }

    internal int Voice { get; set; } = -1;

    internal bool NeedsStart { get; set; }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }
        PlaybackTime = 0f;
        IsPlaying = true;
        NeedsStart = true;
        World.GetSystem<AudioSystem>().Track(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        NeedsStart = false;
        World.GetSystem<AudioSystem>().StopVoice(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>The gain of a positional source at a distance: full inside the near range, falling off inversely, silent at the far range.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }
        if (distance >= maxDistance)
        {
            return 0f;
        }
        var inverse = minDistance / distance;
        var fade = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return inverse * fade;
    }

    internal void Advance(float realDelta)
    {
        PlaybackTime += realDelta;
        if (Clip != null && PlaybackTime >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
            {
                PlaybackTime %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    internal void Mix(AudioListener? listener)
    {
        var gain = Mute ? 0f : volume;
        var pan = 0f;
        if (SpatialBlend > 0f && listener != null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            var positional = Attenuation(distance, MinDistance, MaxDistance);
            gain *= 1f - SpatialBlend + SpatialBlend * positional;
            if (distance > 1e-4f)
            {
                pan = Vector3.Dot(offset / distance, listener.Transform.Right) * SpatialBlend;
            }
        }
        HeardVolume = gain;
        HeardPan = Math.Clamp(pan, -1f, 1f);
    }
}
