using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace CodeBase.DungeonCode;

/// <summary>
/// A dungeon drawn as a map of characters, one per square cell, read from a data file and checked:
/// <c>#</c> wall, <c>=</c> rubble (blocks walking, not sight), <c>o</c> pillar, <c>.</c> floor, space
/// nothing, <c>S</c> where the hero arrives, <c>r</c> a required enemy, <c>e</c> an optional enemy, <c>B</c>
/// the boss, <c>C</c> the boss's chest, <c>c</c> an open chest, <c>P</c> the exit portal. Every marked
/// cell stands on floor. The hero's cell is the layout's origin; the map's top row lies farthest ahead.
/// </summary>
public sealed class DungeonLayout
{
    /// <summary>No enemy point lies closer than this to the hero's arrival (units), so every visit starts out of every enemy's notice.</summary>
    public const float SafeArrivalDistance = 9f;

    private readonly DungeonCell[,] cells;

    private DungeonLayout(string name, float cellSize, float wallHeight, DungeonCell[,] cells, int startColumn, int startRow,
        List<ResourceUnit> chestReward, float bossYaw)
    {
        Name = name;
        CellSize = cellSize;
        WallHeight = wallHeight;
        this.cells = cells;
        StartColumn = startColumn;
        StartRow = startRow;
        ChestReward = chestReward;
        BossYaw = bossYaw;
    }

    public string Name { get; }

    public float CellSize { get; }

    public float WallHeight { get; }

    public int Columns => cells.GetLength(0);

    public int Rows => cells.GetLength(1);

    public int StartColumn { get; }

    public int StartRow { get; }

    /// <summary>What each chest holds before the level's factor.</summary>
    public List<ResourceUnit> ChestReward { get; }

    public float BossYaw { get; }

    public DungeonCell this[int column, int row] => cells[column, row];

    /// <summary>Whether a cell can be walked on (floor or anything that stands on floor).</summary>
    public static bool IsWalkable(DungeonCell cell) => cell is not (DungeonCell.Void or DungeonCell.Wall or DungeonCell.Rubble or DungeonCell.Pillar);

    /// <summary>The centre of a cell in the layout's own space, the hero's cell at the origin, the top row farthest ahead (+z).</summary>
    public Vector3 CellCenter(int column, int row) => new((column - StartColumn) * CellSize, 0f, (StartRow - row) * CellSize);

    public int Count(DungeonCell kind)
    {
        var n = 0;
        foreach (var cell in cells)
        {
            if (cell == kind)
            {
                n++;
            }
        }
        return n;
    }

    public static DungeonLayout Load(DataReader data)
    {
        var name = data.String("name");
        var cellSize = data.Float("cellSize", 2f, 1f, 8f);
        var wallHeight = data.Float("wallHeight", 3f, 0.5f, 20f);
        var bossYaw = data.Float("bossYaw", 180f, -360f, 360f);
        if (!data.Has("map") || data.Element.GetProperty("map").ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            throw data.Fail("map", "must be a list of rows of map characters");
        }
        var rows = new List<string>();
        foreach (var row in data.Element.GetProperty("map").EnumerateArray())
        {
            if (row.ValueKind != System.Text.Json.JsonValueKind.String)
            {
                throw data.Fail($"map[{rows.Count}]", "must be a text row");
            }
            rows.Add(row.GetString()!);
        }
        if (rows.Count == 0)
        {
            throw data.Fail("map", "must not be empty");
        }
        var width = 0;
        foreach (var row in rows)
        {
            width = Math.Max(width, row.Length);
        }
        var cells = new DungeonCell[width, rows.Count];
        var start = (-1, -1);
        for (var r = 0; r < rows.Count; r++)
        {
            for (var c = 0; c < width; c++)
            {
                var ch = c < rows[r].Length ? rows[r][c] : ' ';
                var cell = ch switch
                {
                    ' ' => DungeonCell.Void,
                    '.' => DungeonCell.Floor,
                    '#' => DungeonCell.Wall,
                    '=' => DungeonCell.Rubble,
                    'o' => DungeonCell.Pillar,
                    'S' => DungeonCell.Start,
                    'r' => DungeonCell.RequiredSpawn,
                    'e' => DungeonCell.OptionalSpawn,
                    'B' => DungeonCell.BossSpawn,
                    'C' => DungeonCell.BossChest,
                    'c' => DungeonCell.Chest,
                    'P' => DungeonCell.Portal,
                    _ => throw data.Fail($"map[{r}]", $"has '{ch}' at column {c}; use # = o . S r e B C c P or space"),
                };
                if (cell == DungeonCell.Start)
                {
                    if (start.Item1 >= 0)
                    {
                        throw data.Fail($"map[{r}]", $"has a second S at column {c}; the hero arrives at one place");
                    }
                    start = (c, r);
                }
                cells[c, r] = cell;
            }
        }
        if (start.Item1 < 0)
        {
            throw data.Fail("map", "has no S where the hero arrives");
        }
        FillEnclosedVoid(cells);
        var layout = new DungeonLayout(name, cellSize, wallHeight, cells, start.Item1, start.Item2, ReadReward(data), bossYaw);
        layout.Check(data);
        return layout;
    }

    /// <summary>
    /// A layout made in code rather than read from a file, put through the same reading and checks as one;
    /// <paramref name="source"/> names it in any error.
    /// </summary>
    public static DungeonLayout FromMap(string source, string name, float cellSize, float wallHeight, float bossYaw,
        IReadOnlyList<string> map, IReadOnlyList<ResourceUnit> chestReward)
    {
        using var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteNumber("cellSize", cellSize);
            json.WriteNumber("wallHeight", wallHeight);
            json.WriteNumber("bossYaw", bossYaw);
            json.WriteStartArray("chestReward");
            foreach (var unit in chestReward)
            {
                json.WriteStartObject();
                json.WriteString("type", unit.GetResourceType.ToString());
                json.WriteNumber("count", unit.ResourceCount);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("map");
            foreach (var row in map)
            {
                json.WriteStringValue(row);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Load(DataReader.Parse(source, System.Text.Encoding.UTF8.GetString(buffer.ToArray())));
    }

    /// <summary>
    /// Nothing walled in on every side is solid rock, not a hole: it becomes wall, so the camera sees stone
    /// there and sight stops at it. Only the void that reaches the map's edge stays empty.
    /// </summary>
    private static void FillEnclosedVoid(DungeonCell[,] cells)
    {
        var columns = cells.GetLength(0);
        var rows = cells.GetLength(1);
        var outside = new bool[columns, rows];
        var queue = new Queue<(int, int)>();
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                if ((c == 0 || r == 0 || c == columns - 1 || r == rows - 1) && cells[c, r] == DungeonCell.Void)
                {
                    outside[c, r] = true;
                    queue.Enqueue((c, r));
                }
            }
        }
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var nc = c + dc;
                var nr = r + dr;
                if (nc >= 0 && nr >= 0 && nc < columns && nr < rows && !outside[nc, nr] && cells[nc, nr] == DungeonCell.Void)
                {
                    outside[nc, nr] = true;
                    queue.Enqueue((nc, nr));
                }
            }
        }
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                if (cells[c, r] == DungeonCell.Void && !outside[c, r])
                {
                    cells[c, r] = DungeonCell.Wall;
                }
            }
        }
    }

    private static List<ResourceUnit> ReadReward(DataReader data)
    {
        var reward = new List<ResourceUnit>();
        if (!data.Has("chestReward"))
        {
            return reward;
        }
        foreach (var entry in data.Objects("chestReward"))
        {
            reward.Add(new ResourceUnit(entry.Enum<ResourceType>("type"), entry.Int("count", 1, 100000)));
        }
        return reward;
    }

    /// <summary>
    /// A layout must be winnable: one boss, one boss chest and one portal, all reachable from the start, and
    /// no enemy point within <see cref="SafeArrivalDistance"/> of the start.
    /// </summary>
    private void Check(DataReader data)
    {
        if (Count(DungeonCell.BossSpawn) != 1)
        {
            throw data.Fail("map", $"needs exactly one boss B, has {Count(DungeonCell.BossSpawn)}");
        }
        if (Count(DungeonCell.Portal) != 1)
        {
            throw data.Fail("map", $"needs exactly one exit portal P, has {Count(DungeonCell.Portal)}");
        }
        if (Count(DungeonCell.BossChest) < 1)
        {
            throw data.Fail("map", "needs a boss chest C");
        }
        var reached = new bool[Columns, Rows];
        var queue = new Queue<(int, int)>();
        queue.Enqueue((StartColumn, StartRow));
        reached[StartColumn, StartRow] = true;
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var nc = c + dc;
                var nr = r + dr;
                if (nc >= 0 && nr >= 0 && nc < Columns && nr < Rows && !reached[nc, nr] && IsWalkable(cells[nc, nr]))
                {
                    reached[nc, nr] = true;
                    queue.Enqueue((nc, nr));
                }
            }
        }
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var cell = cells[c, r];
                if (IsWalkable(cell) && !reached[c, r])
                {
                    throw data.Fail($"map[{r}]", $"column {c} ({cell}) cannot be reached from S");
                }
                if (IsWalkable(cell) && (c == 0 || r == 0 || c == Columns - 1 || r == Rows - 1))
                {
                    throw data.Fail($"map[{r}]", $"column {c} is open to the edge of the map; close it with a wall");
                }
                if (IsWalkable(cell) && (cells[c - 1, r] == DungeonCell.Void || cells[c + 1, r] == DungeonCell.Void || cells[c, r - 1] == DungeonCell.Void || cells[c, r + 1] == DungeonCell.Void))
                {
                    throw data.Fail($"map[{r}]", $"column {c} borders nothing; close it with a wall");
                }
            }
        }
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var cell = cells[c, r];
                if (cell is DungeonCell.RequiredSpawn or DungeonCell.OptionalSpawn or DungeonCell.BossSpawn && CellCenter(c, r).Length() < SafeArrivalDistance)
                {
                    throw data.Fail($"map[{r}]", $"column {c} ({cell}) is within {SafeArrivalDistance} units of S; the hero must arrive out of every enemy's notice");
                }
            }
        }
    }
}
