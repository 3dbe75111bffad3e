using System.Numerics;
using Raylib_cs;
using EngineColor = Delvehold.Engine.Mathematics.Color;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Many small meshes of one kind of surface drawn as one: each frame their vertices are placed in the world
/// and painted with their material's colour on the CPU, written into one dynamic GPU mesh, and drawn in a
/// single call. A software rasteriser spends far more on each draw call than on the few vertices of a
/// limb or a wall block, so a crowd of parts costs a handful of calls instead of hundreds.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Vertices a batch holds; meshes bigger than a share of it are drawn on their own.</summary>
    public const int VertexCapacity = 16384;

    public const int IndexCapacity = VertexCapacity * 3;

    // raylib's buffer slots of a mesh.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private Mesh gpu;
    private int vertexCount;
    private int indexCount;
    private bool textured;
    private bool uploaded;

    public MeshBatch()
    {
        gpu = new Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        // raylib frees these with its own allocator when the mesh is unloaded.
        gpu.Vertices = (float*)Raylib.MemAlloc(VertexCapacity * 3 * sizeof(float));
        gpu.Normals = (float*)Raylib.MemAlloc(VertexCapacity * 3 * sizeof(float));
        gpu.TexCoords = (float*)Raylib.MemAlloc(VertexCapacity * 2 * sizeof(float));
        gpu.Colors = (byte*)Raylib.MemAlloc(VertexCapacity * 4);
        gpu.Indices = (ushort*)Raylib.MemAlloc(IndexCapacity * sizeof(ushort));
        // Its GPU buffers are made at its first draw, on the frame's thread: a batch may be filled on another.
    }

    public bool IsEmpty => indexCount == 0;

    /// <summary>Triangles added since the last draw.</summary>
    public int TriangleCount => indexCount / 3;

    /// <summary>Whether a mesh is small enough to share a batch at all.</summary>
    public static bool Fits(EngineMesh mesh) => mesh.VertexCount <= VertexCapacity / 8 && mesh.Indices.Length <= IndexCapacity / 8;

    public bool HasRoomFor(EngineMesh mesh) => vertexCount + mesh.VertexCount <= VertexCapacity && indexCount + mesh.Indices.Length <= IndexCapacity;

    /// <summary>
    /// Adds <paramref name="mesh"/> placed by <paramref name="toWorld"/> and tinted by <paramref name="tint"/>; check
    /// <see cref="HasRoomFor"/> first. Given <paramref name="cullFrom"/>, the triangles that plainly turn their backs
    /// on that eye are left out, which the rasteriser would cull anyway.
    /// </summary>
    /// <remarks>
    /// The software rasteriser shades every vertex a draw's triangles use and sets up every triangle
    /// before it culls one, on the frame's own thread; on the closed shapes batches hold (limbs, heads,
    /// blocks) about half of them face away. Triangles seen nearly edge-on are kept and left to its test,
    /// so the picture does not change.
    /// </remarks>
    public void Add(EngineMesh mesh, in Matrix4x4 toWorld, EngineColor tint, Vector3? cullFrom = null)
    {
        var cull = cullFrom.HasValue;
        var eye = cullFrom.GetValueOrDefault();
        var first = vertexCount;
        // Normals go through the inverse transpose, so a squashed box still lights by its true faces.
        var toWorldNormal = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var plain = Pack(tint);
        var position = gpu.Vertices + first * 3;
        var normal = gpu.Normals + first * 3;
        var color = (uint*)gpu.Colors + first;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], toWorld);
            var n = Vector3.TransformNormal(normals[i], toWorldNormal);
            var length = n.Length();
            n = length > 1e-12f ? n / length : Vector3.UnitY;
            position[0] = p.X;
            position[1] = p.Y;
            position[2] = p.Z;
            normal[0] = n.X;
            normal[1] = n.Y;
            normal[2] = n.Z;
            position += 3;
            normal += 3;
            *color++ = colors == null ? plain : Pack(colors[i] * tint);
        }
        // A mirroring transform turns clockwise corners anticlockwise; swapping two keeps the fronts outside.
        var mirrored = toWorld.GetDeterminant() < 0f;
        var source = mesh.Indices;
        var index = gpu.Indices + indexCount;
        var written = 0;
        var placed = (Vector3*)(gpu.Vertices + first * 3);
        for (var t = 0; t < source.Length; t += 3)
        {
            var a = source[t];
            var b = source[mirrored ? t + 2 : t + 1];
            var c = source[mirrored ? t + 1 : t + 2];
            if (cull && TurnsAway(placed[a], placed[b], placed[c], eye))
            {
                continue;
            }
            index[0] = (ushort)(first + a);
            index[1] = (ushort)(first + b);
            index[2] = (ushort)(first + c);
            index += 3;
            written += 3;
        }
        vertexCount += positions.Length;
        indexCount += written;
    }

    /// <summary>
    /// Whether the triangle's front (the side its corners turn clockwise around, as the engine's meshes
    /// face) points away from <paramref name="eye"/> by more than a sliver of an angle.
    /// </summary>
    internal static bool TurnsAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var face = EngineMesh.FaceNormal(a, b, c);
        var toEye = eye - a;
        var facing = Vector3.Dot(face, toEye);
        // Compared squared, so no root is taken: away by more than about a tenth of a degree.
        return facing < 0f && facing * facing > CullMargin * face.LengthSquared() * toEye.LengthSquared();
    }

    // sin² of the angle below which a triangle counts as edge-on: (0.002)².
    private const float CullMargin = 4e-6f;

    /// <summary>
    /// Adds a flat quad of one colour: corners <paramref name="a"/> to <paramref name="d"/> in order, with
    /// texture coordinates from <paramref name="uvA"/> at <paramref name="a"/> to <paramref name="uvC"/>
    /// at <paramref name="c"/>; <paramref name="flip"/> reverses the corners' turn.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvC, uint color, bool flip)
    {
        var first = vertexCount;
        Corner(first, a, new Vector2(uvA.X, uvA.Y), color);
        Corner(first + 1, b, new Vector2(uvC.X, uvA.Y), color);
        Corner(first + 2, c, uvC, color);
        Corner(first + 3, d, new Vector2(uvA.X, uvC.Y), color);
        var index = gpu.Indices + indexCount;
        index[0] = (ushort)first;
        index[1] = (ushort)(first + (flip ? 2 : 1));
        index[2] = (ushort)(first + (flip ? 1 : 2));
        index[3] = (ushort)first;
        index[4] = (ushort)(first + (flip ? 3 : 2));
        index[5] = (ushort)(first + (flip ? 2 : 3));
        vertexCount += 4;
        indexCount += 6;
        textured = true;
    }

    public bool HasRoomForQuad => vertexCount + 4 <= VertexCapacity && indexCount + 6 <= IndexCapacity;

    /// <summary>Sends what was added since the last draw and draws it in world space; then starts empty.</summary>
    public void Draw(RlMaterial material)
    {
        if (indexCount == 0)
        {
            return;
        }
        if (!uploaded)
        {
            Raylib.UploadMesh(ref gpu, true);
            uploaded = true;
        }
        Raylib.UpdateMeshBuffer(gpu, PositionBuffer, gpu.Vertices, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, NormalBuffer, gpu.Normals, vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, ColorBuffer, gpu.Colors, vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(gpu, IndexBuffer, gpu.Indices, indexCount * sizeof(ushort), 0);
        if (textured)
        {
            Raylib.UpdateMeshBuffer(gpu, TexCoordBuffer, gpu.TexCoords, vertexCount * 2 * sizeof(float), 0);
        }
        var used = gpu;
        used.VertexCount = vertexCount;
        used.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        vertexCount = 0;
        indexCount = 0;
        textured = false;
    }

    public void Dispose() => Raylib.UnloadMesh(gpu);

    private void Corner(int vertex, Vector3 p, Vector2 uv, uint color)
    {
        var position = gpu.Vertices + vertex * 3;
        position[0] = p.X;
        position[1] = p.Y;
        position[2] = p.Z;
        var normal = gpu.Normals + vertex * 3;
        normal[0] = 0f;
        normal[1] = 1f;
        normal[2] = 0f;
        gpu.TexCoords[vertex * 2] = uv.X;
        gpu.TexCoords[vertex * 2 + 1] = uv.Y;
        ((uint*)gpu.Colors)[vertex] = color;
    }

    /// <summary>White with the given opacity, in the vertex colour layout.</summary>
    public static uint White(byte alpha) => 0x00FFFFFFu | ((uint)alpha << 24);

    // Little-endian RGBA bytes, as raylib's colour buffer holds them.
    private static uint Pack(EngineColor c) =>
        ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);

    private static uint ToByte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
