using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace CodeBase.WarCode;

/// <summary>
/// The object layers the fight uses, so bullets only ever meet units: they pass through one another and
/// through the dungeon's stone without the physics even testing those pairs. The hero and the squad walk
/// through each other too: a mercenary standing by never pins the hero against a wall or a chest.
/// </summary>
public static class CombatLayers
{
    public const int Bullet = 8;
    public const int Scenery = 9;
    public const int Hero = 10;
    public const int Squad = 11;

    static CombatLayers()
    {
        Layers.Define(Bullet, nameof(Bullet));
        Layers.Define(Scenery, nameof(Scenery));
        Layers.Define(Hero, nameof(Hero));
        Layers.Define(Squad, nameof(Squad));
    }

    /// <summary>Sets a world's physics so bullets touch neither each other nor the scenery, and the hero and squad pass through each other.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Bullet, Bullet);
        physics.IgnoreLayerCollision(Bullet, Scenery);
        physics.IgnoreLayerCollision(Hero, Squad);
    }
}
