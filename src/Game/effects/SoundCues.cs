/*
 * Pure, stateless lookups from a game kind to the SoundType to raise; the switches end in a
 * discard arm, so an unlisted value yields a default sound instead of throwing.
 */
using CodeBase.CommonCode;

namespace SoundManagerCode;

/// <summary>Which sound an action of a given kind makes, so each place in the game names its action once.</summary>
public static class SoundCues
{
    /// <summary>
    /// Any ItemType without an arm, even a non-weapon, sounds like the submachine gun.
    /// </summary>
    public static SoundType ShotOf(ItemType weapon) => weapon switch
    {
        ItemType.AssaultRifle => SoundType.ShotAssaultRifle,
        ItemType.Shotgun => SoundType.ShotShotgun,
        ItemType.Flamethrower => SoundType.ShotFlamethrower,
        _ => SoundType.ShotSubmachineGun,
    };

    /// <summary>
    /// A newly added EnemyType silently gets GloomcapDeath until it has its own arm.
    /// </summary>
    public static SoundType DeathOf(EnemyType kind) => kind switch
    {
        EnemyType.Stilter => SoundType.StilterDeath,
        EnemyType.Lurcher => SoundType.LurcherDeath,
        EnemyType.Imp => SoundType.ImpDeath,
        EnemyType.Brute => SoundType.BruteDeath,
        _ => SoundType.GloomcapDeath,
    };

    /// <summary>
    /// Everything but Crystal and Cylinder sounds like a coin.
    /// </summary>
    public static SoundType PickupOf(ResourceType resource) => resource switch
    {
        ResourceType.Crystal => SoundType.CrystalPickup,
        ResourceType.Cylinder => SoundType.CylinderPickup,
        _ => SoundType.CoinPickup,
    };

    public static SoundType StepOn(bool stone) => stone ? SoundType.StepStone : SoundType.StepGrass;
}
