namespace CodeBase.DungeonCode;

/// <summary>
/// Draws a level's dungeon from the level number alone, so a level is the same place every time it is
/// entered. Rooms lie on a coarse grid of square slots: a winding way of rooms leads from the arrival at
/// the bottom to the boss's room, side rooms off it each hold a chest, and corridors three cells wide join
/// neighbours. Rooms get pillars and rubble heaps where they cannot cut a way off, and enemy points where
/// the hero cannot see them on arrival, as many as the level's enemy count needs.
/// </summary>
public sealed class DungeonGenerator
{
    /// <summary>Cells a side of one slot; a room's floor leaves at least one cell of its slot on each side for walls.</summary>
    public const int SlotCells = 10;

    private const int CorridorHalfWidth = 1;

    private static readonly (int X, int Y)[] Sides = { (0, -1), (-1, 0), (1, 0), (0, 1) };

    private readonly DungeonGeneratorSettings settings;
    private readonly Func<int, int> enemiesAtLevel;

    /// <param name="enemiesAtLevel">How many common enemies a level's dungeon must have room for.</param>
    public DungeonGenerator(DungeonGeneratorSettings settings, Func<int, int> enemiesAtLevel)
    {
        this.settings = settings;
        this.enemiesAtLevel = enemiesAtLevel;
    }

    public DungeonGeneratorSettings Settings => settings;

    /// <summary>The level's layout, checked as a hand-made one is.</summary>
    public DungeonLayout Generate(int level)
    {
        var map = Draw(level, out var bossYaw);
        return DungeonLayout.FromMap($"the generated dungeon of level {level}", $"Depth {level}", settings.CellSize, settings.WallHeight, bossYaw,
            map, settings.ChestReward);
    }

    private sealed class Room
    {
        public int SlotX, SlotY, X, Y, Width, Height;
        public bool IsSide;
        public int Spawns;

        public int CenterX => X + Width / 2;

        public int CenterY => Y + Height / 2;

        public int Area => Width * Height;

        public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
    }

    /// <summary>The map's rows, top row farthest ahead, in the characters a layout file uses.</summary>
    public string[] Draw(int level, out float bossYaw)
    {
        var random = new Random(unchecked(level * 7919 + 104_729));
        var enemies = Math.Max(1, enemiesAtLevel(level) + 1);
        var pathRooms = Math.Clamp(settings.MinimumPathRooms + enemies / 10, settings.MinimumPathRooms, settings.MaximumPathRooms);
        var sideRooms = Math.Min(settings.MaximumSideRooms, 1 + enemies / 12 + random.Next(2));

        // The way: up the grid, never two steps sideways in a row, so it winds but keeps heading away.
        const int gridColumns = 4;
        var gridRows = pathRooms;
        var taken = new Room?[gridColumns, gridRows];
        var path = new List<Room>();
        var at = (X: random.Next(gridColumns), Y: gridRows - 1);
        var sideways = false;
        for (var i = 0; i < pathRooms; i++)
        {
            var room = new Room { SlotX = at.X, SlotY = at.Y };
            taken[at.X, at.Y] = room;
            path.Add(room);
            var options = new List<(int X, int Y)>();
            if (at.Y > 0)
            {
                options.Add((at.X, at.Y - 1));
                options.Add((at.X, at.Y - 1));
            }
            if (!sideways)
            {
                foreach (var dx in new[] { -1, 1 })
                {
                    if (at.X + dx >= 0 && at.X + dx < gridColumns && taken[at.X + dx, at.Y] == null)
                    {
                        options.Add((at.X + dx, at.Y));
                    }
                }
            }
            if (options.Count == 0)
            {
                break;
            }
            var next = options[random.Next(options.Count)];
            sideways = next.Y == at.Y;
            at = next;
        }
        var links = new List<(Room A, Room B)>();
        for (var i = 1; i < path.Count; i++)
        {
            links.Add((path[i - 1], path[i]));
        }
        var sides = new List<Room>();
        for (var i = 0; i < sideRooms * 4 && sides.Count < sideRooms && path.Count > 2; i++)
        {
            var from = path[1 + random.Next(path.Count - 2)];
            var (dx, dy) = Sides[random.Next(Sides.Length)];
            var x = from.SlotX + dx;
            var y = from.SlotY + dy;
            if (x < 0 || y < 0 || x >= gridColumns || y >= gridRows || taken[x, y] != null)
            {
                continue;
            }
            var side = new Room { SlotX = x, SlotY = y, IsSide = true };
            taken[x, y] = side;
            sides.Add(side);
            links.Add((from, side));
        }

        // Only the slots in use make the map, with one empty cell round it.
        var all = new List<Room>(path);
        all.AddRange(sides);
        var minX = all.Min(r => r.SlotX);
        var maxX = all.Max(r => r.SlotX);
        var minY = all.Min(r => r.SlotY);
        var maxY = all.Max(r => r.SlotY);
        var width = (maxX - minX + 1) * SlotCells + 2;
        var height = (maxY - minY + 1) * SlotCells + 2;
        var grid = new char[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                grid[x, y] = ' ';
            }
        }
        var start = path[0];
        var boss = path[^1];
        foreach (var room in all)
        {
            var (least, most) = room == start ? (5, 7) : room == boss ? (7, 8) : (5, 8);
            room.Width = random.Next(least, most + 1);
            room.Height = random.Next(room == start ? 6 : least, most + 1);
            var slotX = 1 + (room.SlotX - minX) * SlotCells;
            var slotY = 1 + (room.SlotY - minY) * SlotCells;
            room.X = slotX + 1 + random.Next(SlotCells - 1 - room.Width);
            room.Y = slotY + 1 + random.Next(SlotCells - 1 - room.Height);
            Fill(grid, room.X, room.Y, room.X + room.Width - 1, room.Y + room.Height - 1, '.');
        }
        foreach (var (a, b) in links)
        {
            Corridor(grid, a, b, random);
        }

        // The hero arrives at the bottom of the first room, facing the way on.
        var startX = start.CenterX;
        var startY = start.Y + start.Height - 1;
        var far = Distances(grid, startX, startY);

        // The exit portal in the boss room's farthest corner from the arrival, its chest beside it, the boss between them and the way in.
        // Portals and chests are walked into from the south, so each keeps a cell of its room's floor there.
        var portal = Farthest(boss, far, (x, y) => OpenInFront(grid, boss, x, y));
        grid[portal.X, portal.Y] = 'P';
        var chest = Nearest(boss, portal, (x, y) => grid[x, y] == '.' && OpenInFront(grid, boss, x, y) && Math.Abs(x - portal.X) + Math.Abs(y - portal.Y) == 2);
        grid[chest.X, chest.Y] = 'C';
        var bossAt = Nearest(boss, (boss.CenterX, boss.CenterY), (x, y) => grid[x, y] == '.' && Math.Max(Math.Abs(x - portal.X), Math.Abs(y - portal.Y)) >= 2
            && Math.Max(Math.Abs(x - chest.X), Math.Abs(y - chest.Y)) >= 2);
        grid[bossAt.X, bossAt.Y] = 'B';
        var cellSize = settings.CellSize;
        bossYaw = MathF.Atan2(-(bossAt.X - startX) * cellSize, -(startY - bossAt.Y) * cellSize) * 180f / MathF.PI;
        foreach (var side in sides)
        {
            var spot = Farthest(side, far, (x, y) => grid[x, y] == '.' && OpenInFront(grid, side, x, y));
            grid[spot.X, spot.Y] = 'c';
        }

        foreach (var room in all)
        {
            if (room != start)
            {
                Furnish(grid, room, random);
            }
        }
        grid[startX, startY] = 'S';
        PlaceEnemies(grid, all, start, boss, startX, startY, enemies, random);
        Walls(grid);
        FillEnclosedGaps(grid);

        var rows = new string[height];
        var line = new char[width];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                line[x] = grid[x, y];
            }
            rows[y] = new string(line);
        }
        return rows;
    }

    private static void Fill(char[,] grid, int x0, int y0, int x1, int y1, char what)
    {
        for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
        {
            for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            {
                grid[x, y] = what;
            }
        }
    }

    /// <summary>A corridor between two rooms of neighbouring slots: straight where they face each other widely enough, else with one bend.</summary>
    private static void Corridor(char[,] grid, Room a, Room b, Random random)
    {
        var w = CorridorHalfWidth;
        if (a.SlotY == b.SlotY)
        {
            var low = Math.Max(a.Y, b.Y) + w;
            var high = Math.Min(a.Y + a.Height, b.Y + b.Height) - 1 - w;
            if (low <= high)
            {
                var y = random.Next(low, high + 1);
                Fill(grid, a.CenterX, y - w, b.CenterX, y + w, '.');
                return;
            }
            Fill(grid, a.CenterX, a.CenterY - w, b.CenterX + w, a.CenterY + w, '.');
            Fill(grid, b.CenterX - w, a.CenterY, b.CenterX + w, b.CenterY, '.');
        }
        else
        {
            var low = Math.Max(a.X, b.X) + w;
            var high = Math.Min(a.X + a.Width, b.X + b.Width) - 1 - w;
            if (low <= high)
            {
                var x = random.Next(low, high + 1);
                Fill(grid, x - w, a.CenterY, x + w, b.CenterY, '.');
                return;
            }
            Fill(grid, a.CenterX - w, a.CenterY, a.CenterX + w, b.CenterY + w, '.');
            Fill(grid, a.CenterX, b.CenterY - w, b.CenterX, b.CenterY + w, '.');
        }
    }

    /// <summary>Walking distance in cells from a cell to every floor cell; -1 where it cannot be reached.</summary>
    private static int[,] Distances(char[,] grid, int fromX, int fromY)
    {
        var width = grid.GetLength(0);
        var height = grid.GetLength(1);
        var distance = new int[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                distance[x, y] = -1;
            }
        }
        var queue = new Queue<(int X, int Y)>();
        distance[fromX, fromY] = 0;
        queue.Enqueue((fromX, fromY));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy) in Sides)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < width && ny < height && distance[nx, ny] < 0 && IsOpen(grid[nx, ny]))
                {
                    distance[nx, ny] = distance[x, y] + 1;
                    queue.Enqueue((nx, ny));
                }
            }
        }
        return distance;
    }

    private static bool IsOpen(char cell) => cell is not (' ' or '#' or '=' or 'o');

    /// <summary>Whether the cell south of a spot is plain floor of the same room (the map's rows run from north to south).</summary>
    private static bool OpenInFront(char[,] grid, Room room, int x, int y) => room.Contains(x, y + 1) && grid[x, y + 1] == '.';

    private static (int X, int Y) Farthest(Room room, int[,] distance, Func<int, int, bool> allowed)
    {
        var best = (X: room.CenterX, Y: room.CenterY);
        var bestDistance = -1;
        for (var y = room.Y; y < room.Y + room.Height; y++)
        {
            for (var x = room.X; x < room.X + room.Width; x++)
            {
                if (distance[x, y] > bestDistance && allowed(x, y))
                {
                    bestDistance = distance[x, y];
                    best = (x, y);
                }
            }
        }
        return best;
    }

    private static (int X, int Y) Nearest(Room room, (int X, int Y) to, Func<int, int, bool> allowed)
    {
        var best = (X: room.CenterX, Y: room.CenterY);
        var bestDistance = int.MaxValue;
        for (var y = room.Y; y < room.Y + room.Height; y++)
        {
            for (var x = room.X; x < room.X + room.Width; x++)
            {
                var d = (x - to.X) * (x - to.X) + (y - to.Y) * (y - to.Y);
                if (d < bestDistance && allowed(x, y))
                {
                    bestDistance = d;
                    best = (x, y);
                }
            }
        }
        return best;
    }

    /// <summary>Whether a block of cells and the ring round it are all plain floor: a block there cannot cut any way off.</summary>
    private static bool ClearAround(char[,] grid, int x0, int y0, int x1, int y1)
    {
        for (var x = x0 - 1; x <= x1 + 1; x++)
        {
            for (var y = y0 - 1; y <= y1 + 1; y++)
            {
                if (x < 0 || y < 0 || x >= grid.GetLength(0) || y >= grid.GetLength(1) || grid[x, y] != '.')
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Four pillars in a wide room's corners, or a heap of rubble across part of it, or both; some rooms stay bare.</summary>
    private static void Furnish(char[,] grid, Room room, Random random)
    {
        if (room.Width >= 7 && room.Height >= 7 && random.Next(3) > 0)
        {
            var inset = room.Width >= 8 && room.Height >= 8 && random.Next(2) == 0 ? 2 : 1;
            foreach (var (x, y) in new[]
                     {
                         (room.X + inset, room.Y + inset), (room.X + room.Width - 1 - inset, room.Y + inset),
                         (room.X + inset, room.Y + room.Height - 1 - inset), (room.X + room.Width - 1 - inset, room.Y + room.Height - 1 - inset),
                     })
            {
                if (ClearAround(grid, x, y, x, y))
                {
                    grid[x, y] = 'o';
                }
            }
        }
        if (random.Next(2) == 0)
        {
            var length = random.Next(2, 4);
            for (var attempt = 0; attempt < 6; attempt++)
            {
                var across = random.Next(2) == 0;
                var x = room.X + 1 + random.Next(Math.Max(1, room.Width - 2 - (across ? length : 1)));
                var y = room.Y + 1 + random.Next(Math.Max(1, room.Height - 2 - (across ? 1 : length)));
                var x1 = across ? x + length - 1 : x;
                var y1 = across ? y : y + length - 1;
                if (ClearAround(grid, x, y, x1, y1))
                {
                    Fill(grid, x, y, x1, y1, '=');
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Enemy points in every room but the arrival's, shared by floor area, a cell apart where the room allows,
    /// never within sight of the arrival; the boss's room takes some only when the others are full. Three in
    /// five are required, the rest optional, with a few spare optional points.
    /// </summary>
    private void PlaceEnemies(char[,] grid, List<Room> rooms, Room start, Room boss, int startX, int startY, int enemies, Random random)
    {
        var total = enemies + settings.SpareOptionalPoints;
        var required = Math.Max(1, enemies * 3 / 5);
        var minimumCells = DungeonLayout.SafeArrivalDistance / settings.CellSize + 1f;
        var candidates = new Dictionary<Room, List<(int X, int Y)>>();
        foreach (var room in rooms)
        {
            var cells = new List<(int X, int Y)>();
            if (room != start)
            {
                for (var y = room.Y; y < room.Y + room.Height; y++)
                {
                    for (var x = room.X; x < room.X + room.Width; x++)
                    {
                        var dx = x - startX;
                        var dy = y - startY;
                        if (grid[x, y] == '.' && MathF.Sqrt(dx * dx + dy * dy) >= minimumCells)
                        {
                            cells.Add((x, y));
                        }
                    }
                }
            }
            // Shuffled here, from the level's own random source, so the same level puts them in the same cells.
            for (var i = cells.Count - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (cells[i], cells[j]) = (cells[j], cells[i]);
            }
            candidates[room] = cells;
        }
        var placed = new List<(int X, int Y)>();
        for (var spacing = 2; spacing >= 1 && placed.Count < total; spacing--)
        {
            while (placed.Count < total)
            {
                Room? best = null;
                var bestShare = float.MaxValue;
                foreach (var room in rooms)
                {
                    if (room == start || candidates[room].Count == 0)
                    {
                        continue;
                    }
                    var capacity = MathF.Max(1f, room.Area * settings.EnemiesPerTenCells / 10f);
                    // The boss's room stays for the boss while any other room has space.
                    var share = room.Spawns / capacity + (room == boss ? 1000f : 0f);
                    if (share < bestShare && FindSpot(grid, candidates[room], placed, spacing) >= 0)
                    {
                        best = room;
                        bestShare = share;
                    }
                }
                if (best == null)
                {
                    break;
                }
                var index = FindSpot(grid, candidates[best], placed, spacing);
                var spot = candidates[best][index];
                candidates[best].RemoveAt(index);
                placed.Add(spot);
                best.Spawns++;
            }
        }
        for (var i = 0; i < placed.Count; i++)
        {
            grid[placed[i].X, placed[i].Y] = i < required ? 'r' : 'e';
        }
    }

    /// <summary>The first candidate on plain floor whose square of <paramref name="spacing"/> cells holds no other point; -1 when none.</summary>
    private static int FindSpot(char[,] grid, List<(int X, int Y)> candidates, List<(int X, int Y)> placed, int spacing)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var (x, y) = candidates[i];
            if (grid[x, y] != '.')
            {
                continue;
            }
            var free = true;
            foreach (var other in placed)
            {
                if (Math.Max(Math.Abs(other.X - x), Math.Abs(other.Y - y)) < spacing)
                {
                    free = false;
                    break;
                }
            }
            if (free)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Every empty cell touching an open one, corners included, becomes wall.</summary>
    private static void Walls(char[,] grid)
    {
        var width = grid.GetLength(0);
        var height = grid.GetLength(1);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (grid[x, y] != ' ')
                {
                    continue;
                }
                for (var dx = -1; dx <= 1 && grid[x, y] == ' '; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < width && ny < height && grid[nx, ny] is not (' ' or '#'))
                        {
                            grid[x, y] = '#';
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Empty cells that walls close in on every side (a gap between two rooms' walls) become wall too: seen from
    /// above they would be holes into the void inside a block of wall.
    /// </summary>
    private static void FillEnclosedGaps(char[,] grid)
    {
        var width = grid.GetLength(0);
        var height = grid.GetLength(1);
        var outside = new bool[width, height];
        var open = new Stack<(int X, int Y)>();
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if ((x == 0 || y == 0 || x == width - 1 || y == height - 1) && grid[x, y] == ' ')
                {
                    outside[x, y] = true;
                    open.Push((x, y));
                }
            }
        }
        while (open.Count > 0)
        {
            var (x, y) = open.Pop();
            foreach (var (dx, dy) in Sides)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < width && ny < height && !outside[nx, ny] && grid[nx, ny] == ' ')
                {
                    outside[nx, ny] = true;
                    open.Push((nx, ny));
                }
            }
        }
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (grid[x, y] == ' ' && !outside[x, y])
                {
                    grid[x, y] = '#';
                }
            }
        }
    }
}
