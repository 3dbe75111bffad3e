using Delvehold.Engine.Core;

namespace CodeBase.ResourceCode;

/// <summary>The scene's pool of resource pieces. Registered per scene by the scene installer.</summary>
public sealed class ResourcesPool : Component
{
}
