using CodeBase.CommonCode;
using Delvehold.Engine.UI;

namespace CodeBase.ResourceCode;

/// <summary>One resource of the catalogue: its type and the icon zones, splashes and counters show.</summary>
public sealed class Resource
{
    public Resource(ResourceType type, Sprite? icon)
    {
        GetResourceType = type;
        ResourceIcon = icon;
    }

    public ResourceType GetResourceType { get; }

    public Sprite? ResourceIcon { get; }
}
