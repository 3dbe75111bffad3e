using Delvehold.Engine.Audio;
using Delvehold.Engine.Core;
using SoundManagerCode;

namespace CodeBase.Content.Sounds;

/// <summary>The sound manager and its two kinds of pooled player, built in code.</summary>
public static class SoundTemplates
{
    /// <summary>
    /// The listener rides on the camera, about a dozen units from the hero, so positional sound keeps
    /// full volume across what the camera shows and fades out well beyond it.
    /// </summary>
    public const float PositionalFullVolumeDistance = 12f;

    public const float PositionalSilentDistance = 50f;

    /// <summary>A player heard the same everywhere: interface sounds and music.</summary>
    public static Template FlatPlayer { get; } = new("Sound Player", root =>
    {
        root.AddComponent<AudioSource>().SpatialBlend = 0f;
        root.AddComponent<AudioSourceObject>();
    });

    /// <summary>A player heard from where it stands in the world.</summary>
    public static Template PositionalPlayer { get; } = new("Sound Player 3D", root =>
    {
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = PositionalFullVolumeDistance;
        source.MaxDistance = PositionalSilentDistance;
        root.AddComponent<AudioSourceObject>();
    });

    /// <summary>The manager with both player templates and a child that holds the players.</summary>
    public static Template Manager(SoundsStorage storage) => new("Sound Manager", root =>
    {
        var players = root.CreateChild("Audio Players");
        var manager = root.AddComponent<SoundManager>();
        manager.soundStorageSO = storage;
        manager.audioSourcePrefab = FlatPlayer;
        manager.audio3DSourcePrefab = PositionalPlayer;
        manager.audioParent = players.Transform;
    });
}
