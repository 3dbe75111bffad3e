using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Cuts a flat reveal-mask surface (the fog over a dungeon) into tiles of its mask: tiles the mask clears
/// completely are left out, tiles of one mask value everywhere become plain quads of that opacity, and
/// only the tiles where the mask changes are drawn with the texture. Sampling a big mask texture over the
/// whole screen is the dearest thing a software rasteriser does in a frame, and the picture is the same.
/// </summary>
/// <remarks>
/// Tiles are told apart by the mask as it is shown, softened (<see cref="RevealEdge"/>). A tile's verdict
/// looks as far past each edge as a point inside it reads, so a tile called uniform draws exactly what the
/// texture would have drawn there and tiles meet without seams. Values are compared as the bytes they are
/// uploaded as.
/// </remarks>
internal sealed class RevealMaskTiles
{
    /// <summary>A tile is two of the mask's blocks across and down.</summary>
    public const int TileTexels = 2 * TexelBytes.BlockTexels;

    private const byte Clear = 255;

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

    private TexelBytes? classified;
    private int classifiedVersion = -1;
    private int columns;
    private int rows;
    private TileRect[] rects = new TileRect[256];
    private int rectCount;
    private byte[] tileLow = Array.Empty<byte>();
    private byte[] tileHigh = Array.Empty<byte>();

    /// <summary>
    /// Reads the surface's mask (softened, from <paramref name="resources"/>) and place for this frame;
    /// false when it is not a flat mesh mapped once over its whole texture, in which case it is drawn as it
    /// is and hides nothing.
    /// </summary>
    public bool Prepare(MeshRenderer renderer, GpuResources resources)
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
        Classify(resources.RevealBytes(texture));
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
        opaqueColour = TexelBytes.ToByte(material.Color.A) == 255;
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

    /// <summary>
    /// The lowest and highest byte of the softened mask over each tile and the texel around it, which is
    /// what a point inside it reads: a tile is two blocks of the mask each way, and each block's range
    /// takes in the texel around it already.
    /// </summary>
    internal void Classify(TexelBytes bytes)
    {
        if (bytes == classified && bytes.Version == classifiedVersion)
        {
            return;
        }
        classified = bytes;
        classifiedVersion = bytes.Version;
        columns = (bytes.Width + TileTexels - 1) / TileTexels;
        rows = (bytes.Height + TileTexels - 1) / TileTexels;
        if (tileLow.Length < rows * columns)
        {
            tileLow = new byte[rows * columns];
            tileHigh = new byte[rows * columns];
        }
        var across = bytes.BlocksAcross;
        for (var ty = 0; ty < rows; ty++)
        {
            var by1 = Math.Min(bytes.BlocksDown, 2 * ty + 2);
            for (var tx = 0; tx < columns; tx++)
            {
                var bx1 = Math.Min(across, 2 * tx + 2);
                byte l = 255, h = 0;
                for (var by = 2 * ty; by < by1; by++)
                {
                    for (var bx = 2 * tx; bx < bx1; bx++)
                    {
                        l = Math.Min(l, bytes.BlockLow[by * across + bx]);
                        h = Math.Max(h, bytes.BlockHigh[by * across + bx]);
                    }
                }
                tileLow[ty * columns + tx] = l;
                tileHigh[ty * columns + tx] = h;
            }
        }
        GatherRects();
    }

    /// <summary>The opacity the shader gives a mask of one value <paramref name="value"/> everywhere, as a byte.</summary>
    private static byte UniformOpacity(byte value) =>
        TexelBytes.ToByte(1f - RevealEdge.Ease(value / 255f));
}
