using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace CodeBase.DungeonCode;

/// <summary>
/// How the generated dungeons are drawn: from which level they replace the hand-made rotation, the size
/// of their cells and walls, what their chests hold, and the bounds of their rooms.
/// </summary>
public sealed class DungeonGeneratorSettings
{
    /// <summary>The first level whose dungeon is generated; the levels before it keep the hand-made layouts.</summary>
    public int FirstLevel { get; init; } = 7;

    public float CellSize { get; init; } = 2f;

    public float WallHeight { get; init; } = 1.6f;

    /// <summary>What each chest holds before the level's factor.</summary>
    public List<ResourceUnit> ChestReward { get; init; } = new();

    /// <summary>Rooms on the way from the arrival to the boss, both included.</summary>
    public int MinimumPathRooms { get; init; } = 4;

    public int MaximumPathRooms { get; init; } = 6;

    /// <summary>Side rooms off the way, each ending in a chest.</summary>
    public int MaximumSideRooms { get; init; } = 3;

    /// <summary>Enemy points one room holds at most for every 10 floor cells.</summary>
    public float EnemiesPerTenCells { get; init; } = 1.2f;

    /// <summary>Optional points beyond what the level's count needs, so the points filled change between visits.</summary>
    public int SpareOptionalPoints { get; init; } = 3;

    public static DungeonGeneratorSettings Load(DataReader data)
    {
        var reward = new List<ResourceUnit>();
        foreach (var entry in data.Objects("chestReward", minCount: 1))
        {
            reward.Add(new ResourceUnit(entry.Enum<ResourceType>("type"), entry.Int("count", 1, 100000)));
        }
        var minimum = data.Int("minimumPathRooms", 3, 8);
        var settings = new DungeonGeneratorSettings
        {
            FirstLevel = data.Int("firstLevel", 2, Player.MaxLevel),
            CellSize = data.Float("cellSize", 1f, 8f),
            WallHeight = data.Float("wallHeight", 0.5f, 20f),
            ChestReward = reward,
            MinimumPathRooms = minimum,
            MaximumPathRooms = data.Int("maximumPathRooms", minimum, 8),
            MaximumSideRooms = data.Int("maximumSideRooms", 0, 4),
            EnemiesPerTenCells = data.Float("enemiesPerTenCells", 0.2f, 3f),
            SpareOptionalPoints = data.Int("spareOptionalPoints", 0, 20),
        };
        return settings;
    }
}
