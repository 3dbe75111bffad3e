using CodeBase.CommonCode;

namespace CodeBase.PlayerCode;

/// <summary>A resource type and an amount: a holding of the player, a price, or a chest's reward entry.</summary>
public sealed class ResourceUnit
{
    public ResourceUnit(ResourceType _resType, int _count)
    {
        GetResourceType = _resType;
        ResourceCount = _count;
    }

    public ResourceType GetResourceType { get; set; }

    public int ResourceCount { get; set; }

    public override string ToString() => $"{ResourceCount} {GetResourceType}";
}
