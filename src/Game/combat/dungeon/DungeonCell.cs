namespace CodeBase.DungeonCode;

/// <summary>What one cell of a dungeon map holds.</summary>
public enum DungeonCell
{
    /// <summary>Nothing: outside the dungeon.</summary>
    Void,
    Floor,
    /// <summary>A wall that also blocks sight.</summary>
    Wall,
    /// <summary>A low wall or rubble heap: blocks walking, not sight.</summary>
    Rubble,
    Pillar,
    Start,
    RequiredSpawn,
    OptionalSpawn,
    BossSpawn,
    /// <summary>A chest the boss keeps locked.</summary>
    BossChest,
    /// <summary>A chest open from the start.</summary>
    Chest,
    /// <summary>The exit portal, locked until the boss dies.</summary>
    Portal,
}
