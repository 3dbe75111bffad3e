/*
 * Checks that dungeon art is derived from a layout's cells and that palettes are chosen by layout
 * name. The main test builds a dungeon from a shipped or made-up layout, then walks the grid and
 * compares each cell with the floor mesh above it. UvAbove does that lookup: it flattens triangles
 * to x and z, finds the one containing a point and blends its texture coordinates, using Flat and
 * Cross. The texel found there must be opaque. The same test counts wall edges, allows no
 * colliders in the art and ties wall details to their occluders.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.DungeonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Combat;

public class DungeonArtTests
{
    // A layout no one drew by hand, as a generator would make one (the boss far enough from the arrival to
    // pass the layout checks): the art must dress it from its cells alone.
    private const string Made = """
        { "name": "Made Up Hollow 17", "map": [
          "#########",
          "#..P..C.#",
          "#.#.B.#.#",
          "#...o...#",
          "#.......#",
          "#.......#",
          "##.....##",
          " #.....# ",
          " #.....# ",
          " #..S..# ",
          " ####### " ] }
        """;

    /// <summary>
    /// A row with a name loads that shipped layout; the row without one uses Made.
    /// </summary>
    [Theory]
    [InlineData("tutorial")]
    [InlineData("crossroads")]
    [InlineData("")]
    public void EveryFloorCellIsTiledAndEveryWallThatFacesAFloorHasALitEdgeWithoutAddingAnythingSolid(string shipped)
    {
        using var fight = new CombatWorld();
        var layout = shipped.Length == 0
            ? DungeonLayout.Load(DataReader.Parse("made.json", Made))
            : DungeonLayout.Load(DataReader.Load(Path.Combine(GameContent.DefaultDataDirectory, CombatContent.LayoutFolder), shipped + ".json"));
        var dungeon = fight.Container.Instantiate(DungeonTemplates.Create(layout, CombatWorld.Content.Combat.Enemies, CombatWorld.Content),
            Vector3.Zero, Quaternion.Identity);
        var art = dungeon.Transform.Find("Geometry/Art")!.GameObject;

        var floorCells = 0;
        var facingWalls = 0;
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var cell = layout[column, row];
                if (cell is not (DungeonCell.Void or DungeonCell.Wall))
                {
                    // A wall counts when the cell one row further on in the same column is walked
                    // on, the side the camera sees. The bounds check comes first, so a wall in the
                    // last row is not counted.
                    floorCells++;
                }
                else if (cell == DungeonCell.Wall && row + 1 < layout.Rows && layout[column, row + 1] is not (DungeonCell.Void or DungeonCell.Wall))
                {
                    facingWalls++;
                }
            }
        }
        // One floor for the whole layout, laid over exactly the cells walked on: the middle of each quarter
        // of such a cell shows an opaque flag of its texture, and nothing lies over a wall or the void.
        var floor = art.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Tiles");
        var flags = floor.Material!.MainTexture!;
        Assert.True(floor.Material.GroutWidth > 0f);
        // System.Numerics transforms row vectors, so the product reads left to right: floor mesh
        // to world, then world to the art's space, in which the cell centres are given.
        var toLayout = floor.Transform.LocalToWorldMatrix * Inverse(art.Transform.LocalToWorldMatrix);
        var quarter = layout.CellSize * 0.25f;
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var walked = layout[column, row] is not (DungeonCell.Void or DungeonCell.Wall);
                for (var q = 0; q < 4; q++)
                {
                    // The two bits of q choose the side: bit 0 for x and bit 1 for z. So q = 1 is
                    // the +x, -z quarter and q = 2 the -x, +z one, each a quarter cell from the
                    // centre.
                    var at = layout.CellCenter(column, row) + new Vector3((q & 1) == 0 ? -quarter : quarter, 0f, (q & 2) == 0 ? -quarter : quarter);
                    var uv = UvAbove(floor.Mesh!, toLayout, at);
                    // Comparing the two truths checks both directions at once: a walked cell
                    // without floor fails, and so does floor over a wall or the void.
                    Assert.True(walked == uv.HasValue, $"cell {column},{row} is {layout[column, row]} but the floor {(uv.HasValue ? "covers" : "misses")} it");
                    if (uv is { } found)
                    {
                        // Scales the coordinates to whole texels. The index points at the texel's
                        // first channel, so adding 3 reaches its alpha.
                        var texel = flags.IndexOf((int)(found.X * flags.Width), (int)(found.Y * flags.Height));
                        Assert.True(flags.Data[texel + 3] == 1f, $"cell {column},{row} quarter {q} shows no flag");
                    }
                }
            }
        }
        var edges = dungeon.GetComponentsInChildren<MeshRenderer>().Count(r => r.Name == "Edge");
        // A lower bound, because edges may also be built on walls that this count leaves out.
        Assert.True(edges >= facingWalls, $"{edges} edges for {facingWalls} walls facing the camera");
        // Art must stay purely visual, since a collider here would change movement and bullet
        // hits.
        Assert.Empty(art.GetComponentsInChildren<Collider>());
        // The details of a wall hang from it, so they fade with it when it stands in the way.
        Assert.All(dungeon.GetComponent<DungeonMarkers>()!.sightBlockers,
            wall => Assert.Contains(wall.GameObject.GetComponent<Occluder>()!.renderers, r => r.Name == "Slab"));
    }

    /// <summary>
    /// A matrix without an inverse stops the test at once instead of feeding meaningless positions
    /// into the lookup.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : throw new InvalidOperationException("no inverse");

    /// <summary>The floor's texture coordinates straight above <paramref name="at"/> (in the layout's space), or null where no triangle lies.</summary>
    private static Vector2? UvAbove(Mesh mesh, Matrix4x4 toLayout, Vector3 at)
    {
        // Height is ignored, so the lookup works at whatever level the floor lies.
        var p = new Vector2(at.X, at.Z);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var i = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var a = Flat(Vector3.Transform(mesh.Positions[i.Item1], toLayout));
            var b = Flat(Vector3.Transform(mesh.Positions[i.Item2], toLayout));
            var c = Flat(Vector3.Transform(mesh.Positions[i.Item3], toLayout));
            // Twice the signed area. Its sign follows the winding, and dividing by it cancels that
            // sign, so triangles of either winding are found.
            var area = Cross(b - a, c - a);
            // Barycentric weights, each the share of the area opposite its corner. For corners
            // (0,0), (1,0), (0,1) and the point (0.25, 0.25), they are 0.5, 0.25 and 0.25.
            var wa = Cross(b - p, c - p) / area;
            var wb = Cross(c - p, a - p) / area;
            var wc = 1f - wa - wb;
            // Zero is accepted, so a point on an edge shared by two triangles is found in the
            // first. A triangle of zero area gives infinities or NaN, which fail this test.
            if (wa >= 0f && wb >= 0f && wc >= 0f)
            {
                return mesh.Uvs[i.Item1] * wa + mesh.Uvs[i.Item2] * wb + mesh.Uvs[i.Item3] * wc;
            }
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The z part of the 3D cross product: positive when b lies counter-clockwise from a, and zero
    /// when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void EachHandMadeLayoutHasAPaletteOfItsOwnAndAnyOtherNameAlwaysGetsTheSameOne()
    {
        var names = new[] { "First Descent", "Crossroads", "Pillared Crypt", "The Gauntlet", "The Ring", "Sunken Caverns" };
        var palettes = names.Select(DungeonPalette.ForLayout).ToList();
        // All six names must give different palettes, so a new hand-made layout belongs in this
        // list too.
        Assert.Equal(names.Length, palettes.Distinct().Count());
        // Same asks for the identical object, so a repeated lookup must not build a new palette.
        Assert.Same(DungeonPalette.ForLayout("Made Up Hollow 17"), DungeonPalette.ForLayout("Made Up Hollow 17"));
        // Names outside the list share a limited set, so repeats are expected; at least 4
        // different palettes among 40 names shows that the choice varies.
        var generated = Enumerable.Range(1, 40).Select(i => DungeonPalette.ForLayout($"Generated {i}")).Distinct().Count();
        Assert.True(generated >= 4, $"40 generated names got only {generated} palettes");
    }
}
