using System.Numerics;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// Triangle geometry a backend can draw: per-vertex positions, normals, texture coordinates and optional
/// colours, and three indices per triangle. A triangle's front is the side from which its corners run
/// clockwise (the usual rule of a left-handed world); the back is culled. Whoever edits the arrays in
/// place calls <see cref="MarkChanged"/> so the backend uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours multiplied into the material's colour, or null for white.</summary>
    public Color[]? Colors { get; private set; }

    public int[] Indices { get; private set; } = Array.Empty<int>();

    public Bounds Bounds { get; private set; }

    /// <summary>Grows on every change; a backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The same shape with fewer triangles, which a backend may draw instead where this mesh's facets
    /// would be too small on screen to tell apart (a fist or an eye across the room); null for none.
    /// </summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>How far, in the mesh's own units, <see cref="Coarser"/>'s facets stray from the true shape at most.</summary>
    public float CoarserDeviation { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Replaces the geometry. Normals and uvs may be null (normals are then computed from the triangles,
    /// uvs are zero). Every array given must have one entry per position.
    /// </summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Check(positions.Length, normals?.Length, "normals");
        Check(positions.Length, uvs?.Length, "uvs");
        Check(positions.Length, colors?.Length, "colours");
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles");
        }
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"mesh '{Name}': index {indices[i]} at {i} is outside the {positions.Length} vertices");
            }
        }
        Positions = positions;
        Indices = indices;
        Uvs = uvs ?? new Vector2[positions.Length];
        Colors = colors;
        if (normals == null)
        {
            Normals = new Vector3[positions.Length];
            RecalculateNormals();
        }
        else
        {
            Normals = normals;
        }
        MarkChanged();
    }

    /// <summary>
    /// Gives the mesh a coarser version of its shape whose facets stray at most <paramref name="deviation"/>
    /// (in mesh units) from the true surface; it may have a coarser one of its own.
    /// </summary>
    public void SetCoarser(Mesh coarser, float deviation)
    {
        if (!(deviation >= 0f) || float.IsInfinity(deviation))
        {
            throw new ArgumentOutOfRangeException(nameof(deviation), deviation, $"mesh '{Name}': a coarser mesh's deviation must be finite and at least 0");
        }
        for (var level = coarser; level != null; level = level.Coarser)
        {
            if (level == this)
            {
                throw new ArgumentException($"mesh '{Name}' cannot be its own coarser version, directly or through '{coarser.Name}'", nameof(coarser));
            }
        }
        Coarser = coarser;
        CoarserDeviation = deviation;
    }

    /// <summary>Sets (or with null removes) the vertex colours.</summary>
    public void SetColors(Color[]? colors)
    {
        Check(Positions.Length, colors?.Length, "colours");
        Colors = colors;
        MarkChanged();
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        var colors = Colors ?? new Color[Positions.Length];
        Array.Fill(colors, color);
        SetColors(colors);
    }

    /// <summary>Call after editing the arrays in place: bounds are recomputed and the version grows.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (var t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = FaceNormal(Positions[a], Positions[b], Positions[c]);
            Normals[a] += face;
            Normals[b] += face;
            Normals[c] += face;
        }
        for (var i = 0; i < Normals.Length; i++)
        {
            Normals[i] = MathUtil.NormalizeSafe(Normals[i]);
        }
    }

    /// <summary>
    /// The face normal of a clockwise-front triangle, scaled by twice its area. In a left-handed world the
    /// cross product of the edges already points out of the clockwise side.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        for (var i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private void Check(int expected, int? actual, string what)
    {
        if (actual.HasValue && actual.Value != expected)
        {
            throw new ArgumentException($"mesh '{Name}': {actual.Value} {what} for {expected} positions");
        }
    }
}
