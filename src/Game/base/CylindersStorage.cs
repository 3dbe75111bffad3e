using System.Numerics;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The factory's rack of cylinder slots. The player's <see cref="Player.ResourcesInFactory"/> counts every
/// cylinder the factory holds, in the rack and in the machine, so quitting at any moment loses none: it is
/// written as soon as a cylinder is delivered, and again when the factory has finished one.
/// </summary>
/// <remarks>
/// A record saved with a full rack and one cylinder in the machine holds one more than the slots; that one
/// waits beside the rack at the next start and is the first the machine takes.
/// </remarks>
public sealed class CylindersStorage : Component
{
    public PlayerStorage? playerStorage;
    public readonly List<Transform> cylinders = new();
    public StorageZone? storageZone;

    public int CurrentCount { get; private set; }

    /// <summary>A cylinder that was in the machine when the record was saved and does not fit in the rack.</summary>
    public int WaitingCount { get; private set; }

    /// <summary>The cylinder the factory is working on, from the moment it leaves the rack until it has opened.</summary>
    public int InMachineCount { get; private set; }

    /// <summary>Every cylinder the factory holds: the count the record keeps.</summary>
    public int HeldCount => CurrentCount + WaitingCount + InMachineCount;

    public int MaximumCount => cylinders.Count;

    public bool CanPlace => CurrentCount < MaximumCount;

    public bool CanGet => CurrentCount > 0 || WaitingCount > 0;

    /// <summary>Counts in a cylinder that has just left the hero, and saves the count in the record at once.</summary>
    public void PlaceCylinder()
    {
        CurrentCount++;
        SaveCount();
    }

    /// <summary>Takes a cylinder out for the factory (the waiting one first); the record keeps it until the factory is done with it.</summary>
    public void TakeCylinder()
    {
        if (WaitingCount > 0)
        {
            WaitingCount--;
        }
        else
        {
            CurrentCount--;
        }
        InMachineCount++;
        storageZone?.CheckStorage();
    }

    /// <summary>The cylinder in the machine has opened into crystals: it leaves the count.</summary>
    public void FinishCylinder()
    {
        if (InMachineCount > 0)
        {
            InMachineCount--;
        }
        SaveCount();
    }

    public void SaveCount()
    {
        if (playerStorage != null)
        {
            playerStorage.ConcretePlayer.ResourcesInFactory = HeldCount;
        }
    }

    /// <summary>Shows the model in slot i exactly when i is below the count.</summary>
    public void ShowStorage()
    {
        for (var i = 0; i < cylinders.Count; i++)
        {
            cylinders[i].GameObject.SetActive(i < CurrentCount);
        }
    }

    /// <summary>Where the next delivered cylinder goes; zero when the rack is full.</summary>
    public Vector3 GetFreePosition() => CurrentCount < cylinders.Count ? cylinders[CurrentCount].Position : Vector3.Zero;

    /// <summary>The last filled slot; zero when the rack is empty.</summary>
    public Vector3 GetLastPosition() => CurrentCount > 0 && CurrentCount <= cylinders.Count ? cylinders[CurrentCount - 1].Position : Vector3.Zero;

    protected override void OnEnable()
    {
        var saved = Math.Max(0, playerStorage?.ConcretePlayer.ResourcesInFactory ?? 0);
        CurrentCount = Math.Min(cylinders.Count, saved);
        WaitingCount = Math.Min(1, saved - CurrentCount);
        InMachineCount = 0;
        storageZone?.Init(this);
    }
}
