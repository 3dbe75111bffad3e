/*
 * Counts a player as positional when its AudioSource has a spatial blend above 0.
 */
using Delvehold.Engine.Audio;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

internal static class AudioSourceObjectExtensions
{
    public static bool Positional(this AudioSourceObject player) => player.GetComponent<AudioSource>()!.SpatialBlend > 0f;
}
