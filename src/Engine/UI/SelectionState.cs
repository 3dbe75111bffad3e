/*
 * Names the look Selectable.State picks for tinting: Disabled outranks Pressed, then Hover.
 */
namespace Delvehold.Engine.UI;

public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
