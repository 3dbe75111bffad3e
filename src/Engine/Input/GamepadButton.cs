namespace Delvehold.Engine.Input;

/// <summary>The gamepad buttons the engine knows, named by where they sit (the face buttons by compass point).</summary>
public enum GamepadButton
{
    /// <summary>The menu button right of centre ("Start", "Options", "Menu").</summary>
    Start,
    /// <summary>The lowest face button (A on most pads): confirm.</summary>
    South,
    /// <summary>The right face button (B on most pads): back.</summary>
    East,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Count,
}
