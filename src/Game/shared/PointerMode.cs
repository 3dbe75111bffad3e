/*
 * Tells what kind of thing is pointed at, or None for nothing.
 */
namespace CodeBase.CommonCode;

public enum PointerMode
{
    None = 0,
    Resource = 1,
    Building = 2,
    WarPoint = 3,
    Enemy = 4,
    Flag = 5,
}
