using Delvehold.Engine.Core;

namespace CodeBase.Effects;

/// <summary>The scene's pool of particle effects. Registered per scene by the scene installer.</summary>
public sealed class ParticlePool : Component
{
}
