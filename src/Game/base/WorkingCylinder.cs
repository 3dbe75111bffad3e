using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerBaseCode;

/// <summary>The processed cylinder at the end of the factory line: when it opens, its crystals hop onto free cells of the grid.</summary>
public sealed class WorkingCylinder : Component
{
    public GameStorage? gameStorage;
    public PlayerStorage? playerStorage;
    public CrystalStorage? crystalStorage;
    public GameObject? cylinderObject;

    private StorageUnit? storageUnit;
    private int crystalCount;
    private ResourcesPool? resourcesPool;

    /// <summary>Crystals of the last opening, before any were lost for want of free cells.</summary>
    public int CrystalCount => crystalCount;

    public void Construct(ResourcesPool _resourcesPool, TutorialSystem _tutorialSystem) => resourcesPool = _resourcesPool;

    public void ShowCylinder() => cylinderObject?.SetActive(true);

    public void HideCylinder() => cylinderObject?.SetActive(false);

    /// <summary>Sends the cylinder's crystals to the first free cells; those that find no cell are not made.</summary>
    public void OpenCylinder()
    {
        var level = playerStorage?.ConcretePlayer.CurrentLevel ?? 1;
        crystalCount = gameStorage == null ? 0 : gameStorage.GameBaseParameters.FactoryReward + gameStorage.GetFactoryAdditionalReward(level);
        var from = cylinderObject != null ? cylinderObject.Transform.Position : Transform.Position;
        for (var i = 0; i < crystalCount && crystalStorage != null; i++)
        {
            storageUnit = crystalStorage.ReservedPosition();
            if (storageUnit != null)
            {
                resourcesPool?.RaiseSpawnAndPlace(ResourceType.Crystal, from, storageUnit.Transform.Position, storageUnit);
            }
        }
        HideCylinder();
    }
}
