/*
 * Names the upgrade that a Technology entry pairs with its bought level.
 */
namespace CodeBase.CommonCode;

public enum TechnologyType
{
    None = 0,
    HealthAmount = 1,
    Weapon = 2,
    AttackDistance = 3,
    MercenaryLevel = 4,
}
