using Delvehold.Engine.Core;

namespace CodeBase.CommonCode;

/// <summary>Marks a figure the player must always see (the hero, a recruit): what stands between it and the camera fades.</summary>
public sealed class KeptInView : Component
{
    /// <summary>Heights over the figure's feet that the camera should see.</summary>
    public float[] heights = { 0.3f, 1.0f, 1.8f };

    protected override void OnEnable() => World.GetSystem<OccluderSet>().Add(this);

    protected override void OnDisable() => World.GetSystem<OccluderSet>().Remove(this);
}
