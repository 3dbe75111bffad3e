using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.UI;

/// <summary>
/// A component the interface lays out, draws or sends the pointer to: graphics, buttons, toggles, sliders,
/// the joystick. It takes its rect from its object's <see cref="UiRect"/> (or its parent's when it has
/// none); the <see cref="UiSystem"/> refreshes the layout values below each frame.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>The element's rect in window pixels, from the last layout.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>The element's rect in the units of its canvas (reference pixels for a screen canvas), from the last layout.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>The root canvas it was last laid out under.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Product of the alphas of the enabled groups above it.</summary>
    public float GroupAlpha { get; private set; } = 1f;

    public bool GroupInteractable { get; private set; } = true;

    public bool GroupBlocksRaycasts { get; private set; } = true;

    /// <summary>The pointer is over this element (and nothing above it catches the pointer).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press began on this element and has not ended yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Window pixels per local unit on each axis (canvas scale times every scale above).</summary>
    public Vector2 LayoutScale { get; private set; } = Vector2.One;

    internal Vector2 LayoutOffset { get; private set; }

    internal bool HasClip { get; private set; }

    internal Rect Clip { get; private set; }

    internal int LayoutStamp { get; private set; } = -1;

    /// <summary>A window position in the element's own layout units (those of <see cref="LocalRect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var scale = LayoutScale;
        return new Vector2(
            MathF.Abs(scale.X) < 1e-6f ? 0f : (screenPoint.X - LayoutOffset.X) / scale.X,
            MathF.Abs(scale.Y) < 1e-6f ? 0f : (screenPoint.Y - LayoutOffset.Y) / scale.Y);
    }

    /// <summary>True for elements a press can land on (graphics with raycast target on, the joystick's area).</summary>
    protected virtual bool IsRaycastTarget => false;

    /// <summary>True for elements that take presses landing on them or on their children's graphics.</summary>
    protected virtual bool HandlesPointer => false;

    /// <summary>Whether a press on it does anything now; when false it still blocks the press.</summary>
    protected virtual bool AcceptsPointer => GroupInteractable;

    protected virtual void OnPointerEnter()
    {
    }

    protected virtual void OnPointerExit()
    {
    }

    /// <summary>A press began on this element, at a window position.</summary>
    protected virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    /// <summary>The press that began here moved or held still this frame, wherever the pointer is now.</summary>
    protected virtual void OnDrag(Vector2 screenPoint)
    {
    }

    /// <summary>The press that began here ended, wherever the pointer is now.</summary>
    protected virtual void OnPointerUp(Vector2 screenPoint)
    {
    }

    /// <summary>The press began and ended on this element.</summary>
    protected virtual void OnPointerClick()
    {
    }

    internal bool CatchesPress => IsRaycastTarget;

    internal bool TakesPress => HandlesPointer;

    internal bool ReactsToPress => AcceptsPointer;

    internal void SendPointerEnter() => OnPointerEnter();

    internal void SendPointerExit() => OnPointerExit();

    internal void SendPointerDown(Vector2 screenPoint) => OnPointerDown(screenPoint);

    internal void SendDrag(Vector2 screenPoint) => OnDrag(screenPoint);

    internal void SendPointerUp(Vector2 screenPoint) => OnPointerUp(screenPoint);

    internal void SendPointerClick() => OnPointerClick();

    internal void ApplyLayout(Canvas canvas, Rect local, Rect screen, Vector2 scale, Vector2 offset, float alpha,
        bool interactable, bool blocks, bool hasClip, Rect clip, int stamp)
    {
        Canvas = canvas;
        LocalRect = local;
        ScreenRect = screen;
        LayoutScale = scale;
        LayoutOffset = offset;
        GroupAlpha = alpha;
        GroupInteractable = interactable;
        GroupBlocksRaycasts = blocks;
        HasClip = hasClip;
        Clip = clip;
        LayoutStamp = stamp;
    }
}
