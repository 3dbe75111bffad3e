using Delvehold.Engine.Desktop.Graphics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Tests.Graphics;

/// <summary>
/// The fog's tiles are told apart by the lowest and highest value of the softened mask their reads can
/// meet: a tile called uniform is drawn without the mask, so a range that misses one texel of its border
/// shows as a seam. Masks of one haze with a few lone texels brighter or darker show every such slip, at
/// the grid's edges and in sizes that are not whole tiles.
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
    public void EachTileSpansTheSoftenedTexelsItsReadsReach(int width, int height, TextureFormat format, int seed)
    {
        var mask = Softened(HazeWithLoneTexels(width, height, format, seed));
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
        // Away from the lone texels the haze is uniform, when the mask has room for it.
        Assert.True(columns * rows < 20 || uniform > 0, "the mask should have uniform tiles as well as mixed ones");
    }

    public static TheoryData<string> Layouts => new() { "haze", "rooms", "stripes" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheQuadsCoverEveryTileThatIsNotClearOnceAndEachHoldsAWholeRunOfOneKind(string layout)
    {
        var mask = Softened(Layout(layout, 203, 150));
        var tiles = new RevealMaskTiles();

        tiles.Classify(mask);

        var (columns, rows) = tiles.TileGrid;
        var cover = new int[columns, rows];
        foreach (var rect in tiles.Rects)
        {
            Assert.True(rect.X0 < rect.X1 && rect.Y0 < rect.Y1, $"an empty quad {rect.X0}-{rect.X1} × {rect.Y0}-{rect.Y1}");
            for (var ty = rect.Y0; ty < rect.Y1; ty++)
            {
                for (var tx = rect.X0; tx < rect.X1; tx++)
                {
                    cover[tx, ty]++;
                    var (low, high) = tiles.TileRange(tx, ty);
                    Assert.Equal(rect.Uniform, low == high);
                    if (rect.Uniform)
                    {
                        Assert.Equal(rect.Value, low);
                    }
                }
            }
        }
        for (var ty = 0; ty < rows; ty++)
        {
            for (var tx = 0; tx < columns; tx++)
            {
                var (low, high) = tiles.TileRange(tx, ty);
                var clear = low == 255 && high == 255;
                Assert.True(cover[tx, ty] == (clear ? 0 : 1), $"tile ({tx}, {ty}) is covered {cover[tx, ty]} times");
            }
        }
        // Alike tiles side by side share a quad.
        var rects = tiles.Rects.ToArray();
        foreach (var rect in rects)
        {
            Assert.DoesNotContain(rects, other => other.Y0 == rect.Y0 && other.X0 == rect.X1 && other.Uniform == rect.Uniform && other.Value == rect.Value);
        }
    }

    [Fact]
    public void ANewVersionOfTheSameMaskIsClassifiedAgain()
    {
        var mask = new Texture(64, 64, TextureFormat.R, "mask");
        var bytes = new TexelBytes(64, 64);
        bytes.MakeFrom(mask, softened: true);
        var tiles = new RevealMaskTiles();
        tiles.Classify(bytes);
        Assert.Equal(((byte)0, (byte)0), tiles.TileRange(3, 3));

        mask.Data[mask.IndexOf(63, 63)] = 1f;
        mask.MarkChanged();
        bytes.MakeFrom(mask, softened: true);
        tiles.Classify(bytes);

        Assert.True(tiles.TileRange(3, 3).High > 0, "the corner's softened light should reach the corner tile");
        Assert.Equal(((byte)0, (byte)0), tiles.TileRange(0, 0));
    }

    [Fact]
    public void BytesSoftenedForAnOlderVersionOfTheMaskAreNotDrawn()
    {
        var mask = new Texture(64, 64, TextureFormat.R, "mask");
        mask.PrepareBytes(softened: true);
        using var resources = new GpuResources();

        mask.Data[mask.IndexOf(40, 40)] = 1f;
        mask.MarkChanged();
        var shown = resources.RevealBytes(mask);

        Assert.Equal(mask.Version, shown.Version);
        Assert.True(shown.Bytes.Any(b => b > 0), "the new texel should show through its softened edge");
    }

    private static TexelBytes Softened(Texture mask)
    {
        var bytes = new TexelBytes(mask.Width, mask.Height);
        bytes.MakeFrom(mask, softened: true);
        return bytes;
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
        // Softening spreads each over a disc of a dozen texels.
        var lone = Math.Max(1, width * height / 2500);
        for (var k = 0; k < lone; k++)
        {
            mask.Data[mask.IndexOf(random.Next(width), random.Next(height))] = random.Next(2) == 0 ? 0.1f : 0.9f;
        }
        mask.MarkChanged();
        return mask;
    }

    /// <summary>
    /// Fog with two cleared rooms and a ramp between them; a haze with lone texels; or bands of fog and
    /// clear of a tile and a half, so runs start and end at every kind of offset.
    /// </summary>
    private static Texture Layout(string layout, int width, int height)
    {
        if (layout == "haze")
        {
            return HazeWithLoneTexels(width, height, TextureFormat.R, 7);
        }
        var mask = new Texture(width, height, TextureFormat.R, layout);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var value = layout == "rooms"
                    ? x is >= 20 and < 90 && y is >= 30 and < 120 ? 1f
                    : x is >= 130 and < 190 && y is >= 10 and < 70 ? 1f
                    : x is >= 90 and < 130 && y is >= 40 and < 60 ? (x - 90) / 40f
                    : 0f
                    : (x + y / 3) / 24 % 2 == 0 ? 1f : 0f;
                mask.Data[mask.IndexOf(x, y)] = value;
            }
        }
        mask.MarkChanged();
        return mask;
    }

    /// <summary>Every softened texel a point of the tile reads, one by one: the tile's and the one around it.</summary>
    private static (byte Low, byte High) Range(TexelBytes mask, int tx, int ty)
    {
        var size = RevealMaskTiles.TileTexels;
        var low = byte.MaxValue;
        var high = byte.MinValue;
        for (var y = Math.Max(0, ty * size - 1); y < Math.Min(mask.Height, (ty + 1) * size + 1); y++)
        {
            for (var x = Math.Max(0, tx * size - 1); x < Math.Min(mask.Width, (tx + 1) * size + 1); x++)
            {
                var value = mask.Bytes[y * mask.Width + x];
                low = Math.Min(low, value);
                high = Math.Max(high, value);
            }
        }
        return (low, high);
    }
}
