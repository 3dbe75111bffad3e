/*
 * Checks how a level is matched to a dungeon, how maps are generated and validated, and whether a
 * built dungeon can be played. The selection tests call DungeonLoader.ChooseDungeon, the generator
 * tests compare or scan many levels, and the refusal tests feed small JSON maps to
 * DungeonLayout.Load. The broadest test builds layouts from both sources inside a CombatWorld and
 * asks the baked mesh for paths from the arrival point. Map rows run from north to south, so the
 * cell south of row r is r + 1, while in the world south is negative Z.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace Delvehold.Game.Tests.Combat;

public class DungeonTests
{
    /// <summary>
    /// The template's build action does nothing, because the selection test reads only the name and
    /// never instantiates the dungeon.
    /// </summary>
    private static Dungeon Named(string name) => new(new Template(name, _ => { }));

    /// <summary>
    /// Past level one the expected names follow the level modulo the list's length. With three
    /// dungeons, level 2 gives index 2 (C), level 3 gives 0 (A), 4 gives 1 (B) and 5 gives 2 again.
    /// Level 1 would be index 1, but takes the tutorial instead.
    /// </summary>
    [Theory]
    [InlineData(1, "Tutorial")]
    [InlineData(2, "C")]
    [InlineData(3, "A")]
    [InlineData(4, "B")]
    [InlineData(5, "C")]
    public void LevelOneGetsTheTutorialAndLaterLevelsCycleByTheLevelItself(int level, string expected)
    {
        var storage = new DungeonStorage(Named("Tutorial"), new List<Dungeon> { Named("A"), Named("B"), Named("C") });

        Assert.Equal(expected, DungeonLoader.ChooseDungeon(storage, level).GetDungeonPrefab.Name);
    }

    [Theory]
    [InlineData(2, "Dungeon The Ring")]
    [InlineData(6, "Dungeon Crossroads")]
    [InlineData(7, "Dungeon Depth 7")]
    [InlineData(123, "Dungeon Depth 123")]
    public void TheHandMadeRoundEndsAtLevelSixAndEveryLevelAfterItHasADungeonOfItsOwn(int level, string expected)
    {
        var storage = CombatWorld.Content.Combat.Dungeons;

        Assert.Equal(expected, DungeonLoader.ChooseDungeon(storage, level).GetDungeonPrefab.Name);
        // Asking twice for one level must return the same object, so a generated dungeon is not
        // built anew by the second request.
        Assert.Same(DungeonLoader.ChooseDungeon(storage, level), DungeonLoader.ChooseDungeon(storage, level));
    }

    [Fact]
    public void AGeneratedLevelIsTheSameMapEachTimeAndTheNextLevelIsAnother()
    {
        var generator = CombatWorld.Content.Combat.Dungeons.Generator!;
        // A second generator with the same settings and enemy limits has no memory of the first
        // one's draws. Equal maps and yaw therefore show that the result depends on the level and
        // settings, not on earlier calls.
        var fresh = new DungeonGenerator(generator.Settings, CombatWorld.Content.Combat.Enemies.GetMaximumEnemyCount);

        var first = generator.Draw(40, out var yaw);

        Assert.Equal(first, fresh.Draw(40, out var again));
        Assert.Equal(yaw, again);
        Assert.NotEqual(first, fresh.Draw(41, out _));
    }

    [Fact]
    public void EveryGeneratedLevelPassesTheLayoutChecksAndHasRoomForTheEnemiesItsLevelAllows()
    {
        var storage = CombatWorld.Content.Combat.Dungeons;
        var enemies = CombatWorld.Content.Combat.Enemies;
        var shapes = new HashSet<string>();
        for (var level = storage.Generator!.Settings.FirstLevel; level <= 400; level++)
        {
            // Generate runs the checks a layout file gets: one boss, chest and portal, all reachable, closed walls, enemies away from the arrival.
            var layout = storage.Generator.Generate(level);
            var points = layout.Count(DungeonCell.RequiredSpawn) + layout.Count(DungeonCell.OptionalSpawn);

            // The spawn points must exceed the level's maximum enemy count by at least one: a
            // maximum of 10 needs 11 points, required and optional together.
            Assert.True(points >= enemies.GetMaximumEnemyCount(level) + 1, $"level {level}: {points} points for {enemies.GetMaximumEnemyCount(level) + 1} enemies");
            Assert.True(layout.Count(DungeonCell.RequiredSpawn) >= 1, $"level {level} has no required enemy");
            // Chests and the portal are walked into from the south: the cell there must be floor.
            for (var c = 0; c < layout.Columns; c++)
            {
                for (var r = 0; r < layout.Rows; r++)
                {
                    if (layout[c, r] is DungeonCell.Chest or DungeonCell.BossChest or DungeonCell.Portal)
                    {
                        // The row bound is tested before the cell is read, so a chest or portal in
                        // the last row fails with this message instead of an index error.
                        Assert.True(r + 1 < layout.Rows && DungeonLayout.IsWalkable(layout[c, r + 1]), $"level {level}: the {layout[c, r]} at {c}, {r} has no floor south of it");
                    }
                }
            }
            // The raw map is drawn again because loading a layout turns walled-in blanks into wall
            // cells, as the Cloister test below shows. A gap could no longer be seen in the
            // finished layout.
            AssertNoGapInsideWalls(storage.Generator.Draw(level, out _), level);
            shapes.Add($"{layout.Columns}x{layout.Rows}");
        }
        // Levels differ in shape, not only in where the enemies stand.
        Assert.True(shapes.Count >= 10, $"only {shapes.Count} map sizes");
    }

    /// <summary>Every empty cell is outside the dungeon: one closed in by walls shows as a hole into the void.</summary>
    private static void AssertNoGapInsideWalls(string[] map, int level)
    {
        // Flood fill from the border: blanks on the edge are the seeds, the fill spreads through
        // neighbouring blanks, and a blank it never reaches is enclosed.
        var outside = new HashSet<(int X, int Y)>();
        var open = new Stack<(int X, int Y)>();
        for (var y = 0; y < map.Length; y++)
        {
            for (var x = 0; x < map[y].Length; x++)
            {
                // Add returns false for a cell already known, so each cell is pushed at most once
                // and the fill must end. The width is read from each row, which allows rows of
                // different lengths.
                if (map[y][x] == ' ' && (x == 0 || y == 0 || x == map[y].Length - 1 || y == map.Length - 1) && outside.Add((x, y)))
                {
                    open.Push((x, y));
                }
            }
        }
        while (open.TryPop(out var cell))
        {
            // Only the four straight neighbours count; a blank that touches the outside merely at
            // a corner is still closed in.
            foreach (var (x, y) in new[] { (cell.X + 1, cell.Y), (cell.X - 1, cell.Y), (cell.X, cell.Y + 1), (cell.X, cell.Y - 1) })
            {
                if (y >= 0 && y < map.Length && x >= 0 && x < map[y].Length && map[y][x] == ' ' && outside.Add((x, y)))
                {
                    open.Push((x, y));
                }
            }
        }
        for (var y = 0; y < map.Length; y++)
        {
            for (var x = 0; x < map[y].Length; x++)
            {
                // For the map "###", "# #", "###" no border cell is blank, so nothing is filled
                // and the blank at 1, 1 fails here.
                Assert.False(map[y][x] == ' ' && !outside.Contains((x, y)), $"level {level}: the empty cell at {x}, {y} is closed in by walls");
            }
        }
    }

    [Fact]
    public void AnEnemyPointBesideTheArrivalIsRefused()
    {
        // The r stands two cells from S in the same row. The map has its boss, portal, chest and
        // closed walls, which leaves the distance as the rule under test.
        const string json = """{ "name": "Ambush", "map": ["#######", "#S.rBP#", "#....C#", "#######"] }""";

        var error = Assert.Throws<DataException>(() => DungeonLayout.Load(DataReader.Parse("ambush.json", json)));

        Assert.Contains("ambush.json", error.Message);
        Assert.Contains("within 9 units of S", error.Message);
    }

    /// <summary>
    /// A word names a layout file and a number names a level for the generator, so one test covers
    /// both sources.
    /// </summary>
    public static TheoryData<string> Layouts() => new() { "tutorial", "crypt", "crossroads", "ring", "caverns", "gauntlet", "7", "40", "80", "150" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryLayoutIsBakedAndEverythingInItCanBeReachedFromTheStart(string name)
    {
        using var fight = new CombatWorld();
        // TryParse sets level to 0 when the name is a word. Math.Max below turns that into level 1
        // for the hand-made layouts, while "80" stays 80.
        var layout = int.TryParse(name, out var level)
            ? CombatWorld.Content.Combat.Dungeons.Generator!.Generate(level)
            : DungeonLayout.Load(DataReader.Load(Path.Combine(GameContent.DefaultDataDirectory, CombatContent.LayoutFolder), name + ".json"));
        // The level has to be set before the template is instantiated, because that is when the
        // dungeon's enemies come into being.
        fight.Level = Math.Max(1, level);
        var template = DungeonTemplates.Create(layout, CombatWorld.Content.Combat.Enemies, CombatWorld.Content);

        var dungeon = fight.Container.Instantiate(template, Vector3.Zero, System.Numerics.Quaternion.Identity);

        var mesh = dungeon.GetComponent<DungeonNavigation>()!.Mesh!;
        var markers = dungeon.GetComponent<DungeonMarkers>()!;
        // One region means the floor has no separate islands. The origin is where the hero
        // arrives, and each path below starts there.
        Assert.Equal(1, mesh.RegionCount);
        Assert.True(mesh.IsOnMesh(Vector3.Zero));
        var path = new NavPath();
        var places = new List<Vector3> { markers.exitPortal!.Position, markers.bossPoint!.Position };
        places.AddRange(markers.chests.Select(c => c.Position));
        foreach (var loader in dungeon.GetComponentsInChildren<EnemyLoader>())
        {
            places.Add(loader.Transform.Position);
        }
        // The hero arrives out of every enemy's notice.
        Assert.All(dungeon.GetComponentsInChildren<EnemyLoader>(), l => Assert.True(l.Transform.Position.Length() >= 9f, $"{name}: {l.Name} at {l.Transform.Position}"));
        // The chests and the portal face south, where the hero walks up to them from.
        places.Add(markers.exitPortal.Position - new Vector3(0f, 0f, 2.5f));
        // These points lie 2.5 units south of the chests. A path to them proves that the side the
        // hero approaches from is open, not just the chest's own spot.
        places.AddRange(markers.chests.Select(c => c.Position - new Vector3(0f, 0f, 2.5f)));
        foreach (var place in places)
        {
            Assert.True(mesh.CalculatePath(Vector3.Zero, place, path), $"{name}: no path to {place}");
        }
        // Single also asserts that there is exactly one boss loader. It must hold the very portal
        // controller the markers point to, since another instance would leave the real exit out of
        // the boss's control.
        var boss = dungeon.GetComponentsInChildren<EnemyLoader>().Single(l => l.GetEnemyClass == EnemyClass.Boss);
        Assert.Same(markers.exitPortal.GameObject.GetComponent<PortalController>(), boss.portalController);
        Assert.True(boss.chestController!.isLocked);
        Assert.True(markers.exitPortal.GameObject.GetComponent<PortalController>()!.isLocked);
        Assert.NotEmpty(markers.sightBlockers);
        // Equal counts tie the registered targets to the enemies in the dungeon: one left
        // unregistered or registered twice would upset the balance.
        Assert.Equal(fight.Targets.Enemies.Count, dungeon.GetComponentsInChildren<EnemyController>().Count);
        Assert.Contains(fight.Targets.Enemies, e => e is BossGloomcapController or BossLurcherController or BossBruteController);
    }

    [Fact]
    public void NothingWalledInIsRockWhileTheVoidOutsideStaysEmpty()
    {
        const string json = """
            { "name": "Cloister", "map": [
              "        ",
              " #######",
              " #S....#",
              " #.###.#",
              " #.# #C#",
              " #.###.#",
              " #.....#",
              " #.....#",
              " #...B.#",
              " #....P#",
              " #######" ] }
            """;

        var layout = DungeonLayout.Load(DataReader.Parse("cloister.json", json));

        // Indexes are column, then row. The cell at 4, 4 is a blank ringed by walls and becomes
        // rock; 0, 4 and 7, 0 are blanks on the map's edge and stay void.
        Assert.Equal(DungeonCell.Wall, layout[4, 4]);
        Assert.Equal(DungeonCell.Void, layout[0, 4]);
        Assert.Equal(DungeonCell.Void, layout[7, 0]);
    }

    /// <summary>
    /// Each map breaks a different rule and must be refused with its own message: no start, no
    /// boss, a floor cell cut off behind the "=", a last column without a wall, and an unknown
    /// letter.
    /// </summary>
    [Theory]
    [InlineData("""["###", "#.#", "###"]""", "has no S")]
    [InlineData("""["#####", "#S.P#", "#####"]""", "one boss B")]
    [InlineData("""["#######", "#SBP.C#", "###=###", "  #.#  ", "  ###  "]""", "cannot be reached")]
    [InlineData("""["#####", "#SBPC.", "#####"]""", "open to the edge")]
    [InlineData("""["#####", "#SBPX#", "#####"]""", "'X'")]
    public void ALayoutThatCannotBeWonIsRefused(string map, string problem)
    {
        // With two dollar signs only the doubled braces are filled in, so the single ones remain
        // as JSON. The map parameter is itself a JSON array and goes in unquoted.
        var json = $$"""{ "name": "Broken", "map": {{map}} }""";

        var error = Assert.Throws<DataException>(() => DungeonLayout.Load(DataReader.Parse("broken.json", json)));

        Assert.Contains("broken.json", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
