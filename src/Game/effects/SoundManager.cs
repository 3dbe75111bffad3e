using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace SoundManagerCode;

/// <summary>
/// All sound goes through here: gameplay and interface code raise the static events, the manager plays
/// them on pooled players. The two switches follow the player's music and sound settings.
/// </summary>
public sealed class SoundManager : Component
{
    public static event Action<SoundType>? PlaySomeSoundOnce;
    public static event Action<SoundType, System.Numerics.Vector3>? PlaySomeSoundOnceAtPosition;
    public static event Action<SoundType, Func<bool>>? PlaySomeSoundContinuous;
    public static event Action<SoundType, Func<bool>, Transform>? PlaySomeSoundContinuousAtTransform;
    public static event Action<SoundType>? StopSomeSoundNow;
    public static event Action? StopAllSoundNow;
    public static event Action? StopAllSoundWithoutMelodyNow;

    /// <summary>Whether the main melody may play.</summary>
    public static bool CanPlayMusic { get; set; } = true;

    /// <summary>Whether every other sound may play.</summary>
    public static bool CanPlaySounds { get; set; } = true;

    public static void RaisePlaySomeSoundOnce(SoundType type) => PlaySomeSoundOnce?.Invoke(type);

    public static void RaisePlaySomeSoundOnceAtPosition(SoundType type, System.Numerics.Vector3 position) =>
        PlaySomeSoundOnceAtPosition?.Invoke(type, position);

    public static void RaisePlaySomeSoundContinuous(SoundType type, Func<bool> condition) => PlaySomeSoundContinuous?.Invoke(type, condition);

    public static void RaisePlaySomeSoundContinuousAtTransform(SoundType type, Func<bool> condition, Transform at) =>
        PlaySomeSoundContinuousAtTransform?.Invoke(type, condition, at);

    public static void RaiseStopSomeSoundNow(SoundType type) => StopSomeSoundNow?.Invoke(type);

    public static void RaiseStopAllSoundNow() => StopAllSoundNow?.Invoke();

    public static void RaiseStopAllSoundWithoutMelodyNow() => StopAllSoundWithoutMelodyNow?.Invoke();
}
