using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.DungeonCode;

/// <summary>
/// In the dungeon scene: creates the layout of the player's level as the scene is made, through the
/// container, so everything in the layout receives its references before it wakes (or, put into a running
/// scene, as it is enabled). Level 1 always gets the tutorial dungeon; the next levels cycle through the
/// hand-made list by the level itself, and from the generator's first level each level has a dungeon of its own.
/// </summary>
public sealed class DungeonLoader : Component
{
    [Inject] public DiContainer? diContainer;

    public DungeonStorage? dungeonStorage;
    public PlayerStorage? playerStorage;
    public Transform? dungeonContainer;

    /// <summary>The layout created for this visit.</summary>
    public GameObject? LoadedDungeon { get; private set; }

    // The layout is made while the scene is still being put together and does not run yet, so the frame
    // the scene wakes in does not build it as well; it then wakes with the rest of the scene, in the
    // place and order it would have woken from here.
    private void Construct()
    {
        if (!GameObject.Scene.IsRunning)
        {
            LoadDungeon();
        }
    }

    protected override void OnEnable()
    {
        if (LoadedDungeon == null)
        {
            LoadDungeon();
        }
    }

    public void LoadDungeon()
    {
        if (dungeonStorage == null || diContainer == null)
        {
            return;
        }
        var level = playerStorage?.ConcretePlayer.CurrentLevel ?? 1;
        var dungeon = ChooseDungeon(dungeonStorage, level);
        var container = dungeonContainer ?? Transform;
        LoadedDungeon = diContainer.Instantiate(dungeon.GetDungeonPrefab, container.Position, container.Rotation, container);
    }

    public static Dungeon ChooseDungeon(DungeonStorage _storage, int _level) =>
        _level == 1 ? _storage.GetTutorialDungeon()
        : _storage.IsGenerated(_level) ? _storage.GetGeneratedDungeon(_level)
        : _storage.GetNextDungeon(_level);
}
