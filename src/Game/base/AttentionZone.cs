using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Tweening;

namespace CodeBase.World;

/// <summary>
/// Draws the eye to a floor zone: its border runs through a colour gradient, over and over. The border is
/// a ring lying on the floor, so it is a mesh with its own material rather than an interface image.
/// </summary>
public sealed class AttentionZone : Component
{
    public Gradient gradient = Gradient.Between(Color.White, Color.White);

    /// <summary>Seconds one pass through the gradient takes.</summary>
    public float gradientIntensity = 1f;

    public MeshRenderer? zoneBorder;

    private Material? material;
    private Tween cycle;
    private Action<Color>? apply;

    public Color CurrentColor => material?.Color ?? Color.White;

    protected override void OnEnable()
    {
        if (zoneBorder == null)
        {
            return;
        }
        material ??= zoneBorder.InstanceMaterial();
        apply ??= SetColor;
        cycle = World.GetSystem<TweenSystem>().ToGradient(this, gradient, apply, gradientIntensity).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
    }

    protected override void OnDisable() => cycle.Kill();

    protected override void OnDestroy() => cycle.Kill();

    private void SetColor(Color color)
    {
        if (material != null)
        {
            material.Color = color;
            material.Emission = color * 0.5f;
        }
    }
}
