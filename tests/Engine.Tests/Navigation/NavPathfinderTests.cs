/*
 * Compares the pathfinder's jumping search with its plain search on randomly cluttered floors,
 * using the plain result as the reference for reachability and cost. Both searches leave their
 * cells in the finder's CellPath, so the plain cost must be taken before the jumping search runs.
 * The jumped path is then walked cell by cell, and the same pair goes through the mesh's own
 * planner. The seed fixes the level and the pairs, so a failing case can be repeated.
 */
using System.Numerics;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

public class NavPathfinderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void JumpingSearchFindsWalksAsShortAsThePlainSearchOnClutteredFloors(int seed)
    {
        var test = new TestWorld(seed);
        var level = new NavLevel(test);
        var random = new Random(seed);
        level.Floor(0f, 0f, 24f, 24f);
        for (var i = 0; i < 18; i++)
        {
            level.Box(Range(random, -10f, 10f), Range(random, -10f, 10f), Range(random, 0.5f, 6f), Range(random, 0.5f, 2f), random.Next(8) * 22.5f);
        }
        for (var i = 0; i < 8; i++)
        {
            level.Pillar(Range(random, -10f, 10f), Range(random, -10f, 10f), Range(random, 0.3f, 1.2f));
        }
        var mesh = level.Bake();
        var finder = mesh.Pathfinder;
        var path = new NavPath();
        var compared = 0;
        for (var pair = 0; pair < 60; pair++)
        {
            var from = mesh.CellAt(Range(random, -11f, 11f), Range(random, -11f, 11f));
            var to = mesh.CellAt(Range(random, -11f, 11f), Range(random, -11f, 11f));
            // Pairs with a blocked end are dropped, not redrawn, so fewer than 60 are compared.
            if (!mesh.Walkable[from] || !mesh.Walkable[to])
            {
                continue;
            }
            var reachable = mesh.Regions[from] == mesh.Regions[to];
            Assert.Equal(reachable, finder.Search(from, to));
            var plain = Cost(mesh, finder.CellPath);
            Assert.Equal(reachable, finder.SearchJumps(from, to));
            if (!reachable)
            {
                continue;
            }
            AssertRunsAreWalkable(mesh, finder.CellPath);
            Assert.Equal(from, finder.CellPath[0]);
            Assert.Equal(to, finder.CellPath[^1]);
            // Both searches aim a hair above the true distance, so each is within 0.1 % of the shortest.
            Assert.Equal(plain, Cost(mesh, finder.CellPath), plain * 0.002f + 1e-3f);
            // The planner an agent asks must get there by jumping, not by its fallback.
            Assert.True(mesh.CalculatePath(Centre(mesh, from), Centre(mesh, to), path));
            compared++;
        }
        // Keeps the test from passing on an empty comparison when clutter or separate regions rule
        // out most pairs.
        Assert.True(compared > 20);
        Assert.Equal(0, mesh.JumpSearchMisses);
    }

    /// <summary>
    /// Cells are numbered row by row: with a width of 100, cell 205 is column 5, row 2, and the
    /// added 0.5 moves from the cell's corner to its centre.
    /// </summary>
    private static Vector3 Centre(NavMesh mesh, int cell) =>
        new(mesh.OriginX + (cell % mesh.Width + 0.5f) * mesh.CellSize, mesh.HeightAt(cell), mesh.OriginZ + (cell / mesh.Width + 0.5f) * mesh.CellSize);

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Length in cells, not world units. A leg of 5 by 2 costs 3 straight steps and 2 diagonal
    /// ones, 3 + 2.83 = 5.83, so a path listing only its turns costs the same as one listing each
    /// cell.
    /// </summary>
    private static float Cost(NavMesh mesh, List<int> cells)
    {
        var cost = 0f;
        for (var i = 1; i < cells.Count; i++)
        {
            var dx = Math.Abs(cells[i] % mesh.Width - cells[i - 1] % mesh.Width);
            var dz = Math.Abs(cells[i] / mesh.Width - cells[i - 1] / mesh.Width);
            cost += Math.Max(dx, dz) - Math.Min(dx, dz) + Math.Min(dx, dz) * MathF.Sqrt(2f);
        }
        return cost;
    }

    /// <summary>Each turning cell leads to the next along a row, column or diagonal of walkable cells, never past a blocked corner.</summary>
    private static void AssertRunsAreWalkable(NavMesh mesh, List<int> cells)
    {
        for (var i = 1; i < cells.Count; i++)
        {
            int x = cells[i - 1] % mesh.Width, z = cells[i - 1] / mesh.Width;
            int ex = cells[i] % mesh.Width, ez = cells[i] / mesh.Width;
            int dx = Math.Sign(ex - x), dz = Math.Sign(ez - z);
            // Must hold before the loop below, which moves both axes together and would overshoot
            // the target on a leg such as 3 by 1.
            Assert.True(dx == 0 || dz == 0 || Math.Abs(ex - x) == Math.Abs(ez - z), "a leg that is neither straight nor diagonal");
            while (x != ex || z != ez)
            {
                if (dx != 0 && dz != 0)
                {
                    Assert.True(mesh.IsWalkableCell(x + dx, z) && mesh.IsWalkableCell(x, z + dz), "a diagonal step past a blocked corner");
                }
                x += dx;
                z += dz;
                Assert.True(mesh.IsWalkableCell(x, z));
            }
        }
    }
}
