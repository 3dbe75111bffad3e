using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The factory's crystal grid: cells laid out layer by layer from the bottom, row by row along z, cell by
/// cell along x, and filled in that order. The crystals lying on it are counted into the record when the
/// scene ends and put back on the first cells when the base starts again: their cells are taken as soon as
/// the grid is built, so the factory never counts them as free, and the crystals appear on them when the
/// level starts.
/// </summary>
public sealed class CrystalStorage : Component
{
    public PlayerStorage? playerStorage;
    public Transform? startingPosition;
    public Template? unitPrefab;
    public Vector3 storageSize = new(4f, 2f, 3f);
    public float cellsDistance = 0.7f;

    private readonly List<StorageUnit> storageUnits = new();
    private Vector3 placePosition;
    private StorageUnit? tmpUnit;
    private ResourcesPool? resourcesPool;
    private TutorialSystem? tutorialSystem;

    // Cells taken for the saved crystals whose pieces appear when the level starts.
    private int restoring;

    public IReadOnlyList<StorageUnit> StorageUnits => storageUnits;

    public void Construct(ResourcesPool _resourcesPool, TutorialSystem _tutorialSystem)
    {
        resourcesPool = _resourcesPool;
        tutorialSystem = _tutorialSystem;
    }

    /// <summary>The first free cell in grid order, now taken; none when the grid is full.</summary>
    public StorageUnit? ReservedPosition()
    {
        for (var i = 0; i < storageUnits.Count; i++)
        {
            if (storageUnits[i].IsFree)
            {
                tmpUnit = storageUnits[i];
                tmpUnit.ReservedUnit();
                SaveCrystals();
                return tmpUnit;
            }
        }
        return null;
    }

    public bool IsFreePlace()
    {
        for (var i = 0; i < storageUnits.Count; i++)
        {
            if (storageUnits[i].IsFree)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Crystals lying on (or flying to) the grid.</summary>
    public int TakenCount()
    {
        var taken = 0;
        for (var i = 0; i < storageUnits.Count; i++)
        {
            if (!storageUnits[i].IsFree)
            {
                taken++;
            }
        }
        return taken;
    }

    /// <summary>A cell's crystal was collected.</summary>
    public void TakeCrystal()
    {
        SaveCrystals();
        tutorialSystem?.RaiseFinishTutorialRoomStep(TutorialType.RoomInteractSecond, RoomType.ProcessingRoom);
    }

    /// <summary>
    /// Counts the crystals on the grid into the record. Done on every change as well as when the scene
    /// ends, so closing the game in the base keeps the crystals made during this visit.
    /// </summary>
    public void SaveCrystals()
    {
        if (playerStorage != null)
        {
            playerStorage.ConcretePlayer.CrystalInFactory = TakenCount();
        }
    }

    protected override void OnEnable()
    {
        if (BuildGrid())
        {
            TakeSavedCells();
        }
        GameManager.LevelStartAction += RestoreCrystals;
    }

    protected override void OnDisable()
    {
        SaveCrystals();
        GameManager.LevelStartAction -= RestoreCrystals;
    }

    /// <summary>Builds the grid the first time; false when it was already built or cannot be.</summary>
    private bool BuildGrid()
    {
        if (storageUnits.Count > 0 || unitPrefab == null)
        {
            return false;
        }
        var origin = startingPosition ?? Transform;
        var size = new Vector3(MathF.Floor(storageSize.X), MathF.Floor(storageSize.Y), MathF.Floor(storageSize.Z));
        for (var y = 0; y < size.Y; y++)
        {
            for (var z = 0; z < size.Z; z++)
            {
                for (var x = 0; x < size.X; x++)
                {
                    var unit = unitPrefab.Instantiate(origin).GetComponent<StorageUnit>();
                    if (unit == null)
                    {
                        Log.Error($"{Name}: the cell '{unitPrefab.Name}' has no {nameof(StorageUnit)}; the grid stays empty");
                        return false;
                    }
                    placePosition = new Vector3(x * cellsDistance, y * cellsDistance, z * cellsDistance);
                    unit.Init(placePosition, this);
                    storageUnits.Add(unit);
                }
            }
        }
        return true;
    }

    private void TakeSavedCells()
    {
        var count = Math.Min(playerStorage?.ConcretePlayer.CrystalInFactory ?? 0, storageUnits.Count);
        for (var i = 0; i < count; i++)
        {
            storageUnits[i].ReservedUnit();
        }
        restoring = Math.Max(0, count);
        SaveCrystals();
    }

    private void RestoreCrystals()
    {
        for (var i = 0; i < restoring; i++)
        {
            var unit = storageUnits[i];
            resourcesPool?.RaiseSpawnAndPlace(ResourceType.Crystal, unit.Transform.Position, unit.Transform.Position, unit);
        }
        restoring = 0;
    }
}
