using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Tweening;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The ring round a floor zone that fills while the hero waits in it. It lies on the floor, so it is four
/// bars of mesh rather than an interface image: the fill runs clockwise round the square from its
/// top-left corner, each bar growing out of the corner where the previous one ended.
/// </summary>
public sealed class ZoneBorder : Component
{
    /// <summary>The four bars in fill order: far side (left to right), right side, near side, left side.</summary>
    public readonly MeshRenderer?[] sides = new MeshRenderer?[4];

    /// <summary>Half the edge of the square the bars run along, in the zone's units.</summary>
    public float halfSize = 1f;

    public float thickness = 0.12f;
    public float height = 0.03f;

    private float fillAmount = -1f;
    private Func<float>? getFill;
    private Action<float>? setFill;

    public float FillAmount
    {
        get => MathF.Max(fillAmount, 0f);
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == fillAmount)
            {
                return;
            }
            fillAmount = clamped;
            Layout();
        }
    }

    /// <summary>Fills (or empties) the ring to <paramref name="end"/> over <paramref name="duration"/>; keyed to this border.</summary>
    public Tween TweenFill(float end, float duration) =>
        World.GetSystem<TweenSystem>().To(this, getFill ??= () => FillAmount, setFill ??= v => FillAmount = v, end, duration).SetEase(Ease.Linear);

    public int KillTweens() => World.GetSystem<TweenSystem>().Kill(this);

    protected override void Awake()
    {
        if (fillAmount < 0f)
        {
            FillAmount = 0f;
        }
    }

    protected override void OnDestroy() => KillTweens();

    private void Layout()
    {
        var edge = halfSize * 2f;
        var run = fillAmount * 4f;
        for (var i = 0; i < sides.Length; i++)
        {
            var side = sides[i];
            if (side == null)
            {
                continue;
            }
            var part = Math.Clamp(run - i, 0f, 1f);
            side.Enabled = part > 0f;
            if (part <= 0f)
            {
                continue;
            }
            var (start, direction) = Corner(i);
            var length = edge * part;
            var t = side.Transform;
            t.LocalPosition = start + direction * (length * 0.5f) + new Vector3(0f, height * 0.5f, 0f);
            var alongX = MathF.Abs(direction.X) > 0.5f;
            t.LocalScale = alongX ? new Vector3(length + thickness, height, thickness) : new Vector3(thickness, height, length + thickness);
        }
    }

    private (Vector3 Start, Vector3 Direction) Corner(int side) => side switch
    {
        0 => (new Vector3(-halfSize, 0f, halfSize), Vector3.UnitX),
        1 => (new Vector3(halfSize, 0f, halfSize), -Vector3.UnitZ),
        2 => (new Vector3(halfSize, 0f, -halfSize), -Vector3.UnitX),
        _ => (new Vector3(-halfSize, 0f, -halfSize), Vector3.UnitZ),
    };
}
