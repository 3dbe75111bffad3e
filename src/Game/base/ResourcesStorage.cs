using CodeBase.CommonCode;
using Delvehold.Engine.UI;

namespace CodeBase.ResourceCode;

/// <summary>The resource catalogue: one record per resource the game drops, places or pays.</summary>
public sealed class ResourcesStorage
{
    private readonly List<Resource> resources;

    public ResourcesStorage(IEnumerable<Resource> resources) => this.resources = new List<Resource>(resources);

    public IReadOnlyList<Resource> ResourcesList => resources;

    /// <summary>The first record of the type, or none.</summary>
    public Resource? GetConcreteResource(ResourceType type)
    {
        for (var i = 0; i < resources.Count; i++)
        {
            if (resources[i].GetResourceType == type)
            {
                return resources[i];
            }
        }
        return null;
    }

    public Sprite? GetResourceSprite(ResourceType type) => GetConcreteResource(type)?.ResourceIcon;
}
