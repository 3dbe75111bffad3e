using Delvehold.Engine.Core;

namespace CodeBase.World;

/// <summary>The scene's pool of floating info splashes. Registered per scene by the scene installer.</summary>
public sealed class InfoSplashPool : Component
{
}
