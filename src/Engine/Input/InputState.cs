using System.Numerics;

namespace Delvehold.Engine.Input;

/// <summary>
/// What the player is pressing this frame. The backend (or a script, or autoplay) writes it before the
/// frame is stepped; everything else only reads it. Pointer positions are in window pixels, origin at the
/// top left; a touch is reported as the pointer.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] buttonsDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] buttonsPressed = new bool[(int)GamepadButton.Count];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Set by the interface when a press this frame landed on a widget, so the world must not react to it.</summary>
    public bool PointerConsumed { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches; positive scrolls up (away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The left stick of the first gamepad, each axis from -1 to 1, y pointing up.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>Clears the one-frame flags; called by whoever feeds input, before it writes a frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonsPressed);
        PointerPressed = false;
        PointerReleased = false;
        PointerConsumed = false;
        ScrollDelta = 0f;
    }

    public void AddScroll(float notches) => ScrollDelta += notches;

    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if (down[i] == isDown)
        {
            return;
        }
        down[i] = isDown;
        if (isDown)
        {
            pressed[i] = true;
        }
        else
        {
            released[i] = true;
        }
    }

    public void SetPointer(Vector2 position, bool isDown)
    {
        PointerPosition = position;
        if (isDown == PointerDown)
        {
            return;
        }
        PointerDown = isDown;
        if (isDown)
        {
            PointerPressed = true;
        }
        else
        {
            PointerReleased = true;
        }
    }

    public void SetGamepad(bool connected, Vector2 stick)
    {
        GamepadConnected = connected;
        GamepadStick = connected ? stick : Vector2.Zero;
    }

    public void SetGamepadButton(GamepadButton button, bool isDown)
    {
        var i = (int)button;
        if (isDown && !buttonsDown[i])
        {
            buttonsPressed[i] = true;
        }
        buttonsDown[i] = isDown;
    }

    public bool IsGamepadButtonDown(GamepadButton button) => buttonsDown[(int)button];

    /// <summary>The button went down this frame.</summary>
    public bool WasGamepadButtonPressed(GamepadButton button) => buttonsPressed[(int)button];

    public bool IsKeyDown(Key key) => down[(int)key];

    public bool WasKeyPressed(Key key) => pressed[(int)key];

    public bool WasKeyReleased(Key key) => released[(int)key];

    /// <summary>Releases every key and the pointer, for example when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < down.Length; i++)
        {
            SetKey((Key)i, false);
        }
        SetPointer(PointerPosition, false);
        SetGamepad(GamepadConnected, Vector2.Zero);
        Array.Clear(buttonsDown);
    }
}
