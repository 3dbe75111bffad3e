using System.Numerics;
using Raylib_cs;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>Copies engine meshes into raylib meshes, splitting any that need more than 16-bit indices.</summary>
internal static unsafe class MeshUploader
{
    public const int MaxVerticesPerPart = ushort.MaxValue;

    public static GpuMesh Upload(EngineMesh mesh)
    {
        var parts = new List<Mesh>();
        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            parts.Add(UploadPart(mesh, mesh.Indices, 0, mesh.Indices.Length, null));
        }
        else
        {
            SplitAndUpload(mesh, parts);
        }
        return new GpuMesh(parts.ToArray(), mesh.Version);
    }

    /// <summary>
    /// Walks the triangles in order, starting a new part whenever the next triangle would bring its
    /// vertex count past what 16-bit indices can address.
    /// </summary>
    private static void SplitAndUpload(EngineMesh mesh, List<Mesh> parts)
    {
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(mesh.Indices[t + k]))
                {
                    fresh++;
                }
            }
            if (remap.Count + fresh > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(mesh, local.ToArray(), 0, local.Count, order));
                remap.Clear();
                local.Clear();
                order.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var source = mesh.Indices[t + k];
                if (!remap.TryGetValue(source, out var index))
                {
                    index = order.Count;
                    remap.Add(source, index);
                    order.Add(source);
                }
                local.Add(index);
            }
        }
        if (local.Count > 0)
        {
            parts.Add(UploadPart(mesh, local.ToArray(), 0, local.Count, order));
        }
    }

    /// <summary>Uploads vertices <paramref name="vertices"/> (all when null) and the given triangle indices.</summary>
    private static Mesh UploadPart(EngineMesh mesh, int[] indices, int start, int count, List<int>? vertices)
    {
        var vertexCount = vertices?.Count ?? mesh.VertexCount;
        var part = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = count / 3,
        };
        // raylib frees these with its own allocator when the mesh is unloaded.
        part.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        part.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        part.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        part.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        var colors = mesh.Colors;
        if (colors != null)
        {
            part.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        }
        for (var i = 0; i < vertexCount; i++)
        {
            var source = vertices == null ? i : vertices[i];
            Write3(part.Vertices, i, mesh.Positions[source]);
            Write3(part.Normals, i, mesh.Normals[source]);
            part.TexCoords[i * 2] = mesh.Uvs[source].X;
            // Texels are uploaded bottom row first, so v = 0 (the bottom) is GL's first row as it is.
            part.TexCoords[i * 2 + 1] = mesh.Uvs[source].Y;
            if (colors != null)
            {
                var c = colors[source];
                part.Colors[i * 4] = ToByte(c.R);
                part.Colors[i * 4 + 1] = ToByte(c.G);
                part.Colors[i * 4 + 2] = ToByte(c.B);
                part.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (var i = 0; i < count; i++)
        {
            part.Indices[i] = (ushort)indices[start + i];
        }
        Raylib.UploadMesh(ref part, false);
        return part;
    }

    private static void Write3(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[index * 3 + 1] = v.Y;
        target[index * 3 + 2] = v.Z;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
