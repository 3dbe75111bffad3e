using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>
/// Something big enough to hide the hero from the camera (a wall, a pillar, a room's wall): while it
/// stands between the camera and the hero or a recruit, <see cref="OccluderSet"/> fades it to see-through.
/// </summary>
public sealed class Occluder : Component
{
    public readonly List<MeshRenderer> renderers = new();

    /// <summary>Set for one that moves; a still one works its box out once.</summary>
    public bool moves;

    private Material?[] solid = Array.Empty<Material?>();
    private Bounds cachedBounds;
    private bool boundsKnown;
    private bool anyShown;
    private Material?[] faded = Array.Empty<Material?>();

    /// <summary>How much of it shows: 1 solid, down to the set's faded opacity.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Whether it stood in a line of sight the last time it was looked at.</summary>
    public bool InTheWay { get; internal set; }

    /// <summary>Takes every renderer under the object.</summary>
    public static Occluder Mark(GameObject obj)
    {
        var occluder = obj.GetComponent<Occluder>() ?? obj.AddComponent<Occluder>();
        occluder.renderers.Clear();
        occluder.renderers.AddRange(obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        return occluder;
    }

    /// <summary>The box round all its renderers, or false when none shows.</summary>
    public bool TryGetBounds(out Bounds bounds)
    {
        if (!boundsKnown || moves)
        {
            anyShown = Measure(out cachedBounds);
            boundsKnown = true;
        }
        bounds = cachedBounds;
        return anyShown;
    }

    private bool Measure(out Bounds bounds)
    {
        bounds = default;
        var any = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh == null || !renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var b = renderer.WorldBounds;
            bounds = any ? Bounds.FromMinMax(System.Numerics.Vector3.Min(bounds.Min, b.Min), System.Numerics.Vector3.Max(bounds.Max, b.Max)) : b;
            any = true;
        }
        return any;
    }

    internal void SetOpacity(float opacity)
    {
        if (opacity == Opacity)
        {
            return;
        }
        Opacity = opacity;
        if (solid.Length != renderers.Count)
        {
            solid = new Material?[renderers.Count];
            faded = new Material?[renderers.Count];
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Material == null)
            {
                continue;
            }
            if (opacity >= 1f)
            {
                if (solid[i] != null)
                {
                    renderer.Material = solid[i];
                }
                continue;
            }
            if (renderer.Material != faded[i])
            {
                solid[i] = renderer.Material;
                // Made once per renderer and kept: a fade in and out every few steps must not allocate.
                faded[i] ??= new Material(solid[i]!) { Transparent = true };
                renderer.Material = faded[i];
            }
            var color = solid[i]!.Color;
            faded[i]!.Color = color.WithAlpha(color.A * opacity);
        }
    }

    protected override void OnEnable()
    {
        boundsKnown = false;
        World.GetSystem<OccluderSet>().Add(this);
    }

    protected override void OnDisable()
    {
        World.GetSystem<OccluderSet>().Remove(this);
        SetOpacity(1f);
    }
}
