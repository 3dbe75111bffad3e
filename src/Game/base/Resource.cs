using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.ResourceCode;

/// <summary>
/// One resource of the catalogue: its type, the icon zones, splashes and counters show, and the piece
/// (an object with a <see cref="ResourceMover"/>) the pool clones to show it in the world.
/// </summary>
public sealed class Resource
{
    public Resource(ResourceType type, Sprite? icon, Template? concreteResourceMover = null)
    {
        GetResourceType = type;
        ResourceIcon = icon;
        ConcreteResourceMover = concreteResourceMover;
    }

    public ResourceType GetResourceType { get; }

    public Sprite? ResourceIcon { get; }

    public Template? ConcreteResourceMover { get; }
}
