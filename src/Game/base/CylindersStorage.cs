using System.Numerics;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The factory's rack of cylinder slots. Its count is the player's <see cref="Player.ResourcesInFactory"/>:
/// written as soon as a cylinder is delivered, and again when the factory has finished one.
/// </summary>
public sealed class CylindersStorage : Component
{
    public PlayerStorage? playerStorage;
    public readonly List<Transform> cylinders = new();
    public StorageZone? storageZone;

    public int CurrentCount { get; private set; }

    public int MaximumCount => cylinders.Count;

    public bool CanPlace => CurrentCount < MaximumCount;

    public bool CanGet => CurrentCount > 0;

    /// <summary>Counts in a cylinder that has just left the hero, and saves the count in the record at once.</summary>
    public void PlaceCylinder()
    {
        CurrentCount++;
        SaveCount();
    }

    /// <summary>Takes a cylinder out for the factory; the record keeps it until the factory is done with it.</summary>
    public void TakeCylinder()
    {
        CurrentCount--;
        storageZone?.CheckStorage();
    }

    public void SaveCount()
    {
        if (playerStorage != null)
        {
            playerStorage.ConcretePlayer.ResourcesInFactory = CurrentCount;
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
        CurrentCount = Math.Min(cylinders.Count, playerStorage?.ConcretePlayer.ResourcesInFactory ?? 0);
        storageZone?.Init(this);
    }
}
