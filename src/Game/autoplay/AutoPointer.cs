using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;

namespace CodeBase.AutoPlay;

/// <summary>
/// Presses interface buttons the way a finger does: down over the button's centre in one frame, up
/// in the next, so the interface sees an ordinary click. A button is pressed only when it is shown,
/// usable and the top-most thing under that point, as the interface's own hit test decides.
/// </summary>
public sealed class AutoPointer
{
    private Vector2 pressedAt;
    private bool holding;

    /// <summary>A press is under way: its release comes in the next frame.</summary>
    public bool IsBusy => holding;

    /// <summary>Whether a press at the button's centre would reach it and click it.</summary>
    public static bool CanPress(UiSystem ui, Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var rect = button.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }
        var hit = ui.Raycast(rect.Center);
        return hit != null && IsWithin(hit.Transform, button.Transform);
    }

    /// <summary>Puts the pointer down over the button; false (and nothing pressed) when it cannot be reached.</summary>
    public bool Press(UiSystem ui, Button? button, InputState input)
    {
        if (holding || !CanPress(ui, button))
        {
            return false;
        }
        pressedAt = button!.ScreenRect.Center;
        input.SetPointer(pressedAt, true);
        holding = true;
        return true;
    }

    /// <summary>Lets go of a press made in the last frame; true when it did.</summary>
    public bool Release(InputState input)
    {
        if (!holding)
        {
            return false;
        }
        input.SetPointer(pressedAt, false);
        holding = false;
        return true;
    }

    public void Reset() => holding = false;

    private static bool IsWithin(Transform hit, Transform button)
    {
        for (var t = hit; t != null; t = t.Parent)
        {
            if (t == button)
            {
                return true;
            }
        }
        return false;
    }
}
