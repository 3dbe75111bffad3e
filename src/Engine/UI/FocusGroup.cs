using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>
/// Lets the keyboard and a gamepad work a set of controls the way the pointer does: one of them has the
/// focus and shows a ring round it; the arrows, the pad's arrows or its stick move the focus to the nearest
/// control that way; Tab and Shift+Tab walk the list; Enter, Space or the pad's lower face button press
/// the focused control; Escape or the pad's right face button raise <see cref="OnCancel"/>. A focused
/// slider takes the arrows and leans along its direction as steps of its value.
/// </summary>
/// <remarks>
/// <para>Put it on the object that shows the controls (a panel's container), so it is enabled exactly while
/// they are on screen. Of the enabled groups only the one enabled last takes the keys: a window opened over
/// another keeps them until it closes. While any group has the keys, joysticks ignore the keyboard and the
/// pad, so the arrows never also walk the player. The <see cref="UiSystem"/> reads the keys in the input
/// phase, after the pointer, so a key press acts in the same frame and order as a click would.</para>
/// <para>Hidden controls are skipped; controls that are shown but not interactable can take the focus (they
/// show why nothing happens). When the focused control is hidden the focus moves to the nearest shown one.
/// A pointer that moves onto a control, or presses it, gives it the focus; a resting pointer does not take
/// the focus back from the keys.</para>
/// </remarks>
public sealed class FocusGroup : Component
{
    /// <summary>How far the pad's stick must lean before it moves the focus (it must come back under half that to move again).</summary>
    public const float StickThreshold = 0.6f;

    private UiSystem? system;
    private int focus = -1;
    private Vector2 lastPointer;
    private bool stickLatched;
    // The controls fill themselves when they are enabled, which may come after this group is: the first
    // focus waits for the next input step, unless someone focuses a control before then.
    private bool focusPending;

    /// <summary>The controls in Tab order; the first interactable one takes the focus when the group is enabled.</summary>
    public List<Selectable> Items { get; } = new();

    /// <summary>Whether the ring is drawn round the focused control (off for a group that shows the focus its own way).</summary>
    public bool ShowsRing { get; set; } = true;

    public Color RingColor { get; set; } = Color.White;

    /// <summary>How far the ring stands out round the control, in canvas units.</summary>
    public float RingMargin { get; set; } = 10f;

    /// <summary>Whether Escape raises <see cref="OnCancel"/> (the pad's right face button always does).</summary>
    public bool EscapeCancels { get; set; } = true;

    /// <summary>Raised by Escape or the pad's right face button while the group has the keys.</summary>
    public UiEvent OnCancel { get; } = new();

    /// <summary>Raised with the newly focused control whenever the focus moves (null when the group lets go).</summary>
    public UiEvent<Selectable?> OnFocusChanged { get; } = new();

    public Selectable? Focused => focus >= 0 && focus < Items.Count ? Items[focus] : null;

    /// <summary>Whether this group takes the keys now (it is the last enabled one).</summary>
    public bool HasKeys => system != null && system.KeyFocusGroup == this;

    /// <summary>Moves the focus to a control of the group; a control that is not in it is ignored.</summary>
    public void Focus(Selectable? item)
    {
        var index = item == null ? -1 : Items.IndexOf(item);
        if (index >= 0)
        {
            focusPending = false;
            SetFocus(index);
        }
    }

    /// <summary>Focuses the first shown, interactable control, or the first shown one when none can be pressed.</summary>
    public void FocusFirst()
    {
        focusPending = false;
        var fallback = -1;
        for (var i = 0; i < Items.Count; i++)
        {
            if (!IsShown(Items[i]))
            {
                continue;
            }
            if (Items[i].IsInteractable)
            {
                SetFocus(i);
                return;
            }
            if (fallback < 0)
            {
                fallback = i;
            }
        }
        SetFocus(fallback);
    }

    /// <summary>The next (step 1) or previous (step -1) shown control in list order, wrapping round.</summary>
    public void MoveInOrder(int step)
    {
        var count = Items.Count;
        if (count == 0)
        {
            return;
        }
        var start = focus < 0 ? (step > 0 ? -1 : 0) : focus;
        for (var n = 1; n <= count; n++)
        {
            var i = (((start + step * n) % count) + count) % count;
            if (IsShown(Items[i]))
            {
                SetFocus(i);
                return;
            }
        }
    }

    /// <summary>
    /// Moves the focus to the nearest shown control whose centre lies that way on screen (y down), weighing
    /// sideways distance double; with none that way it steps through the list instead (right and down forward).
    /// </summary>
    public void Move(Vector2 direction)
    {
        var current = Focused;
        if (current == null || !IsShown(current))
        {
            FocusFirst();
            return;
        }
        var from = current.ScreenRect.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < Items.Count; i++)
        {
            if (i == focus || !IsShown(Items[i]))
            {
                continue;
            }
            var offset = Items[i].ScreenRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0)
        {
            SetFocus(best);
            return;
        }
        MoveInOrder(direction.X + direction.Y > 0f ? 1 : -1);
    }

    /// <summary>Presses the focused control as a click would: a button clicks, a toggle flips; nothing when it is not interactable.</summary>
    public void Submit()
    {
        switch (Focused)
        {
            case Button { IsInteractable: true } button when IsShown(button):
                button.FlashPressed();
                button.OnClick.Invoke();
                break;
            case Toggle { IsInteractable: true } toggle when IsShown(toggle):
                toggle.FlashPressed();
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    protected override void OnEnable()
    {
        system = World.GetSystem<UiSystem>();
        system.Register(this);
        lastPointer = World.Input.PointerPosition;
        stickLatched = World.Input.GamepadStick.Length() >= StickThreshold * 0.5f;
        focusPending = true;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        SetFocus(-1);
    }

    /// <summary>One frame of keys, pad and pointer while this group has the keys.</summary>
    internal void HandleInput(InputState input, UiElement? hovered)
    {
        if (focusPending)
        {
            FocusFirst();
        }
        FollowPointer(input, hovered);
        if (focus >= 0 && !IsShown(Items[focus]))
        {
            FocusNearest(Items[focus].ScreenRect.Center);
        }
        if (input.WasGamepadButtonPressed(GamepadButton.East) || (EscapeCancels && input.WasKeyPressed(Key.Escape)))
        {
            OnCancel.Invoke();
            return;
        }
        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressed(Key.Tab))
        {
            MoveInOrder(shift ? -1 : 1);
        }
        else if (input.WasKeyPressed(Key.Down) || input.WasGamepadButtonPressed(GamepadButton.DPadDown))
        {
            Steer(Vector2.UnitY);
        }
        else if (input.WasKeyPressed(Key.Up) || input.WasGamepadButtonPressed(GamepadButton.DPadUp))
        {
            Steer(-Vector2.UnitY);
        }
        else if (input.WasKeyPressed(Key.Right) || input.WasGamepadButtonPressed(GamepadButton.DPadRight))
        {
            Steer(Vector2.UnitX);
        }
        else if (input.WasKeyPressed(Key.Left) || input.WasGamepadButtonPressed(GamepadButton.DPadLeft))
        {
            Steer(-Vector2.UnitX);
        }
        else if (StickFlick(input.GamepadStick) is { } flick)
        {
            Steer(flick);
        }
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadButtonPressed(GamepadButton.South))
        {
            Submit();
        }
    }

    /// <summary>An arrow or a lean: a focused slider takes the ones along it as steps of its value, the rest move the focus.</summary>
    private void Steer(Vector2 direction)
    {
        if (Focused is Slider { IsInteractable: true } slider && IsShown(slider) && slider.StepToward(direction))
        {
            return;
        }
        Move(direction);
    }

    /// <summary>A screen direction (y down) the first frame the stick leans past the threshold, else null.</summary>
    private Vector2? StickFlick(Vector2 stick)
    {
        var length = stick.Length();
        if (stickLatched)
        {
            stickLatched = length >= StickThreshold * 0.5f;
            return null;
        }
        if (length < StickThreshold)
        {
            return null;
        }
        stickLatched = true;
        // The stick reads y up; the screen runs y down.
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0f)
            : new Vector2(0f, -MathF.Sign(stick.Y));
    }

    private void FollowPointer(InputState input, UiElement? hovered)
    {
        var moved = input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        if ((!moved && !input.PointerPressed) || hovered is not Selectable selectable)
        {
            return;
        }
        var index = Items.IndexOf(selectable);
        if (index >= 0 && index != focus)
        {
            SetFocus(index);
        }
    }

    private void FocusNearest(Vector2 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Items.Count; i++)
        {
            if (!IsShown(Items[i]))
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(Items[i].ScreenRect.Center, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        SetFocus(best);
    }

    private void SetFocus(int index)
    {
        if (index == focus && (index < 0 || Items[index].FocusGroup == this))
        {
            return;
        }
        if (Focused is { } old)
        {
            old.FocusGroup = null;
        }
        focus = index;
        var now = Focused;
        if (now != null)
        {
            now.FocusGroup = this;
        }
        OnFocusChanged.Invoke(now);
    }

    private static bool IsShown(Selectable item) => item.IsActiveAndEnabled;
}
