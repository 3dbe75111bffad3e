/*
 * Turns a dungeon layout's grid of cells into a tree of game objects, built when the template runs
 * its callback. A first pass merges neighbouring cells of a row into long floor and wall pieces,
 * and on the way collects the bounds, the wall lookup and the floor runs that later steps read.
 * Then come the portal, the chests and the spawn points, each pass linking to what an earlier one
 * made. Torches, dressing and occluder marking follow, and the enemy generator and the fog are
 * added once the shared markers are filled.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// Builds a dungeon layout's template from its map: floors, walls, rubble and pillars with colliders and
/// navigation markers, torches, the spawn points, the chests and the exit portal (the boss's point linked to
/// the portal and its chest), and on the root the mesh bake, the markers and the enemy generator, in that order.
/// </summary>
public static class DungeonTemplates
{
    /// <summary>
    /// Not part of the dungeon's palette, so rubble keeps the same colour in each layout.
    /// </summary>
    public static readonly Color RubbleColor = Color.FromHex("#59606B");

    /// <summary>
    /// The callback holds on to the layout, storage and content and reads them when the template is
    /// built, not when this method returns.
    /// </summary>
    public static Template Create(DungeonLayout layout, EnemyStorage enemyStorage, GameContent content) =>
        new($"Dungeon {layout.Name}", root => Build(root, layout, enemyStorage, content));

    private static void Build(GameObject root, DungeonLayout layout, EnemyStorage enemyStorage, GameContent content)
    {
        root.AddComponent<DungeonNavigation>();
        var markers = root.AddComponent<DungeonMarkers>();
        var geometry = root.CreateChild("Geometry");
        var spawns = root.CreateChild("Spawns");
        var size = layout.CellSize;
        var palette = DungeonPalette.ForLayout(layout.Name);
        // Start inside out so that the first run sets both corners. A layout needs at least one
        // cell that is not void, or the bounds stay inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Each cell of a wall run points to the same wall object; cells without a wall stay null.
        var walls = new GameObject?[layout.Columns, layout.Rows];
        // First and Last are both inclusive columns.
        var floorRuns = new List<(int Row, int First, int Last)>();

        for (var row = 0; row < layout.Rows; row++)
        {
            var column = 0;
            // Each turn handles one run of equal kind and jumps past its end. A row of wall, wall,
            // floor, floor, wall gives runs 0-1, 2-3 and 4-4.
            while (column < layout.Columns)
            {
                var kind = RunKind(layout[column, row]);
                var end = column;
                // The column limit is tested before the cell is read, so the look ahead stays
                // inside the grid.
                while (end + 1 < layout.Columns && RunKind(layout[end + 1, row]) == kind)
                {
                    end++;
                }
                if (kind != RunType.None)
                {
                    // Midway between the first and last cell centres. With cells 2 wide, a run
                    // over columns 3 to 5 is 6 long and centred on column 4.
                    var center = (layout.CellCenter(column, row) + layout.CellCenter(end, row)) * 0.5f;
                    var length = (end - column + 1) * size;
                    if (kind == RunType.Floor)
                    {
                        Floor(geometry, row, center, new Vector3(length, 0.5f, size), palette);
                        floorRuns.Add((row, column, end));
                    }
                    else
                    {
                        var wall = Wall(geometry, row, center, new Vector3(length, layout.WallHeight, size), palette);
                        markers.sightBlockers.Add(wall.Transform);
                        for (var c = column; c <= end; c++)
                        {
                            walls[c, row] = wall;
                        }
                    }
                    // Floor runs raise the top by the wall height too, so the bounds' height does
                    // not depend on where the walls stand. Void cells add nothing.
                    min = Vector3.Min(min, center - new Vector3(length * 0.5f, 0f, size * 0.5f));
                    max = Vector3.Max(max, center + new Vector3(length * 0.5f, layout.WallHeight, size * 0.5f));
                }
                column = end + 1;
            }
        }
        markers.floorBounds = Delvehold.Engine.Mathematics.Bounds.FromMinMax(min, max);
        // One slab under everything to walk on rather than one per row: fewer colliders in every mover's broad phase.
        var ground = geometry.CreateChild("Ground");
        ground.Layer = CombatLayers.Scenery;
        // Half the 0.5 thickness below zero, which puts the walking surface at height 0. The slab
        // spans the whole bounding rectangle, void cells within it included.
        ground.Transform.LocalPosition = new Vector3(markers.floorBounds.Center.X, -0.25f, markers.floorBounds.Center.Z);
        ground.AddComponent<BoxCollider>().Size = new Vector3(markers.floorBounds.Size.X, 0.5f, markers.floorBounds.Size.Z);

        // The portal and chests first: the boss's spawn point is linked to them.
        PortalController? exit = null;
        ChestController? bossChest = null;
        // Boss and common chests share one count, in row then column order, so their names stay
        // unique.
        var chestIndex = 0;
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var cell = layout[column, row];
                var at = layout.CellCenter(column, row);
                if (cell == DungeonCell.Portal)
                {
                    // With more than one portal cell each is built, but the last one scanned is
                    // the exit that the boss and its chest are linked to.
                    exit = PortalTemplate.Build(root.Scene, content, "ExitPortal", at, 0f, SceneType.Dungeon, locked: true, showLevel: false, root.Transform);
                    markers.exitPortal = exit.Transform;
                }
            }
        }
        // A pass of its own, because a boss chest is handed the exit, which may lie in a later row
        // than the chest.
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var cell = layout[column, row];
                if (cell is not (DungeonCell.BossChest or DungeonCell.Chest))
                {
                    continue;
                }
                var at = layout.CellCenter(column, row);
                var locked = cell == DungeonCell.BossChest;
                var chest = ChestTemplate.Build(root.Scene, content, $"Chest{chestIndex++}", at, FaceStart(at), locked, layout.ChestReward,
                    locked ? exit : null, root.Transform);
                // The first boss chest is kept; a common chest assigns null here and so changes
                // nothing.
                bossChest ??= locked ? chest : null;
                markers.chests.Add(chest.Transform);
            }
        }
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var cell = layout[column, row];
                var at = layout.CellCenter(column, row);
                switch (cell)
                {
                    case DungeonCell.Rubble:
                        // The seed comes from the cell alone, so a heap looks the same on each
                        // build: column 2, row 3 gives 62 + 51 = 113.
                        Rubble(geometry, at, size, column * 31 + row * 17);
                        break;
                    case DungeonCell.Pillar:
                        Pillar(geometry, at, size, palette);
                        break;
                    case DungeonCell.RequiredSpawn:
                    case DungeonCell.OptionalSpawn:
                        SpawnPoint(spawns, enemyStorage, EnemyClass.Common, cell == DungeonCell.RequiredSpawn, at, FaceStart(at));
                        break;
                    case DungeonCell.BossSpawn:
                        // The boss is not flagged as required and takes its facing from the
                        // layout. Its links stay null when the layout has no portal or boss chest.
                        var boss = SpawnPoint(spawns, enemyStorage, EnemyClass.Boss, false, at, layout.BossYaw);
                        boss.portalController = exit;
                        boss.chestController = bossChest;
                        markers.bossPoint = boss.Transform;
                        break;
                }
            }
        }
        Torches(geometry, layout);
        // Needs the finished wall lookup and floor runs. The lookup returns null for a cell
        // without a wall and must be asked only for cells inside the grid.
        DungeonArt.Dress(geometry, layout, palette, (column, row) => walls[column, row], floorRuns);
        // Marked once dressed, so a wall's details fade with it.
        foreach (var blocker in markers.sightBlockers)
        {
            Occluder.Mark(blocker.GameObject);
        }

        var generator = root.AddComponent<EnemiesGenerator>();
        generator.playerStorage = content.PlayerStorage;
        generator.enemyStorage = enemyStorage;
        // Handed the markers last, when the bounds, sight blockers, chests, portal and boss point
        // have been recorded.
        FogSetup.AddTo(root, markers, content.Fog, content.Hero.CameraOffset);
    }

    private enum RunType
    {
        None,
        Floor,
        Wall,
    }

    /// <summary>
    /// Whatever stands on a cell, such as a pillar, chest or spawn, the cell counts as floor, so
    /// floor, pillar, floor is one run of three. A new cell kind gets a floor unless it is listed
    /// here.
    /// </summary>
    private static RunType RunKind(DungeonCell cell) => cell switch
    {
        DungeonCell.Void => RunType.None,
        DungeonCell.Wall => RunType.Wall,
        _ => RunType.Floor,
    };

    /// <summary>Spawned enemies look towards the hero's arrival point at first.</summary>
    private static float FaceStart(Vector3 at) => MathF.Atan2(-at.X, -at.Z) * MathUtil.Rad2Deg;

    /// <summary>A floor slab's sides: its top is always under the flags laid over it and its bottom never seen.</summary>
    private static readonly Mesh SlabSides = Primitives.BoxSides(Vector3.One);

    private static void Floor(GameObject parent, int row, Vector3 center, Vector3 size, DungeonPalette palette)
    {
        var floor = parent.CreateChild($"Floor{row}");
        // The drop of 0.25 is half the 0.5 thickness the caller passes, so the top lies at ground
        // level; change the two together.
        floor.Transform.LocalPosition = center + new Vector3(0f, -0.25f, 0f);
        // The floor's thickness where it shows at an edge; its top is the flags' floor laid over it.
        var slab = floor.CreateChild("Slab");
        // The scale sits on the child because the mesh is a unit box. The parent stays unscaled,
        // so the navigation floor's size is not multiplied twice.
        slab.Transform.LocalScale = size;
        slab.AddComponent<MeshRenderer>().Set(SlabSides, Shapes.MaterialFor(palette.Grout)).CastShadows = false;
        floor.AddComponent<NavFloor>().Size = size;
    }

    private static GameObject Wall(GameObject parent, int row, Vector3 center, Vector3 size, DungeonPalette palette)
    {
        var wall = parent.CreateChild($"Wall{row}");
        wall.Layer = CombatLayers.Scenery;
        wall.Transform.LocalPosition = center + new Vector3(0f, size.Y * 0.5f, 0f);
        Shapes.Box(wall, "Block", Vector3.Zero, size, palette.WallFace);
        // Centred on the wall's top edge and 0.05 wider on each side. The collider and obstacle
        // keep the plain block size.
        Shapes.Box(wall, "Cap", new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X + 0.1f, 0.15f, size.Z + 0.1f), palette.WallTop);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<NavObstacle>().Size = size;
        return wall;
    }

    private static void Rubble(GameObject parent, Vector3 at, float cell, int seed)
    {
        var heap = parent.CreateChild("Rubble");
        heap.Layer = CombatLayers.Scenery;
        heap.Transform.LocalPosition = at;
        // One box stands for the whole heap, 0.9 of a cell wide and 0.8 high, whatever the stones
        // look like.
        var size = new Vector3(cell * 0.9f, 0.8f, cell * 0.9f);
        var random = new Random(seed);
        for (var i = 0; i < 4; i++)
        {
            // Offsets reach a quarter cell either way. The order of the random draws matters:
            // adding or moving one reshapes the heaps.
            var offset = new Vector3((random.NextSingle() - 0.5f) * cell * 0.5f, 0.25f, (random.NextSingle() - 0.5f) * cell * 0.5f);
            var stone = 0.45f + random.NextSingle() * 0.5f;
            Shapes.Box(heap, $"Stone{i}", offset, new Vector3(stone, stone * 0.8f, stone), RubbleColor, random.NextSingle() * 90f);
        }
        var collider = heap.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var obstacle = heap.AddComponent<NavObstacle>();
        obstacle.Size = size;
        obstacle.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    private static void Pillar(GameObject parent, Vector3 at, float cell, DungeonPalette palette)
    {
        var pillar = parent.CreateChild("Pillar");
        pillar.Layer = CombatLayers.Scenery;
        pillar.Transform.LocalPosition = at;
        var diameter = cell * 0.6f;
        Shapes.Cylinder(pillar, "Base", new Vector3(0f, 0.15f, 0f), diameter * 1.3f, 0.3f, palette.WallTop);
        Shapes.Cylinder(pillar, "Column", new Vector3(0f, 1.1f, 0f), diameter, 2.2f, palette.WallFace);
        Shapes.Cylinder(pillar, "Capital", new Vector3(0f, 2.25f, 0f), diameter * 1.25f, 0.2f, palette.Edge);
        var collider = pillar.AddComponent<CapsuleCollider>();
        // Follows the column, not the wider base and capital: a cell of 2 gives a diameter of 1.2
        // and a radius of 0.6.
        collider.Radius = diameter * 0.5f;
        collider.Height = 2.4f;
        collider.Center = new Vector3(0f, 1.2f, 0f);
        var obstacle = pillar.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Cylinder;
        obstacle.Radius = diameter * 0.5f;
        // Pillars are not in the sight blockers list, so they are marked here, after their shapes
        // exist.
        Occluder.Mark(pillar);
    }

    private static EnemyLoader SpawnPoint(GameObject parent, EnemyStorage storage, EnemyClass enemyClass, bool required, Vector3 at, float yaw)
    {
        // Named after the class, as an editor shows them.
        var point = parent.CreateChild(enemyClass.ToString().ToUpperInvariant());
        point.Transform.LocalPosition = at;
        point.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        var loader = point.AddComponent<EnemyLoader>();
        loader.enemyStorage = storage;
        loader.GetEnemyClass = enemyClass;
        loader.Required = required;
        return loader;
    }

    /// <summary>A torch on every few wall cells that face a floor, for light and a sense of depth.</summary>
    private static void Torches(GameObject parent, DungeonLayout layout)
    {
        var count = 0;
        // The outer rows and columns are skipped, which also keeps the look at row + 1 inside the
        // grid.
        for (var row = 1; row < layout.Rows - 1; row++)
        {
            for (var column = 1; column < layout.Columns - 1; column++)
            {
                if (layout[column, row] != DungeonCell.Wall || layout[column, row + 1] is DungeonCell.Void or DungeonCell.Wall)
                {
                    continue;
                }
                // Thins the torches to every fifth column and shifts them from row to row: columns
                // 2, 7, 12 in row 1, but 4, 9, 14 in row 2.
                if ((column + row * 3) % 5 != 0)
                {
                    continue;
                }
                // Three quarters up the wall and 0.15 clear of its face on the negative Z side.
                // This agrees with the row + 1 test above only if higher rows lie towards negative
                // Z.
                var at = layout.CellCenter(column, row) + new Vector3(0f, layout.WallHeight * 0.75f, -layout.CellSize * 0.5f - 0.15f);
                var torch = parent.CreateChild($"Torch{count++}");
                torch.Transform.LocalPosition = at;
                Shapes.Box(torch, "Bracket", new Vector3(0f, -0.25f, 0.05f), new Vector3(0.12f, 0.4f, 0.12f), Palette.WoodDark);
                Shapes.Sphere(torch, "Flame", Vector3.Zero, 0.3f, Palette.Torch, glow: true).CastShadows = false;
            }
        }
    }
}
