using System.Numerics;

namespace Delvehold.Engine.UI;

/// <summary>
/// A viewport that moves its <see cref="Content"/> (a direct child) by dragging its background or by the
/// mouse wheel while the pointer is over it, keeping the content covering the viewport. Add a
/// <see cref="RectClip"/> to the same object so rows outside the viewport are hidden and unpressable.
/// </summary>
public sealed class ScrollRect : UiElement
{
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;

    public UiRect? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    protected override bool IsRaycastTarget => true;

    protected override bool HandlesPointer => true;

    /// <summary>Moves the content by a wheel's notches (positive shows what is above).</summary>
    public void Scroll(float notches)
    {
        if (Content == null || notches == 0f)
        {
            return;
        }
        var step = notches * ScrollSensitivity;
        MoveContentTo(Content.AnchoredPosition + new Vector2(Horizontal && !Vertical ? step : 0f, Vertical ? step : 0f));
    }

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        dragStartPointer = ScreenToLocal(screenPoint);
        dragStartContent = Content?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnDrag(Vector2 screenPoint)
    {
        var moved = ScreenToLocal(screenPoint) - dragStartPointer;
        MoveContentTo(dragStartContent + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f));
    }

    private void MoveContentTo(Vector2 anchoredPosition)
    {
        if (Content == null)
        {
            return;
        }
        Content.AnchoredPosition = anchoredPosition;
        var view = LocalRect;
        var rect = Content.ComputeRect(view, out _);
        Content.AnchoredPosition = anchoredPosition + new Vector2(
            Horizontal ? Correction(rect.X, rect.XMax, view.X, view.XMax) : 0f,
            Vertical ? Correction(rect.Y, rect.YMax, view.Y, view.YMax) : 0f);
    }

    /// <summary>The shift that brings the content back over the viewport; content smaller than the view sits at its start.</summary>
    private static float Correction(float min, float max, float viewMin, float viewMax)
    {
        if (max - min <= viewMax - viewMin || min > viewMin)
        {
            return viewMin - min;
        }
        return max < viewMax ? viewMax - max : 0f;
    }
}
