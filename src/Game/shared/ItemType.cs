/*
 * Identifies four weapons, numbered from 1 so a default value names none.
 */
namespace CodeBase.CommonCode;

public enum ItemType
{
    None = 0,
    SubmachineGun = 1,
    AssaultRifle = 2,
    Shotgun = 3,
    Flamethrower = 4,
}
