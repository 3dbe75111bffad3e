using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// Tints the graphic it sits on with two colours blended along a direction (<see cref="angle"/> in degrees,
/// 0 runs left to right, 90 bottom to top). With <see cref="ignoreRatio"/> the direction is taken on a
/// square, so a wide bar gets the same diagonal look as a square button.
/// </summary>
public class UIGradient : Component
{
    public Color color1 = Color.White;
    public Color color2 = Color.Black;
    public float angle;
    public bool ignoreRatio = true;

    protected override void LateUpdate() => Apply();

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (Target() is { } graphic)
        {
            graphic.VertexColors = null;
        }
    }

    /// <summary>The graphic the gradient tints.</summary>
    protected virtual Graphic? Target() => GetComponent<Graphic>();

    public void Apply()
    {
        var graphic = Target();
        if (graphic == null)
        {
            return;
        }
        var rect = graphic.LocalRect;
        var aspect = ignoreRatio || rect.Height <= 0f ? 1f : rect.Width / rect.Height;
        var radians = angle * MathUtil.Deg2Rad;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        graphic.VertexColors = new CornerColors(
            At(-0.5f, 0.5f, aspect, direction),
            At(0.5f, 0.5f, aspect, direction),
            At(0.5f, -0.5f, aspect, direction),
            At(-0.5f, -0.5f, aspect, direction));
    }

    /// <summary>The colour at a corner given in centred units, y up.</summary>
    private Color At(float x, float y, float aspect, Vector2 direction)
    {
        var along = Vector2.Dot(new Vector2(x * aspect, y), direction);
        var extent = MathF.Abs(0.5f * aspect * direction.X) + MathF.Abs(0.5f * direction.Y);
        var t = extent <= 0f ? 0.5f : (along / extent + 1f) * 0.5f;
        return Color.Lerp(color1, color2, t);
    }
}
