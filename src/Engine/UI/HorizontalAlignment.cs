/*
 * Chooses a label's horizontal placement; Text starts at Center, not the zero value Left.
 */
namespace Delvehold.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
