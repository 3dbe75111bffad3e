using System.Numerics;
using CodeBase.CommonCode;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

/// <summary>
/// Listens to what the game asks the sound manager to play, without a manager: each one-shot with its
/// place in the world (null for a flat, interface sound). Disposing stops listening.
/// </summary>
internal sealed class HeardSounds : IDisposable
{
    public readonly record struct Heard(SoundType Type, Vector3? At);

    public HeardSounds()
    {
        SoundManager.PlaySomeSoundOnce += Flat;
        SoundManager.PlaySomeSoundOnceAtPosition += Positional;
    }

    public List<Heard> All { get; } = new();

    public IEnumerable<Heard> Of(SoundType type) => All.Where(h => h.Type == type);

    /// <summary>The one place a sound was played at, failing when it was not played exactly once or was flat.</summary>
    public Vector3 OnceAt(SoundType type)
    {
        var heard = Assert.Single(Of(type));
        Assert.True(heard.At.HasValue, $"{type} was played flat, not where it happens");
        return heard.At!.Value;
    }

    /// <summary>Fails unless the sound was played exactly once, flat.</summary>
    public void OnceFlat(SoundType type)
    {
        var heard = Assert.Single(Of(type));
        Assert.False(heard.At.HasValue, $"{type} was played at {heard.At}, not over everything");
    }

    private void Flat(SoundType type) => All.Add(new Heard(type, null));

    private void Positional(SoundType type, Vector3 at) => All.Add(new Heard(type, at));

    public void Dispose()
    {
        SoundManager.PlaySomeSoundOnce -= Flat;
        SoundManager.PlaySomeSoundOnceAtPosition -= Positional;
    }
}
