using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>
/// Merges many meshes into one, each placed by its own transform and painted with its own colour (baked
/// into the vertex colours), so static level geometry made of hundreds of boxes costs one draw.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int PartCount { get; private set; }

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var first = positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            normals.Add(MathUtil.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            uvs.Add(mesh.Uvs[i]);
            colors.Add(mesh.Colors == null ? tint : mesh.Colors[i] * tint);
        }
        // A mirroring transform turns clockwise corners anticlockwise; swap two to keep the fronts outside.
        var mirrored = transform.GetDeterminant() < 0f;
        var source = mesh.Indices;
        for (var t = 0; t < source.Length; t += 3)
        {
            indices.Add(first + source[t]);
            indices.Add(first + source[mirrored ? t + 2 : t + 1]);
            indices.Add(first + source[mirrored ? t + 1 : t + 2]);
        }
        PartCount++;
    }

    public void Add(Mesh mesh, Matrix4x4 transform) => Add(mesh, transform, Color.White);

    public Mesh Build(string name = "Combined")
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return mesh;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        PartCount = 0;
    }

    /// <summary>
    /// Merges the enabled renderers below <paramref name="root"/> (not the root's own) whose materials are
    /// opaque and untextured into one renderer on a new child of the root, drawn with
    /// <paramref name="material"/>; each part keeps its material's colour. The merged renderers are
    /// disabled. Returns the new renderer, or null when nothing qualified.
    /// </summary>
    public static MeshRenderer? CombineChildren(GameObject root, Material material)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found);
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var combiner = new MeshCombiner();
        foreach (var renderer in found)
        {
            if (renderer.GameObject == root || !renderer.IsActiveAndEnabled || renderer.Mesh == null
                || renderer.Material is not { Transparent: false, MainTexture: null } partMaterial)
            {
                continue;
            }
            combiner.Add(renderer.Mesh, renderer.Transform.LocalToWorldMatrix * toRoot, partMaterial.Color);
            renderer.Enabled = false;
        }
        if (combiner.PartCount == 0)
        {
            return null;
        }
        var name = root.Name + " (combined)";
        return root.CreateChild(name).AddComponent<MeshRenderer>().Set(combiner.Build(name), material);
    }
}
