using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn; possibly shared with other renderers.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the object darkens what lies behind it from the light (when the backend draws shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// The flat colour the parts of this (opaque) renderer hidden behind other opaque things show in,
    /// so a figure the player must follow stays visible as an outline shape; transparent black (the
    /// default) shows nothing.
    /// </summary>
    public Delvehold.Engine.Mathematics.Color Silhouette { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The mesh's bounds in world space; an empty box at the object when there is no mesh.</summary>
    public Bounds WorldBounds => Mesh == null
        ? new Bounds(Transform.Position, default)
        : Mesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    /// <summary>
    /// Gives this renderer its own copy of its material (once) and returns it, so a tint or flash
    /// changes this object only.
    /// </summary>
    public Material InstanceMaterial()
    {
        if (!ownsMaterial || Material == null)
        {
            Material = Material == null ? new Material(Name) : new Material(Material);
            ownsMaterial = true;
        }
        return Material;
    }

    /// <summary>Sets mesh and material in one call, for building objects in code.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        ownsMaterial = false;
        return this;
    }

    protected override void OnEnable() => World.GetSystem<RenderSettings>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSettings>().Unregister(this);
}
