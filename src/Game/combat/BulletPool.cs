using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>The scene's pool of bullets. Registered per scene by the scene installer.</summary>
public sealed class BulletPool : Component
{
}
