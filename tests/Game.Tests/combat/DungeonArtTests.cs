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
                    floorCells++;
                }
                else if (cell == DungeonCell.Wall && row + 1 < layout.Rows && layout[column, row + 1] is not (DungeonCell.Void or DungeonCell.Wall))
                {
                    facingWalls++;
                }
            }
        }
        // Four flags of four corners to a cell.
        var tileCorners = art.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith("Tiles")).Sum(r => r.Mesh!.VertexCount);
        Assert.Equal(floorCells * 16, tileCorners);
        var edges = dungeon.GetComponentsInChildren<MeshRenderer>().Count(r => r.Name == "Edge");
        Assert.True(edges >= facingWalls, $"{edges} edges for {facingWalls} walls facing the camera");
        Assert.Empty(art.GetComponentsInChildren<Collider>());
        // The details of a wall hang from it, so they fade with it when it stands in the way.
        Assert.All(dungeon.GetComponent<DungeonMarkers>()!.sightBlockers,
            wall => Assert.Contains(wall.GameObject.GetComponent<Occluder>()!.renderers, r => r.Name == "Slab"));
    }

    [Fact]
    public void EachHandMadeLayoutHasAPaletteOfItsOwnAndAnyOtherNameAlwaysGetsTheSameOne()
    {
        var names = new[] { "First Descent", "Crossroads", "Pillared Crypt", "The Gauntlet", "The Ring", "Sunken Caverns" };
        var palettes = names.Select(DungeonPalette.ForLayout).ToList();
        Assert.Equal(names.Length, palettes.Distinct().Count());
        Assert.Same(DungeonPalette.ForLayout("Made Up Hollow 17"), DungeonPalette.ForLayout("Made Up Hollow 17"));
        var generated = Enumerable.Range(1, 40).Select(i => DungeonPalette.ForLayout($"Generated {i}")).Distinct().Count();
        Assert.True(generated >= 4, $"40 generated names got only {generated} palettes");
    }
}
