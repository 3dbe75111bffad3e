using CodeBase.CommonCode;

namespace CodeBase.DungeonCode;

/// <summary>The dungeons: a tutorial dungeon for the first level and a list the later levels cycle through.</summary>
public sealed class DungeonStorage
{
    public const string FileName = "dungeons.json";

    public DungeonStorage(Dungeon _tutorialDungeon, List<Dungeon> _dungeons)
    {
        tutorialDungeon = _tutorialDungeon;
        dungeons = _dungeons;
    }

    public Dungeon tutorialDungeon;
    public List<Dungeon> dungeons;

    public Dungeon GetTutorialDungeon() => tutorialDungeon;

    /// <summary>The entry at the count modulo the list's length.</summary>
    public Dungeon GetNextDungeon(int _completedCount) => dungeons[_completedCount % dungeons.Count];

    /// <summary>Reads the list of layout names; <paramref name="makeTemplate"/> builds a layout's template from its name.</summary>
    public static DungeonStorage Load(DataReader data, Func<DataReader, string, Dungeon> makeDungeon)
    {
        var tutorial = makeDungeon(data, data.String(nameof(tutorialDungeon)));
        var element = data.Has(nameof(dungeons)) ? data.Element.GetProperty(nameof(dungeons)) : default;
        if (element.ValueKind != System.Text.Json.JsonValueKind.Array || element.GetArrayLength() == 0)
        {
            throw data.Fail(nameof(dungeons), "must be a non-empty list of layout names");
        }
        var list = new List<Dungeon>();
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (item.ValueKind != System.Text.Json.JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
            {
                throw data.Fail($"{nameof(dungeons)}[{i}]", $"must name a layout, not {item.GetRawText()}");
            }
            list.Add(makeDungeon(data, item.GetString()!));
            i++;
        }
        return new DungeonStorage(tutorial, list);
    }
}
