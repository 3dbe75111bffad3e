using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

namespace CodeBase.WarCode;

/// <summary>
/// The object layers the fight uses, so bullets only ever meet units: they pass through one another and
/// through the dungeon's stone without the physics even testing those pairs.
/// </summary>
public static class CombatLayers
{
    public const int Bullet = 8;
    public const int Scenery = 9;

    static CombatLayers()
    {
        Layers.Define(Bullet, nameof(Bullet));
        Layers.Define(Scenery, nameof(Scenery));
    }

    /// <summary>Sets a world's physics so bullets touch neither each other nor the scenery.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Bullet, Bullet);
        physics.IgnoreLayerCollision(Bullet, Scenery);
    }
}
