using System.Numerics;
using CodeBase.DungeonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// Dresses any layout from its cells alone, so hand-made and generated dungeons look finished alike:
/// floor tiles in two shades over dark grout, light edges along the tops of walls that face a floor,
/// mortar lines on the faces the camera sees, glowing crystals at the foot of some walls and small
/// props (barrels, crates, bones) against others. Which cell gets what follows from its place, so a
/// layout always looks the same. Nothing here collides or blocks sight: it is all look.
/// </summary>
public static class DungeonArt
{
    private const float TileGap = 0.08f;
    private const int MaxCrystals = 10;

    // The flags lie a little above the grout slab's top, as tiles set into it.
    private const float FlagHeight = 0.03f;

    /// <summary>
    /// Dresses the layout built under <paramref name="geometry"/>. <paramref name="wallAt"/> gives the wall
    /// object that holds a wall cell, if any: a wall's own details hang from it, so they fade with it.
    /// <paramref name="floorRuns"/> are the runs of walkable cells along each row (row, first and last
    /// column), as the layout's floor slabs lie: the flags are laid over them.
    /// </summary>
    public static void Dress(GameObject geometry, DungeonLayout layout, DungeonPalette palette, Func<int, int, GameObject?> wallAt,
        IReadOnlyList<(int Row, int First, int Last)> floorRuns)
    {
        var art = geometry.CreateChild("Art");
        var crystals = 0;
        // A power of two a side, as the renderer prepares its programs for; the texels past the layout are never shown.
        var flags = new Texture((int)BitOperations.RoundUpToPowerOf2((uint)layout.Columns * 2), (int)BitOperations.RoundUpToPowerOf2((uint)layout.Rows * 2),
            TextureFormat.RGBA, $"{layout.Name} floor")
        { Filter = TextureFilter.Point };
        for (var row = 0; row < layout.Rows; row++)
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var cell = layout[column, row];
                var at = layout.CellCenter(column, row);
                var hash = Hash(column, row);
                if (cell == DungeonCell.Wall)
                {
                    WallDetails(wallAt(column, row) ?? art, art, layout, palette, column, row, at, hash, ref crystals);
                }
                else if (cell != DungeonCell.Void)
                {
                    Tile(flags, layout, palette, column, row, hash);
                    if (cell == DungeonCell.Floor)
                    {
                        Prop(art, layout, palette, column, row, at, hash);
                    }
                }
            }
        }
        flags.MarkChanged();
        Floor(art, layout, palette, flags, floorRuns);
    }

    /// <summary>
    /// The floor as one flat mesh, a quad over every run of floor cells along a row, laid with the flags'
    /// texture: each texel a flag, with the grout drawn between them. Hundreds of flags are one draw and a
    /// few dozen triangles, and every pixel of the floor is drawn once.
    /// </summary>
    private static void Floor(GameObject art, DungeonLayout layout, DungeonPalette palette, Texture flags, IReadOnlyList<(int Row, int First, int Last)> floorRuns)
    {
        var size = layout.CellSize;
        var corner = FlagsCorner(layout);
        var span = new Vector2(flags.Width * size * 0.5f, flags.Height * size * 0.5f);
        Vector2 Uv(Vector3 p) => new((p.X - corner.X) / span.X, (p.Z - corner.Y) / span.Y);
        var mesh = new MeshBuilder();
        foreach (var (row, first, last) in floorRuns)
        {
            var near = layout.CellCenter(first, row) - new Vector3(size * 0.5f);
            var far = layout.CellCenter(last, row) + new Vector3(size * 0.5f);
            int Corner(float x, float z)
            {
                var p = new Vector3(x, FlagHeight, z);
                return mesh.AddVertex(p, Vector3.UnitY, Uv(p));
            }
            var a = Corner(near.X, near.Z);
            var b = Corner(far.X, near.Z);
            var c = Corner(far.X, far.Z);
            var d = Corner(near.X, far.Z);
            mesh.AddQuadFacing(a, b, c, d, Vector3.UnitY);
        }
        if (mesh.VertexCount == 0)
        {
            return;
        }
        var material = new Material($"{layout.Name} floor", Color.White)
        {
            MainTexture = flags,
            GroutColor = palette.Grout,
            GroutWidth = TileGap / (size * 0.5f),
        };
        var floor = art.CreateChild("Tiles");
        floor.AddComponent<MeshRenderer>().Set(mesh.Build("Tiles"), material).CastShadows = false;
    }

    /// <summary>Where the flags' texel (0, 0) begins: the corner of the layout with the smallest x and z.</summary>
    private static Vector2 FlagsCorner(DungeonLayout layout)
    {
        var size = layout.CellSize;
        var bottomLeft = layout.CellCenter(0, layout.Rows - 1);
        return new Vector2(bottomLeft.X - size * 0.5f, bottomLeft.Z - size * 0.5f);
    }

    /// <summary>The texel of the flag in quarter <paramref name="q"/> of a cell (bit 0: +x half, bit 1: +z half).</summary>
    private static (int X, int Y) FlagTexel(DungeonLayout layout, int column, int row, int q) =>
        (column * 2 + (q & 1), (layout.Rows - 1 - row) * 2 + ((q >> 1) & 1));

    private static void Tile(Texture flags, DungeonLayout layout, DungeonPalette palette, int column, int row, uint hash)
    {
        var shade = (hash >> 3) % 5;
        var color = shade switch
        {
            0 => palette.FloorAlt,
            1 => palette.Floor * 1.06f,
            2 => palette.FloorAlt * 0.95f,
            _ => palette.Floor,
        };
        // Four flags to a cell: small enough to read as tiles from the camera's height.
        for (var q = 0; q < 4; q++)
        {
            var tint = (((hash >> (q * 2)) & 3) == 0 ? color * 0.96f : color).WithAlpha(1f);
            var (x, y) = FlagTexel(layout, column, row, q);
            flags.SetPixel(x, y, tint);
        }
    }

    private static void WallDetails(GameObject wall, GameObject art, DungeonLayout layout, DungeonPalette palette, int column, int row, Vector3 at,
        uint hash, ref int crystals)
    {
        var size = layout.CellSize;
        var height = layout.WallHeight;
        // Places are worked out in the layout's space; the wall object sits somewhere in it.
        var origin = wall == art ? Vector3.Zero : wall.Transform.LocalPosition;
        Vector3 On(float x, float y, float z) => new Vector3(x, y, z) - origin;

        // A stone slab set into the top of every wall cell, a shade darker, so wide wall tops read as masonry.
        Shapes.Box(wall, "Slab", On(at.X, height + 0.085f, at.Z), new Vector3(size * 0.84f, 0.02f, size * 0.84f),
            ((hash & 8) == 0 ? palette.WallTop * 0.9f : palette.WallTop * 0.94f).WithAlpha(1f)).CastShadows = false;
        var top = height + 0.08f;
        var half = size * 0.5f;
        // Toward the camera (the next row down the map), away from it, and to either side.
        if (Walkable(layout, column, row + 1))
        {
            var face = at.Z - half - 0.03f;
            Shapes.Box(wall, "Edge", On(at.X, top, face), new Vector3(size + 0.1f, 0.08f, 0.1f), palette.Edge).CastShadows = false;
            Shapes.Box(wall, "Mortar", On(at.X, height * 0.5f, face + 0.01f), new Vector3(size, 0.05f, 0.03f), palette.Grout).CastShadows = false;
            var seam = (hash & 1) == 0 ? -half * 0.5f : half * 0.5f;
            Shapes.Box(wall, "Seam", On(at.X + seam, height * 0.75f, face + 0.01f), new Vector3(0.05f, height * 0.5f, 0.03f), palette.Grout).CastShadows = false;
            Shapes.Box(wall, "Foot", On(at.X, 0.08f, face + 0.01f), new Vector3(size, 0.16f, 0.05f), (palette.WallFace * 0.75f).WithAlpha(1f)).CastShadows = false;
            if (crystals < MaxCrystals && hash % 7 == 3)
            {
                Crystal(art, palette, new Vector3(at.X - seam * 0.8f, 0f, face - 0.25f), hash);
                crystals++;
            }
        }
        if (Walkable(layout, column, row - 1))
        {
            Shapes.Box(wall, "Edge", On(at.X, top, at.Z + half + 0.03f), new Vector3(size + 0.1f, 0.08f, 0.1f), palette.Edge).CastShadows = false;
        }
        if (Walkable(layout, column - 1, row))
        {
            Shapes.Box(wall, "Edge", On(at.X - half - 0.03f, top, at.Z), new Vector3(0.1f, 0.08f, size + 0.1f), palette.Edge).CastShadows = false;
        }
        if (Walkable(layout, column + 1, row))
        {
            Shapes.Box(wall, "Edge", On(at.X + half + 0.03f, top, at.Z), new Vector3(0.1f, 0.08f, size + 0.1f), palette.Edge).CastShadows = false;
        }
    }

    private static void Crystal(GameObject parent, DungeonPalette palette, Vector3 foot, uint hash)
    {
        var cluster = parent.CreateChild("Crystals");
        cluster.Transform.LocalPosition = foot;
        for (var i = 0; i < 3; i++)
        {
            var height = 0.45f + ((hash >> (i * 3)) & 3) * 0.12f;
            var lean = (i - 1) * 18f;
            // Unlit rather than emissive: it reads as glowing in the dark and still joins the plain batches.
            var shard = Shapes.Add(cluster, $"Shard{i}", PrimitiveShape.Cone, new Vector3((i - 1) * 0.16f, height * 0.5f, 0f),
                new Vector3(0.16f, height, 0.16f), palette.Crystal, new Vector3(0f, i * 40f, lean));
            shard.Material = Shapes.MaterialFor(palette.Crystal, lit: false);
            shard.CastShadows = false;
        }
    }

    private static void Prop(GameObject parent, DungeonLayout layout, DungeonPalette palette, int column, int row, Vector3 at, uint hash)
    {
        // Only against a wall behind (up the map), where a prop never stands between the camera and the fight.
        if (!IsWall(layout, column, row - 1) || hash % 6 != 1)
        {
            return;
        }
        var size = layout.CellSize;
        var spot = at + new Vector3(((hash >> 5) % 3 - 1) * size * 0.25f, 0f, size * 0.36f);
        var prop = parent.CreateChild("Prop");
        prop.Transform.LocalPosition = spot;
        switch ((hash >> 8) % 3)
        {
            case 0:
                Shapes.Cylinder(prop, "Barrel", new Vector3(0f, 0.32f, 0f), 0.5f, 0.64f, Palette.WoodDark);
                Shapes.Cylinder(prop, "Hoop", new Vector3(0f, 0.45f, 0f), 0.53f, 0.06f, palette.Grout);
                break;
            case 1:
                Shapes.Box(prop, "Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood, yaw: (hash % 40) - 20f);
                Shapes.Box(prop, "Lid", new Vector3(0f, 0.51f, 0f), new Vector3(0.52f, 0.04f, 0.52f), Palette.WoodDark, yaw: (hash % 40) - 20f);
                break;
            default:
                var bone = Color.FromHex("#E6DFCF");
                Shapes.Box(prop, "Bone", new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.07f, 0.08f), bone, yaw: hash % 180);
                Shapes.Box(prop, "Bone2", new Vector3(0.08f, 0.04f, 0.05f), new Vector3(0.35f, 0.07f, 0.07f), bone, yaw: (hash >> 4) % 180);
                Shapes.Sphere(prop, "Skull", new Vector3(-0.15f, 0.1f, -0.05f), 0.2f, bone);
                break;
        }
    }

    private static bool Walkable(DungeonLayout layout, int column, int row) =>
        column >= 0 && row >= 0 && column < layout.Columns && row < layout.Rows && layout[column, row] is not (DungeonCell.Void or DungeonCell.Wall);

    private static bool IsWall(DungeonLayout layout, int column, int row) =>
        column >= 0 && row >= 0 && column < layout.Columns && row < layout.Rows && layout[column, row] == DungeonCell.Wall;

    private static uint Hash(int column, int row)
    {
        var h = (uint)column * 73856093u ^ (uint)row * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }
}
