/*
 * Names three vertical placements; an unset field holds Top, valued zero.
 */
namespace Delvehold.Engine.UI;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
