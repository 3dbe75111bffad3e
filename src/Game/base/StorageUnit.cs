using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerBaseCode;

/// <summary>One cell of the crystal grid: free, or taken from the moment a crystal is sent to it until the hero touches that crystal.</summary>
public sealed class StorageUnit : Component
{
    private CrystalStorage? storage;

    public bool IsFree { get; private set; } = true;

    public void Init(Vector3 localPosition, CrystalStorage _storage)
    {
        Transform.LocalPosition = localPosition;
        storage = _storage;
        IsFree = true;
    }

    public void ReservedUnit() => IsFree = false;

    /// <summary>The crystal on this cell was collected.</summary>
    public void ReleaseUnit()
    {
        IsFree = true;
        storage?.TakeCrystal();
    }
}
