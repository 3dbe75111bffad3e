using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.ResourceCode;

/// <summary>
/// The scene's pool of resource pieces. Registered per scene by the scene installer. Drops reach it as
/// requests through <see cref="SpawnDropAction"/>; the pieces that answer them come with the base economy,
/// so until then a chest's drop simply has no listener.
/// </summary>
public sealed class ResourcesPool : Component
{
    /// <summary>Drop an amount of a resource at a point.</summary>
    public event Action<ResourceType, Vector3, int>? SpawnDropAction;

    /// <summary>The player's count of a type changed by a pickup (positive) or a payment (negative).</summary>
    public event Action<ResourceType, int>? ResourceChangeAction;

    public bool HasSpawnDropListeners => SpawnDropAction != null;

    public void RaiseSpawnDrop(ResourceType type, Vector3 position, int count) => SpawnDropAction?.Invoke(type, position, count);

    public void RaiseResourceChange(ResourceType type, int change) => ResourceChangeAction?.Invoke(type, change);
}
