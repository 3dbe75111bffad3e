using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>
/// Marks a figure the player must always see (the hero, a recruit): what stands between it and the camera
/// fades, and whatever still covers it shows the figure's outline shape in <see cref="silhouette"/>.
/// </summary>
public sealed class KeptInView : Component
{
    /// <summary>Heights over the figure's feet that the camera should see.</summary>
    public float[] heights = { 0.3f, 1.0f, 1.8f };

    /// <summary>The figure's body; null takes the child named "Model", or else the whole object.</summary>
    public Transform? figure;

    public Color silhouette = new(0.55f, 0.85f, 1f, 0.55f);

    private readonly List<MeshRenderer> renderers = new();

    protected override void OnEnable() => World.GetSystem<OccluderSet>().Add(this);

    protected override void Start()
    {
        var body = figure ?? Transform.Find("Model") ?? Transform;
        body.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (var i = 0; i < renderers.Count; i++)
        {
            // Only solid parts: a halo or a shadow disc has no outline to show.
            if (renderers[i].Material is { Transparent: false })
            {
                renderers[i].Silhouette = silhouette;
            }
        }
    }

    protected override void OnDisable() => World.GetSystem<OccluderSet>().Remove(this);
}
