/*
 * Names three booster effects, numbered from 1 so a default value means none.
 */
namespace CodeBase.CommonCode;

public enum BoosterType
{
    None = 0,
    Regeneration = 1,
    MoveSpeed = 2,
    ExtraPower = 3,
}
