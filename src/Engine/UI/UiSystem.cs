using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.UI;

/// <summary>
/// Lays out every enabled canvas, sends the pointer to the widget on top, steers the joysticks, and turns
/// the interface into draw commands for the backend.
/// </summary>
/// <remarks>
/// <para>Each frame, before any game code runs: layout, then hit testing, then the keys and pad for the
/// <see cref="FocusGroup"/> enabled last (if any), then the joysticks. A press that
/// lands on a raycast-target graphic or a joystick area sets <see cref="InputState.PointerConsumed"/> in that
/// frame and every frame until it is released, so the world never reacts to it. On top means: higher canvas
/// sort order first, then later in the hierarchy (a later sibling covers an earlier one, a child its parent).
/// A disabled button still catches the press; a subtree under a group with blocksRaycasts off, an inactive
/// object, a disabled component or a canvas with <see cref="Canvas.ReceivesPointer"/> off does not.</para>
/// <para>A click is a press and a release on the same widget; a press that slides off and is released
/// elsewhere clicks nothing.</para>
/// <para>Drawing: world-space canvases first, farthest (fewest pixels per world unit) first, then screen
/// canvases by sort order; inside a canvas, parents before children and earlier siblings before later.</para>
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> screenOrder = new();
    private readonly List<Canvas> worldOrder = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<FloatingJoystick> joysticks = new();
    private readonly List<FloatingJoystick> lastJoysticks = new();
    private readonly List<FocusGroup> focusGroups = new();
    private UiElement? pressed;
    private UiElement? hovered;
    private bool pressDelivered;
    private bool pressConsumed;
    private int enableCounter;
    private int layoutStamp;

    public override FramePhase Phase => FramePhase.Input;

    /// <summary>How text is measured; the backend replaces the headless default with its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    /// <summary>
    /// Projects world points through the main camera; the backend sets it (and keeps it current with the
    /// camera). While it is null world-space canvases are not shown.
    /// </summary>
    public WorldToScreenProjector? WorldToScreen { get; set; }

    /// <summary>
    /// The share of the window's height at its top that world canvases kept inside the screen are slid
    /// below, so they never sit under the screen interface's top row.
    /// </summary>
    public float KeepInsideTop { get; set; }

    /// <summary>Shows world-space canvases as <paramref name="camera"/> sees them (null hides them).</summary>
    public void ProjectThrough(Camera? camera) =>
        WorldToScreen = camera == null ? null : p => ScreenProjection.Through(camera, p);

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The widget holding the current press, if any.</summary>
    public UiElement? PressedElement => pressed;

    /// <summary>The widget under the pointer that would take a press, if any.</summary>
    public UiElement? HoveredElement => hovered;

    /// <summary>The focus group that takes the keys: the last one enabled; null when none is.</summary>
    public FocusGroup? KeyFocusGroup => focusGroups.Count > 0 ? focusGroups[^1] : null;

    /// <summary>The group that took this frame's keys in the last step (it may have closed itself since); null when the keys were free.</summary>
    public FocusGroup? KeysTakenBy { get; private set; }

    public override void Step()
    {
        Layout();
        HandlePointer(World.Input);
        KeysTakenBy = KeyFocusGroup;
        KeysTakenBy?.HandleInput(World.Input, hovered);
        var keysFree = KeysTakenBy == null;
        for (var i = 0; i < joysticks.Count; i++)
        {
            joysticks[i].Steer(World.Input, keysFree);
        }
    }

    /// <summary>Lays the interface out as it stands now and writes its draw commands into <paramref name="list"/> (cleared first).</summary>
    public void BuildDrawList(UiDrawList list)
    {
        Layout();
        list.Clear();
        for (var i = 0; i < worldOrder.Count; i++)
        {
            Emit(worldOrder[i], list);
        }
        for (var i = 0; i < screenOrder.Count; i++)
        {
            Emit(screenOrder[i], list);
        }
    }

    /// <summary>The top-most element a press at <paramref name="screenPoint"/> would land on, from the last layout; null when it would reach the world.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        for (var c = screenOrder.Count - 1; c >= 0; c--)
        {
            var canvas = screenOrder[c];
            if (!canvas.ReceivesPointer)
            {
                continue;
            }
            var elements = canvas.Elements;
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                if (e.CatchesPress && e.GroupBlocksRaycasts && e.IsActiveAndEnabled && e.ScreenRect.Contains(screenPoint) &&
                    (!e.HasClip || e.Clip.Contains(screenPoint)))
                {
                    return e;
                }
            }
        }
        return null;
    }

    /// <summary>Recomputes every rect; <see cref="Step"/> and <see cref="BuildDrawList"/> call it, tests may too.</summary>
    public void Layout()
    {
        layoutStamp++;
        screenOrder.Clear();
        worldOrder.Clear();
        selectables.Clear();
        lastJoysticks.Clear();
        lastJoysticks.AddRange(joysticks);
        joysticks.Clear();
        var width = (float)World.Screen.Width;
        var height = (float)World.Screen.Height;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.Elements.Clear();
            canvas.IsVisible = false;
            canvas.IsRoot = !HasEnabledCanvasAbove(canvas);
            if (!canvas.IsRoot)
            {
                continue;
            }
            var context = new LayoutContext { Canvas = canvas, Alpha = 1f, Interactable = true, Blocks = true };
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                var scale = canvas.ComputeScreenScale(width, height);
                canvas.ScaleFactor = scale;
                context.Local = new Rect(0f, 0f, width / scale, height / scale);
                context.Scale = new Vector2(scale, scale);
                InsertSorted(screenOrder, canvas);
            }
            else
            {
                if (WorldToScreen == null)
                {
                    continue;
                }
                var projection = WorldToScreen(canvas.Transform.Position);
                if (!projection.Visible)
                {
                    continue;
                }
                var scale = MathF.Max(projection.PixelsPerWorldUnit * canvas.Transform.LossyScale.X, canvas.MinimumScale);
                canvas.ScaleFactor = scale;
                canvas.Depth = projection.PixelsPerWorldUnit;
                var root = canvas.GetComponent<UiRect>();
                var size = root?.SizeDelta ?? Vector2.Zero;
                var pivot = root?.Pivot ?? new Vector2(0.5f, 0.5f);
                context.Local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
                context.Scale = new Vector2(scale, scale);
                context.Offset = canvas.KeepInsideScreen ? KeepInside(projection.Point, context.Local, scale, width, height, Math.Clamp(KeepInsideTop, 0f, 0.9f) * height) : projection.Point;
                InsertByDepth(worldOrder, canvas);
            }
            canvas.IsVisible = true;
            Walk(canvas.GameObject, context, isRoot: true);
        }
        for (var i = 0; i < selectables.Count; i++)
        {
            selectables[i].ApplyLook();
        }
        for (var i = 0; i < lastJoysticks.Count; i++)
        {
            // A stick whose canvas went away must not keep steering with its last direction.
            if (lastJoysticks[i].LayoutStamp != layoutStamp)
            {
                lastJoysticks[i].Release();
            }
        }
    }

    /// <summary>The offset that slides a world canvas's rect inside the window, when some of it is in the window.</summary>
    private static Vector2 KeepInside(Vector2 anchor, Rect local, float scale, float width, float height, float reservedTop)
    {
        var left = anchor.X + local.X * scale;
        var top = anchor.Y + local.Y * scale;
        if (left + local.Width * scale <= 0f || top + local.Height * scale <= 0f || left >= width || top >= height)
        {
            return anchor;
        }
        return new Vector2(Slide(anchor.X, local.X * scale, local.Width * scale, 0f, width),
            Slide(anchor.Y, local.Y * scale, local.Height * scale, reservedTop, height));

        // A rect wider than the room keeps its start edge in.
        static float Slide(float at, float start, float size, float first, float limit)
        {
            var low = at + start;
            if (low + size > limit)
            {
                at -= low + size - limit;
                low = at + start;
            }
            return low < first ? at + first - low : at;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.EnableOrder = enableCounter++;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(FocusGroup group)
    {
        focusGroups.Remove(group);
        focusGroups.Add(group);
    }

    internal void Unregister(FocusGroup group) => focusGroups.Remove(group);

    private void HandlePointer(InputState input)
    {
        var position = input.PointerPosition;
        var hit = Raycast(position);
        var handler = hit == null ? null : FindHandler(hit);
        if (pressed != null && !IsLive(pressed))
        {
            // The pressed widget went away mid-press: it never clicks, but one that is merely hidden hears the release now.
            var lost = pressed;
            lost.IsPressed = false;
            pressed = null;
            if (pressDelivered && lost.IsActiveAndEnabled)
            {
                lost.SendPointerUp(position);
            }
            pressDelivered = false;
        }
        SetHovered(handler);
        if (input.ScrollDelta != 0f && hit != null)
        {
            FindScrollRect(hit)?.Scroll(input.ScrollDelta);
        }

        if (input.PointerPressed)
        {
            pressConsumed = hit != null;
            pressed = handler;
            pressDelivered = false;
            if (handler != null)
            {
                handler.IsPressed = true;
                if (handler.ReactsToPress)
                {
                    pressDelivered = true;
                    handler.SendPointerDown(position);
                }
            }
        }
        else if (input.PointerDown && pressed != null && pressDelivered)
        {
            pressed.SendDrag(position);
        }

        if (input.PointerReleased)
        {
            if (pressed != null)
            {
                var released = pressed;
                var delivered = pressDelivered;
                released.IsPressed = false;
                pressed = null;
                pressDelivered = false;
                if (delivered)
                {
                    released.SendPointerUp(position);
                    if (handler == released && released.ReactsToPress && IsLive(released))
                    {
                        released.SendPointerClick();
                    }
                }
            }
            if (pressConsumed)
            {
                input.PointerConsumed = true;
            }
            pressConsumed = false;
        }
        else if (pressConsumed)
        {
            input.PointerConsumed = true;
        }

        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            s.IsPressedElsewhere = pressed != null && pressed != s;
            s.ApplyLook();
        }
    }

    private void SetHovered(UiElement? handler)
    {
        if (hovered != null && !IsLive(hovered))
        {
            hovered.IsHovered = false;
            hovered = null;
        }
        if (handler == hovered)
        {
            return;
        }
        var previous = hovered;
        hovered = handler;
        if (previous != null)
        {
            previous.IsHovered = false;
            previous.SendPointerExit();
        }
        if (handler != null)
        {
            handler.IsHovered = true;
            handler.SendPointerEnter();
        }
    }

    private bool IsLive(UiElement element) => element.IsActiveAndEnabled && element.LayoutStamp == layoutStamp;

    /// <summary>The nearest element at or above the hit one (up to its canvas) that takes presses.</summary>
    private static UiElement? FindHandler(UiElement hit)
    {
        var canvasObject = hit.Canvas?.GameObject;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiElement { TakesPress: true, IsActiveAndEnabled: true } e)
                {
                    return e;
                }
            }
            if (t.GameObject == canvasObject)
            {
                break;
            }
        }
        return null;
    }

    private static ScrollRect? FindScrollRect(UiElement hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ScrollRect { IsActiveAndEnabled: true } scroll)
                {
                    return scroll;
                }
            }
        }
        return null;
    }

    private static bool HasEnabledCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsActiveAndEnabled: true })
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Walk(GameObject obj, in LayoutContext parent, bool isRoot)
    {
        UiRect? rect = null;
        CanvasGroup? group = null;
        var clips = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r when !r.IsDestroyed:
                    rect = r;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    group = g;
                    break;
                case RectClip k when k.IsActiveAndEnabled:
                    clips = true;
                    break;
            }
        }

        var context = parent;
        if (!isRoot && rect != null)
        {
            context.Local = rect.ComputeRect(parent.Local, out var pivot);
            var s = new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
            // Scale about the pivot: the pivot stays where the parent puts it, everything else moves toward it.
            context.Offset = parent.Offset + parent.Scale * pivot * (Vector2.One - s);
            context.Scale = parent.Scale * s;
        }
        var local = context.Local;
        var screen = Rect.FromCorners(
            context.Offset + context.Scale * local.Position,
            context.Offset + context.Scale * (local.Position + local.Size));
        if (rect != null)
        {
            rect.LocalRect = local;
            rect.ScreenRect = screen;
        }
        if (group != null)
        {
            context.Alpha *= group.Alpha;
            context.Interactable &= group.Interactable;
            context.Blocks &= group.BlocksRaycasts;
        }
        if (clips)
        {
            context.Clip = context.HasClip ? Rect.Intersect(context.Clip, screen) : screen;
            context.HasClip = true;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement { IsActiveAndEnabled: true } element)
            {
                continue;
            }
            element.ApplyLayout(context.Canvas, local, screen, context.Scale, context.Offset, context.Alpha,
                context.Interactable, context.Blocks, context.HasClip, context.Clip, layoutStamp);
            context.Canvas.Elements.Add(element);
            if (element is Selectable selectable)
            {
                selectables.Add(selectable);
            }
            else if (element is FloatingJoystick joystick)
            {
                joysticks.Add(joystick);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveInHierarchy)
            {
                Walk(child, context, isRoot: false);
            }
        }
    }

    private static void Emit(Canvas canvas, UiDrawList list)
    {
        var elements = canvas.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is Graphic graphic)
            {
                if (graphic.Owner is { FocusGroup: { ShowsRing: true } group } && graphic.Owner.IsActiveAndEnabled)
                {
                    AddFocusRing(graphic, group, list);
                }
                graphic.AddCommands(list);
            }
        }
    }

    /// <summary>A plate a margin larger than the control's look, drawn just before (under) it.</summary>
    private static void AddFocusRing(Graphic graphic, FocusGroup group, UiDrawList list)
    {
        var scale = MathF.Min(MathF.Abs(graphic.LayoutScale.X), MathF.Abs(graphic.LayoutScale.Y));
        var margin = group.RingMargin * scale;
        var rect = graphic.ScreenRect;
        var radius = graphic is Image image ? image.CornerRadius * scale : 0f;
        var color = group.RingColor;
        var command = new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = new Rect(rect.X - margin, rect.Y - margin, rect.Width + 2f * margin, rect.Height + 2f * margin),
            Color = color.WithAlpha(color.A * graphic.GroupAlpha),
            Uv = Rect.Unit,
            FillAmount = 1f,
            CornerRadius = radius + margin,
            HasClip = graphic.HasClip,
            Clip = graphic.Clip,
        };
        if (rect.Width > 0f && rect.Height > 0f && command.Color.A > 0f)
        {
            list.Add(command);
        }
    }

    private static void InsertSorted(List<Canvas> order, Canvas canvas)
    {
        var index = order.Count;
        while (index > 0 && Compare(order[index - 1], canvas) > 0)
        {
            index--;
        }
        order.Insert(index, canvas);

        static int Compare(Canvas a, Canvas b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);
    }

    private static void InsertByDepth(List<Canvas> order, Canvas canvas)
    {
        var index = order.Count;
        while (index > 0 && order[index - 1].Depth > canvas.Depth)
        {
            index--;
        }
        order.Insert(index, canvas);
    }

    private struct LayoutContext
    {
        public Canvas Canvas;
        public Rect Local;
        public Vector2 Scale;
        public Vector2 Offset;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool HasClip;
        public Rect Clip;
    }
}
