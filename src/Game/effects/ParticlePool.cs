using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.Effects;

/// <summary>The scene's pool of particle effects. Registered per scene by the scene installer.</summary>
public sealed class ParticlePool : Component
{
    /// <summary>Play a one-shot effect of a kind at a point.</summary>
    public event Action<Vector3, ParticleType>? PlayParticleAction;

    public bool HasPlayParticleListeners => PlayParticleAction != null;

    public void RaisePlayParticle(Vector3 position, ParticleType type) => PlayParticleAction?.Invoke(position, type);
}
