/*
 * Names the step InputScript parses from a line and InputScriptPlayer carries out.
 */
namespace Delvehold.Engine.Desktop.Scripting;

public enum InputScriptAction
{
    KeyDown,
    KeyUp,
    PointerMove,
    PointerPress,
    PointerRelease,
    Stick,
    Screenshot,
    Quit,
}
