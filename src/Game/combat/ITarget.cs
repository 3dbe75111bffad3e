using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>Anything that can be shot or hit: the hero, its mercenaries and the enemies.</summary>
public interface ITarget
{
    /// <summary>The unit's own transform; the registry knows it by this.</summary>
    Transform TargetTransform { get; }

    /// <summary>The point shots aim at.</summary>
    Transform ShotTarget { get; }

    bool IsAlive { get; }

    /// <summary>Takes hit points away; a negative amount heals.</summary>
    void GetDamage(int _damage);

    /// <summary>Gives hit points back.</summary>
    void Treat(int _health);

    /// <summary>Marks or unmarks the unit as the one being attacked.</summary>
    void SelectTarget(bool _select);
}
