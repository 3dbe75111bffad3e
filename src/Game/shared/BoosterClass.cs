/*
 * Grades a booster as normal or premium; an unset field reads None.
 */
namespace CodeBase.CommonCode;

public enum BoosterClass
{
    None = 0,
    Normal = 1,
    Premium = 2,
}
