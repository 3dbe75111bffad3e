/*
 * Tells five kinds of enemy apart, with None as the zero default.
 */
namespace CodeBase.CommonCode;

public enum EnemyType
{
    None = 0,
    Gloomcap = 1,
    Stilter = 2,
    Lurcher = 3,
    Imp = 4,
    Brute = 5,
}
