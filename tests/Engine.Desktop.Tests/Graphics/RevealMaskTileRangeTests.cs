using Delvehold.Engine.Desktop.Graphics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// The fog's tiles are told apart by the lowest and highest mask value their reads can meet: a tile
/// called uniform is drawn without the mask, so a range that misses one texel of its border shows as a
/// seam. Masks of one haze with a few lone texels brighter or darker show every such slip, at the
/// grid's edges and in sizes that are not whole tiles.
/// </summary>
public sealed class RevealMaskTileRangeTests
{
    public static TheoryData<int, int, TextureFormat, int> Masks => new()
    {
        { 96, 96, TextureFormat.R, 1 },
        { 37, 53, TextureFormat.R, 2 },
        { 203, 61, TextureFormat.R, 3 },
        { 5, 3, TextureFormat.R, 4 },
        { 45, 29, TextureFormat.RGBA, 5 },
        { 33, 18, TextureFormat.RG, 6 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void EachTileSpansTheValuesOfItsTexelsAndTheBorderItsReadsReach(int width, int height, TextureFormat format, int seed)
    {
        var mask = HazeWithLoneTexels(width, height, format, seed);
        var tiles = new RevealMaskTiles();

        tiles.Classify(mask);

        var (columns, rows) = tiles.TileGrid;
        Assert.Equal(((width + RevealMaskTiles.TileTexels - 1) / RevealMaskTiles.TileTexels, (height + RevealMaskTiles.TileTexels - 1) / RevealMaskTiles.TileTexels), (columns, rows));
        var uniform = 0;
        for (var ty = 0; ty < rows; ty++)
        {
            for (var tx = 0; tx < columns; tx++)
            {
                var expected = Range(mask, tx, ty);
                Assert.True(expected == tiles.TileRange(tx, ty), $"tile ({tx}, {ty}) of {width} × {height}: expected {expected}, found {tiles.TileRange(tx, ty)}");
                uniform += expected.Low == expected.High ? 1 : 0;
            }
        }
        // The lone texels leave some tiles of the haze alone when the mask has room for them.
        Assert.True(columns * rows < 20 || uniform > 0, "the mask should have uniform tiles as well as mixed ones");
    }

    [Fact]
    public void ANewVersionOfTheSameMaskIsClassifiedAgain()
    {
        var mask = new Texture(64, 64, TextureFormat.R, "mask");
        var tiles = new RevealMaskTiles();
        tiles.Classify(mask);
        Assert.Equal(((byte)0, (byte)0), tiles.TileRange(3, 3));

        mask.Data[mask.IndexOf(63, 63)] = 1f;
        mask.MarkChanged();
        tiles.Classify(mask);

        Assert.Equal(((byte)0, (byte)255), tiles.TileRange(3, 3));
        Assert.Equal(((byte)0, (byte)0), tiles.TileRange(0, 0));
    }

    private static Texture HazeWithLoneTexels(int width, int height, TextureFormat format, int seed)
    {
        var random = new Random(seed);
        var mask = new Texture(width, height, format, "mask");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Other channels carry noise the classification must ignore.
                var i = mask.IndexOf(x, y);
                mask.Data[i] = 0.4f;
                for (var c = 1; c < mask.Channels; c++)
                {
                    mask.Data[i + c] = (float)random.NextDouble();
                }
            }
        }
        var lone = Math.Max(1, width * height / 300);
        for (var k = 0; k < lone; k++)
        {
            mask.Data[mask.IndexOf(random.Next(width), random.Next(height))] = random.Next(2) == 0 ? 0.1f : 0.9f;
        }
        mask.MarkChanged();
        return mask;
    }

    /// <summary>Every texel a point of the tile reads, one by one.</summary>
    private static (byte Low, byte High) Range(Texture mask, int tx, int ty)
    {
        var border = LitShader.RevealReach;
        var size = RevealMaskTiles.TileTexels;
        var low = byte.MaxValue;
        var high = byte.MinValue;
        for (var y = Math.Max(0, ty * size - border); y < Math.Min(mask.Height, (ty + 1) * size + border); y++)
        {
            for (var x = Math.Max(0, tx * size - border); x < Math.Min(mask.Width, (tx + 1) * size + border); x++)
            {
                var value = (byte)(Math.Clamp(mask.Data[mask.IndexOf(x, y)], 0f, 1f) * 255f + 0.5f);
                low = Math.Min(low, value);
                high = Math.Max(high, value);
            }
        }
        return (low, high);
    }
}
