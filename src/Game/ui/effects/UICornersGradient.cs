/*
 * Writes four corner colours into the graphic's VertexColors on enable and again every frame, and
 * clears them on disable. Subclasses redirect it by overriding Target.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>Tints the graphic it sits on with a colour per corner.</summary>
public class UICornersGradient : Component
{
    public Color topLeftColor = Color.White;
    public Color topRightColor = Color.White;
    public Color bottomRightColor = Color.White;
    public Color bottomLeftColor = Color.White;

    protected override void OnEnable() => Apply();

    /// <summary>
    /// Repeating this each frame lets colours changed at run time show without a call to Apply.
    /// </summary>
    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (Target() is { } graphic)
        {
            // Removes the tint, which would otherwise outlast the disabled component.
            graphic.VertexColors = null;
        }
    }

    /// <summary>The graphic the gradient tints.</summary>
    protected virtual Graphic? Target() => GetComponent<Graphic>();

    public void Apply()
    {
        if (Target() is { } graphic)
        {
            graphic.VertexColors = new CornerColors(topLeftColor, topRightColor, bottomRightColor, bottomLeftColor);
        }
    }
}
