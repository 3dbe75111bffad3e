using System.Numerics;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.UI;

/// <summary>
/// An on-screen stick that appears where the player presses inside its area. <see cref="Direction"/> is
/// the drag from the press point, scaled so <see cref="HandleRange"/> canvas units give length 1, with y
/// pointing up the screen; it is zero inside the dead zone and when released. On the desktop WASD, the
/// arrow keys and a gamepad's left stick steer it too, while no press on the stick is held and no
/// <see cref="FocusGroup"/> has the keys.
/// </summary>
/// <remarks>
/// The area is the object's rect; it catches presses that nothing above it (a button) takes. Give it a
/// <see cref="Background"/> child and a <see cref="Handle"/> child of the background: the background
/// jumps to the press point and shows, the handle follows the drag within the range. Games extend the
/// stick by overriding <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> (call the base to keep the
/// usual handling) or by listening to <see cref="PointerDown"/> and <see cref="PointerUp"/>.
/// </remarks>
public class FloatingJoystick : UiElement
{
    private Vector2 pressPoint;
    private Vector2 pointerDirection;
    private bool pointerHeld;
    private UiRect? background;

    /// <summary>The ring that appears at the press point; a child of this object, hidden while no press is held.</summary>
    public UiRect? Background
    {
        get => background;
        set
        {
            background = value;
            if (!pointerHeld)
            {
                background?.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The knob that follows the drag; a child of <see cref="Background"/>, anchored at its centre.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>How far the handle may travel from the press point, in canvas units; the drag that gives full length.</summary>
    public float HandleRange { get; set; } = 100f;

    /// <summary>Drags shorter than this fraction of <see cref="HandleRange"/> give no direction (a resting thumb does not creep).</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Whether the keyboard and the gamepad steer the stick.</summary>
    public bool KeysEnabled { get; set; } = true;

    /// <summary>Length at most 1, y up the screen; zero when nothing steers.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>A press on the stick is being held.</summary>
    public bool IsHeld => pointerHeld;

    /// <summary>Raised after the usual press handling, with the window position of the press.</summary>
    public event Action<Vector2>? PointerDown;

    /// <summary>Raised after the usual release handling, with the window position of the release.</summary>
    public event Action<Vector2>? PointerUp;

    protected override bool IsRaycastTarget => true;

    protected override bool HandlesPointer => true;

    /// <summary>Zeroes the direction and recentres the handle; a press still held steers again from its next move.</summary>
    public void Clear()
    {
        pointerDirection = Vector2.Zero;
        Direction = Vector2.Zero;
        if (Handle != null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        pointerHeld = true;
        pressPoint = ScreenToLocal(screenPoint);
        if (background != null)
        {
            background.AnchorMin = Vector2.Zero;
            background.AnchorMax = Vector2.Zero;
            background.AnchoredPosition = pressPoint - LocalRect.Position;
            background.GameObject.SetActive(true);
        }
        Track(screenPoint);
        PointerDown?.Invoke(screenPoint);
    }

    protected override void OnDrag(Vector2 screenPoint)
    {
        if (pointerHeld)
        {
            Track(screenPoint);
        }
    }

    protected override void OnPointerUp(Vector2 screenPoint)
    {
        pointerHeld = false;
        Clear();
        background?.GameObject.SetActive(false);
        PointerUp?.Invoke(screenPoint);
    }

    protected override void OnEnable() => background?.GameObject.SetActive(false);

    protected override void OnDisable()
    {
        pointerHeld = false;
        Clear();
    }

    /// <summary>Lets go of everything at once: the stick is no longer on screen.</summary>
    internal void Release()
    {
        pointerHeld = false;
        Clear();
        background?.GameObject.SetActive(false);
    }

    /// <summary>Sets the frame's direction: a held press wins, then keys, then the gamepad (unless a focus group has them).</summary>
    internal void Steer(InputState input, bool keysFree)
    {
        if (pointerHeld)
        {
            Direction = pointerDirection;
            return;
        }
        if (!KeysEnabled || !keysFree)
        {
            Direction = Vector2.Zero;
            return;
        }
        var keys = KeyDirection(input);
        if (keys != Vector2.Zero)
        {
            Direction = keys;
            return;
        }
        Direction = ApplyDeadZone(input.GamepadStick, DeadZone);
    }

    private void Track(Vector2 screenPoint)
    {
        var range = MathF.Max(HandleRange, 1e-3f);
        var offset = ScreenToLocal(screenPoint) - pressPoint;
        var length = offset.Length();
        if (length > range)
        {
            offset *= range / length;
        }
        if (Handle != null)
        {
            Handle.AnchoredPosition = offset;
        }
        // Screen y grows downward; a stick pushed up must read as +y.
        pointerDirection = ApplyDeadZone(new Vector2(offset.X, -offset.Y) / range, DeadZone);
        Direction = pointerDirection;
    }

    private static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        var length = v.Length();
        if (length <= deadZone || length <= 1e-6f)
        {
            return Vector2.Zero;
        }
        return length > 1f ? v / length : v;
    }

    private static Vector2 KeyDirection(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
        {
            x += 1f;
        }
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
        {
            x -= 1f;
        }
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
        {
            y += 1f;
        }
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
        {
            y -= 1f;
        }
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
