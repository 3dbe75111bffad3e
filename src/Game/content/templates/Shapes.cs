using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Templates;

/// <summary>
/// Builds the world from primitives: a child object with a shared low-poly mesh, a scale and a colour.
/// Materials are shared per colour so a scene full of props uploads a handful of materials.
/// </summary>
public static class Shapes
{
    private static readonly Dictionary<(Color, bool, bool), Material> Materials = new();
    private static readonly object Gate = new();

    public static Material MaterialFor(Color color, bool lit = true, bool glow = false)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue((color, lit, glow), out var material))
            {
                material = new Material($"shape {color}", color, lit);
                if (glow)
                {
                    material.Emission = color * 0.6f;
                }
                if (color.A < 1f)
                {
                    material.Transparent = true;
                }
                Materials.Add((color, lit, glow), material);
            }
            return material;
        }
    }

    public static MeshRenderer Add(GameObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Color color,
        Vector3 eulerDegrees = default, bool glow = false)
    {
        var child = parent.CreateChild(name);
        child.Transform.LocalPosition = localPosition;
        child.Transform.LocalScale = scale;
        child.Transform.LocalRotation = MathUtil.Euler(eulerDegrees);
        return child.AddComponent<MeshRenderer>().Set(Primitives.Get(shape), MaterialFor(color, glow: glow));
    }

    /// <summary>A soft dark disc on the ground under an object, so it stands on the floor instead of floating.</summary>
    public static MeshRenderer BlobShadow(GameObject parent, float radius)
    {
        var blob = parent.CreateChild("Shadow");
        blob.Transform.LocalPosition = new Vector3(0f, 0.045f, 0f);
        blob.Transform.LocalScale = new Vector3(radius * 2f, 1f, radius * 2f);
        var renderer = blob.AddComponent<MeshRenderer>().Set(ShadowDisc, ShadowMaterial);
        renderer.CastShadows = false;
        return renderer;
    }

    // Only its top is ever seen: a disc, a quarter of the triangles of the flattened cylinder it replaces.
    private static readonly Mesh ShadowDisc = Primitives.Disc(0.5f, 12);

    private static readonly Material ShadowMaterial = new("Blob shadow", new Color(0.05f, 0.04f, 0.1f, 0.28f), lit: false) { Transparent = true };

    public static MeshRenderer Box(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color color, float yaw = 0f) =>
        Add(parent, name, PrimitiveShape.Box, localPosition, size, color, new Vector3(0f, yaw, 0f));

    /// <summary>A cylinder standing on its base: the height is along y, the diameter across.</summary>
    public static MeshRenderer Cylinder(GameObject parent, string name, Vector3 localPosition, float diameter, float height, Color color) =>
        Add(parent, name, PrimitiveShape.Cylinder, localPosition, new Vector3(diameter, height, diameter), color);

    public static MeshRenderer Sphere(GameObject parent, string name, Vector3 localPosition, float diameter, Color color, bool glow = false) =>
        Add(parent, name, PrimitiveShape.Sphere, localPosition, new Vector3(diameter), color, glow: glow);
}
