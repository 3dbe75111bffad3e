/*
 * Separates bosses from common enemies; the zero default is neither.
 */
namespace CodeBase.CommonCode;

public enum EnemyClass
{
    None = 0,
    Common = 1,
    Boss = 2,
}
