using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.UI;

/// <summary>
/// Where an interface object sits inside its parent's rect. Interface space has its origin at the top
/// left with y pointing down, like the window: anchor (0, 0) is the parent's top-left corner, (1, 1) its
/// bottom-right. The object's rect spans from the anchor points (min and max), grown by
/// <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the
/// anchors' point at the pivot's fraction. Objects without a UiRect fill their parent's rect.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rect from the last layout, in canvas units relative to the canvas's top-left corner (scale not applied).</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>The rect from the last layout in window pixels, scale applied.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Size once laid out, in canvas units.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors at one point of the parent (pivot there too) with a fixed size and an offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>The rect this object takes inside <paramref name="parent"/>, both in the same units.</summary>
    public Rect ComputeRect(Rect parent, out Vector2 pivotPoint)
    {
        var anchorMin = parent.Position + parent.Size * AnchorMin;
        var anchorMax = parent.Position + parent.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var corner = pivotPoint - size * Pivot;
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }
}
