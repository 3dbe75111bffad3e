using Delvehold.Engine.Core;

namespace CodeBase.DungeonCode;

/// <summary>One dungeon of the list: the template of its layout.</summary>
public sealed class Dungeon
{
    public Dungeon(Template _dungeonPrefab)
    {
        GetDungeonPrefab = _dungeonPrefab;
    }

    public Template GetDungeonPrefab { get; }
}
