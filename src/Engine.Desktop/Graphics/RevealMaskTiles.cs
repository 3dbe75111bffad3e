using System.Numerics;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;
using EngineTexture = Delvehold.Engine.Rendering.Texture;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Cuts a flat reveal-mask surface (the fog over a dungeon) into tiles of its mask: tiles the mask clears
/// completely are left out, tiles of one mask value everywhere become plain quads of that opacity, and
/// only the tiles where the mask changes are drawn with the texture. Sampling a big mask texture over the
/// whole screen is the dearest thing a software rasteriser does in a frame, and the picture is the same.
/// </summary>
/// <remarks>
/// A tile's verdict looks as far past each edge as the shader's reads reach from a point inside it, so a
/// tile called uniform draws exactly what the texture would have drawn there and tiles meet without seams.
/// Values are compared as the bytes they are uploaded as.
/// </remarks>
internal sealed class RevealMaskTiles
{
    public const int TileTexels = 16;

    private const byte Clear = 255;

    private static readonly int Border = LitShader.RevealReach;

    private EngineMesh? mappedMesh;
    private int mappedVersion = -1;
    private bool mapped;
    private Vector3 origin;
    private Vector3 alongU;
    private Vector3 alongV;
    private bool flip;
    private Vector3 front;

    private Vector3 worldOrigin;
    private Vector3 worldU;
    private Vector3 worldV;
    private Vector3 worldFront;
    private bool doubleSided;
    private bool opaqueColour;
    private bool canHide;

    private EngineTexture? classified;
    private int classifiedVersion = -1;
    private int columns;
    private int rows;
    private float[] bandLow = Array.Empty<float>();
    private float[] bandHigh = Array.Empty<float>();
    private TileRect[] rects = new TileRect[256];
    private int rectCount;
    private byte[] tileLow = Array.Empty<byte>();
    private byte[] tileHigh = Array.Empty<byte>();
    private byte[] blockColumnLow = Array.Empty<byte>();
    private byte[] blockColumnHigh = Array.Empty<byte>();

    /// <summary>
    /// Reads the surface's mask and place for this frame; false when it is not a flat mesh mapped once
    /// over its whole texture, in which case it is drawn as it is and hides nothing.
    /// </summary>
    public bool Prepare(MeshRenderer renderer)
    {
        canHide = false;
        var material = renderer.Material!;
        var texture = material.MainTexture;
        if (texture == null || material.Lit || texture.Repeat || material.TextureScale != Vector2.One || material.TextureOffset != Vector2.Zero)
        {
            return false;
        }
        if (!Map(renderer.Mesh!))
        {
            return false;
        }
        Classify(texture);
        if (rectCount * 4 > MeshBatch.VertexCapacity)
        {
            return false;
        }
        var toWorld = renderer.Transform.LocalToWorldMatrix;
        worldOrigin = Vector3.Transform(origin, toWorld);
        worldU = Vector3.TransformNormal(alongU, toWorld);
        worldV = Vector3.TransformNormal(alongV, toWorld);
        // Where the mask is dark an opaque colour covers everything behind it; finding the spot behind a
        // point needs the two directions square to each other.
        worldFront = Vector3.TransformNormal(front, toWorld);
        doubleSided = material.DoubleSided;
        opaqueColour = ToByte(material.Color.A) == 255;
        canHide = opaqueColour && toWorld.GetDeterminant() > 0f
            && MathF.Abs(Vector3.Dot(worldU, worldV)) < 1e-4f * worldU.Length() * worldV.Length();
        return true;
    }

    /// <summary>
    /// Whether the surface prepared last covers the whole box as seen from <paramref name="eye"/>: the box
    /// lies behind it, and every line of sight to it crosses the surface where the mask is fully dark and
    /// the colour opaque, so what the box would draw ends up under the surface's colour anyway.
    /// </summary>
    public bool Hides(in Bounds bounds, Vector3 eye)
    {
        // Seen from behind, a one-sided surface is not drawn at all.
        if (!canHide || (!doubleSided && Vector3.Dot(worldFront, eye - worldOrigin) <= 0f))
        {
            return false;
        }
        var normal = Vector3.Cross(worldU, worldV);
        var toPlane = Vector3.Dot(normal, worldOrigin - eye);
        var uLength = worldU.LengthSquared();
        var vLength = worldV.LengthSquared();
        float uMin = float.MaxValue, uMax = float.MinValue, vMin = float.MaxValue, vMax = float.MinValue;
        var min = bounds.Min;
        var max = bounds.Max;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var sight = point - eye;
            var along = Vector3.Dot(normal, sight);
            if (MathF.Abs(along) < 1e-9f)
            {
                return false;
            }
            // The surface has to lie between the eye and the corner.
            var t = toPlane / along;
            if (t <= 0f || t >= 1f)
            {
                return false;
            }
            var onPlane = eye + sight * t - worldOrigin;
            var u = Vector3.Dot(onPlane, worldU) / uLength;
            var v = Vector3.Dot(onPlane, worldV) / vLength;
            uMin = MathF.Min(uMin, u);
            uMax = MathF.Max(uMax, u);
            vMin = MathF.Min(vMin, v);
            vMax = MathF.Max(vMax, v);
        }
        if (uMin < 0f || vMin < 0f || uMax > 1f || vMax > 1f)
        {
            return false;
        }
        var width = classified!.Width;
        var height = classified.Height;
        var x0 = Math.Min(columns - 1, (int)(uMin * width) / TileTexels);
        var x1 = Math.Min(columns - 1, (int)(uMax * width) / TileTexels);
        var y0 = Math.Min(rows - 1, (int)(vMin * height) / TileTexels);
        var y1 = Math.Min(rows - 1, (int)(vMax * height) / TileTexels);
        for (var ty = y0; ty <= y1; ty++)
        {
            for (var tx = x0; tx <= x1; tx++)
            {
                if (tileHigh[ty * columns + tx] != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Fills <paramref name="opaque"/> with the prepared surface's tiles of one mask value that leave it
    /// wholly opaque, <paramref name="uniform"/> with its other tiles of one value (white, at the opacity
    /// the mask leaves) and <paramref name="mixed"/> with the rest. Opaque ones may be drawn without
    /// blending: at full opacity it would give the surface's colour as it is.
    /// </summary>
    public void Fill(MeshBatch opaque, MeshBatch uniform, MeshBatch mixed)
    {
        var texture = classified!;
        var o = worldOrigin;
        var du = worldU;
        var dv = worldV;
        for (var i = 0; i < rectCount; i++)
        {
            ref readonly var rect = ref rects[i];
            var u0 = (float)(rect.X0 * TileTexels) / texture.Width;
            var u1 = (float)Math.Min(rect.X1 * TileTexels, texture.Width) / texture.Width;
            var v0 = (float)(rect.Y0 * TileTexels) / texture.Height;
            var v1 = (float)Math.Min(rect.Y1 * TileTexels, texture.Height) / texture.Height;
            var a = o + u0 * du + v0 * dv;
            var b = o + u1 * du + v0 * dv;
            var c = o + u1 * du + v1 * dv;
            var d = o + u0 * du + v1 * dv;
            // The mask shows the surface where it is dark: a uniform value leaves what the shader would.
            var opacity = rect.Uniform ? UniformOpacity(rect.Value) : (byte)255;
            var batch = !rect.Uniform ? mixed : opacity == 255 && opaqueColour ? opaque : uniform;
            batch.AddQuad(a, b, c, d, new Vector2(u0, v0), new Vector2(u1, v1), MeshBatch.White(opacity), flip);
        }
    }

    /// <summary>The rectangles of tiles <see cref="Fill"/> draws, as found from the last classification.</summary>
    internal ReadOnlySpan<TileRect> Rects => rects.AsSpan(0, rectCount);

    /// <summary>
    /// Gathers the tiles that are not clear into runs of alike tiles along each row, one quad each. Runs
    /// are not joined down the rows: a tall quad's long sides would meet the corners of the runs beside
    /// it, and where a corner falls on another quad's side the rasteriser can leave a pixel of neither.
    /// </summary>
    private void GatherRects()
    {
        rectCount = 0;
        for (var ty = 0; ty < rows; ty++)
        {
            var tx = 0;
            while (tx < columns)
            {
                var tile = ty * columns + tx;
                var low = tileLow[tile];
                var isUniform = low == tileHigh[tile];
                var end = tx + 1;
                while (end < columns && SameKind(ty * columns + end, isUniform, low))
                {
                    end++;
                }
                if (!isUniform || low != Clear)
                {
                    if (rectCount == rects.Length)
                    {
                        Array.Resize(ref rects, rects.Length * 2);
                    }
                    rects[rectCount++] = new TileRect { X0 = tx, X1 = end, Y0 = ty, Y1 = ty + 1, Uniform = isUniform, Value = isUniform ? low : (byte)0 };
                }
                tx = end;
            }
        }
    }

    private bool SameKind(int tile, bool uniform, byte value) =>
        uniform ? tileLow[tile] == value && tileHigh[tile] == value : tileLow[tile] != tileHigh[tile];

    /// <summary>Finds the affine map from texture coordinates to the mesh's points, if the mesh is flat and covers the texture once.</summary>
    private bool Map(EngineMesh mesh)
    {
        if (mesh == mappedMesh && mesh.Version == mappedVersion)
        {
            return mapped;
        }
        mappedMesh = mesh;
        mappedVersion = mesh.Version;
        mapped = TryMap(mesh);
        return mapped;
    }

    private bool TryMap(EngineMesh mesh)
    {
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        if (indices.Length < 3)
        {
            return false;
        }
        int i0 = indices[0], i1 = indices[1], i2 = indices[2];
        var e1 = uvs[i1] - uvs[i0];
        var e2 = uvs[i2] - uvs[i0];
        var det = e1.X * e2.Y - e2.X * e1.Y;
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }
        var p1 = positions[i1] - positions[i0];
        var p2 = positions[i2] - positions[i0];
        alongU = (p1 * e2.Y - p2 * e1.Y) / det;
        alongV = (p2 * e1.X - p1 * e2.X) / det;
        origin = positions[i0] - uvs[i0].X * alongU - uvs[i0].Y * alongV;
        flip = det < 0f;
        front = mesh.Normals[i0];
        var tolerance = 1e-4f * MathF.Max(1f, MathF.Max(alongU.Length(), alongV.Length()));
        for (var i = 0; i < positions.Length; i++)
        {
            var uv = uvs[i];
            if (uv.X < -1e-5f || uv.X > 1f + 1e-5f || uv.Y < -1e-5f || uv.Y > 1f + 1e-5f)
            {
                return false;
            }
            if (Vector3.Distance(origin + uv.X * alongU + uv.Y * alongV, positions[i]) > tolerance)
            {
                return false;
            }
        }
        // Covering the texture once means the triangles' areas in texture space add up to the whole square.
        var area = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = uvs[indices[t + 1]] - uvs[indices[t]];
            var b = uvs[indices[t + 2]] - uvs[indices[t]];
            var cross = a.X * b.Y - b.X * a.Y;
            if (cross * det <= 0f)
            {
                // A triangle turned the other way would fold the surface over itself.
                return false;
            }
            area += MathF.Abs(cross) * 0.5f;
        }
        return MathF.Abs(area - 1f) < 1e-3f;
    }

    /// <summary>Tiles across and down the mask classified last.</summary>
    internal (int Columns, int Rows) TileGrid => (columns, rows);

    /// <summary>The lowest and highest mask byte the reads of tile (<paramref name="tx"/>, <paramref name="ty"/>) meet.</summary>
    internal (byte Low, byte High) TileRange(int tx, int ty) => (tileLow[ty * columns + tx], tileHigh[ty * columns + tx]);

    /// <summary>The lowest and highest byte of the mask's red channel over each tile and the border its reads reach.</summary>
    /// <remarks>
    /// The fog's mask changes many times a second and this runs on the frame's thread, so it works down
    /// each band of rows first, a whole row of texels at a time in vector lanes, and only then across the
    /// band's columns: each texel is read about twice, not once for every window that holds it.
    /// </remarks>
    internal void Classify(EngineTexture texture)
    {
        if (texture == classified && texture.Version == classifiedVersion)
        {
            return;
        }
        classified = texture;
        classifiedVersion = texture.Version;
        var width = texture.Width;
        var height = texture.Height;
        columns = (width + TileTexels - 1) / TileTexels;
        rows = (height + TileTexels - 1) / TileTexels;
        if (bandLow.Length < width)
        {
            bandLow = new float[width];
            bandHigh = new float[width];
        }
        if (tileLow.Length < rows * columns)
        {
            tileLow = new byte[rows * columns];
            tileHigh = new byte[rows * columns];
        }
        if (texture.CurrentBytes is { } bytes)
        {
            ClassifyByBlocks(bytes);
            GatherRects();
            return;
        }
        var data = texture.Data;
        var channels = texture.Channels;
        var low = bandLow.AsSpan(0, width);
        var high = bandHigh.AsSpan(0, width);
        for (var ty = 0; ty < rows; ty++)
        {
            var from = Math.Max(0, ty * TileTexels - Border);
            var to = Math.Min(height, (ty + 1) * TileTexels + Border);
            BandMinMax(data, width, channels, from, to, low, high);
            for (var tx = 0; tx < columns; tx++)
            {
                var left = Math.Max(0, tx * TileTexels - Border);
                var right = Math.Min(width, (tx + 1) * TileTexels + Border);
                tileLow[ty * columns + tx] = ToByte(Min(low.Slice(left, right - left)));
                tileHigh[ty * columns + tx] = ToByte(Max(high.Slice(left, right - left)));
            }
        }
        GatherRects();
    }

    /// <summary>
    /// The verdicts from the ranges of the mask's blocks, made with the texture off the frame: a tile's range
    /// is the range of the blocks that hold the tile and its border. Where the border ends inside a block
    /// the range can come out a little wider than the texels' own, which may draw a tile with the texture
    /// that could have been a plain quad, but never calls one uniform or clear that is not.
    /// </summary>
    private void ClassifyByBlocks(TexelBytes bytes)
    {
        const int block = TexelBytes.BlockTexels;
        var across = bytes.BlocksAcross;
        if (blockColumnLow.Length < across)
        {
            blockColumnLow = new byte[across];
            blockColumnHigh = new byte[across];
        }
        for (var ty = 0; ty < rows; ty++)
        {
            // Each column of blocks over the tile row's band first, then a few of those per tile.
            var from = Math.Max(0, ty * TileTexels - Border) / block;
            var to = (Math.Min(bytes.Height, (ty + 1) * TileTexels + Border) + block - 1) / block;
            for (var bx = 0; bx < across; bx++)
            {
                byte l = 255, h = 0;
                for (var by = from; by < to; by++)
                {
                    l = Math.Min(l, bytes.BlockLow[by * across + bx]);
                    h = Math.Max(h, bytes.BlockHigh[by * across + bx]);
                }
                blockColumnLow[bx] = l;
                blockColumnHigh[bx] = h;
            }
            for (var tx = 0; tx < columns; tx++)
            {
                var left = Math.Max(0, tx * TileTexels - Border) / block;
                var right = (Math.Min(bytes.Width, (tx + 1) * TileTexels + Border) + block - 1) / block;
                byte l = 255, h = 0;
                for (var bx = left; bx < right; bx++)
                {
                    l = Math.Min(l, blockColumnLow[bx]);
                    h = Math.Max(h, blockColumnHigh[bx]);
                }
                tileLow[ty * columns + tx] = l;
                tileHigh[ty * columns + tx] = h;
            }
        }
    }

    /// <summary>Each column's lowest and highest red value over rows <paramref name="from"/> to <paramref name="to"/> (excluded).</summary>
    // Vector code is not compiled ahead, and the first fog would otherwise be classified by unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BandMinMax(float[] data, int width, int channels, int from, int to, Span<float> low, Span<float> high)
    {
        if (channels != 1)
        {
            for (var x = 0; x < width; x++)
            {
                var l = float.MaxValue;
                var h = float.MinValue;
                for (var y = from; y < to; y++)
                {
                    var value = data[(y * width + x) * channels];
                    l = MathF.Min(l, value);
                    h = MathF.Max(h, value);
                }
                low[x] = l;
                high[x] = h;
            }
            return;
        }
        data.AsSpan(from * width, width).CopyTo(low);
        data.AsSpan(from * width, width).CopyTo(high);
        var lanes = Vector<float>.Count;
        for (var y = from + 1; y < to; y++)
        {
            var row = data.AsSpan(y * width, width);
            var x = 0;
            for (; x + lanes <= width; x += lanes)
            {
                var values = new Vector<float>(row.Slice(x, lanes));
                Vector.Min(new Vector<float>(low.Slice(x, lanes)), values).CopyTo(low.Slice(x, lanes));
                Vector.Max(new Vector<float>(high.Slice(x, lanes)), values).CopyTo(high.Slice(x, lanes));
            }
            for (; x < width; x++)
            {
                low[x] = MathF.Min(low[x], row[x]);
                high[x] = MathF.Max(high[x], row[x]);
            }
        }
    }

    private static float Min(ReadOnlySpan<float> values)
    {
        var result = float.MaxValue;
        foreach (var value in values)
        {
            result = MathF.Min(result, value);
        }
        return result;
    }

    private static float Max(ReadOnlySpan<float> values)
    {
        var result = float.MinValue;
        foreach (var value in values)
        {
            result = MathF.Max(result, value);
        }
        return result;
    }

    /// <summary>The opacity the shader gives a mask of one value <paramref name="value"/> everywhere, as a byte.</summary>
    private static byte UniformOpacity(byte value) =>
        ToByte(1f - LitShader.EaseReveal(value / 255f));

    // The same rounding as the upload, so "all 255" here is "all 255" on the GPU.
    private static byte ToByte(float v) => TexelBytes.ToByte(v);
}
