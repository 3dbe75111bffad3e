using CodeBase.CommonCode;

namespace CodeBase.DungeonCode;

/// <summary>
/// The dungeons: a tutorial dungeon for the first level, a list of hand-made ones the next levels cycle
/// through, and from the generator's first level on a dungeon drawn for each level.
/// </summary>
public sealed class DungeonStorage
{
    public const string FileName = "dungeons.json";

    private readonly Func<DungeonLayout, Dungeon>? build;
    private int generatedLevel;
    private Dungeon? generated;

    public DungeonStorage(Dungeon _tutorialDungeon, List<Dungeon> _dungeons, DungeonGenerator? _generator = null, Func<DungeonLayout, Dungeon>? _build = null)
    {
        tutorialDungeon = _tutorialDungeon;
        dungeons = _dungeons;
        Generator = _generator;
        build = _build;
    }

    public Dungeon tutorialDungeon;
    public List<Dungeon> dungeons;

    /// <summary>Draws the later levels' dungeons; none keeps the hand-made list for every level.</summary>
    public DungeonGenerator? Generator { get; }

    public Dungeon GetTutorialDungeon() => tutorialDungeon;

    /// <summary>The entry at the count modulo the list's length.</summary>
    public Dungeon GetNextDungeon(int _completedCount) => dungeons[_completedCount % dungeons.Count];

    public bool IsGenerated(int level) => Generator != null && build != null && level >= Generator.Settings.FirstLevel;

    /// <summary>
    /// The level's generated dungeon. The last one is kept, so entering the same level again (after a
    /// defeat, say) does not draw it anew; drawing it anew would give the same map in any case.
    /// </summary>
    public Dungeon GetGeneratedDungeon(int level)
    {
        if (Generator == null || build == null)
        {
            throw new InvalidOperationException("these dungeons have no generator");
        }
        if (generated == null || generatedLevel != level)
        {
            generated = build(Generator.Generate(level));
            generatedLevel = level;
        }
        return generated;
    }

    /// <summary>
    /// Reads the list of layout names and the generator's settings; <paramref name="makeDungeon"/> builds a
    /// layout's dungeon from its name, <paramref name="build"/> one from a generated layout, and
    /// <paramref name="enemiesAtLevel"/> says how many enemies a level's dungeon must have room for.
    /// </summary>
    public static DungeonStorage Load(DataReader data, Func<DataReader, string, Dungeon> makeDungeon, Func<DungeonLayout, Dungeon> build, Func<int, int> enemiesAtLevel)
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
        var generator = new DungeonGenerator(DungeonGeneratorSettings.Load(data.Object("generated")), enemiesAtLevel);
        return new DungeonStorage(tutorial, list, generator, build);
    }
}
