using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering;

/// <summary>A directional light, like the sun: it shines along its transform's forward axis from infinitely far.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Whether the light casts shadows when the backend draws them.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World.GetSystem<RenderSettings>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSettings>().Unregister(this);
}
