using CodeBase.WarCode;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Combat;

/// <summary>A target that only counts what reaches it.</summary>
internal sealed class DummyTarget : Component, ITarget
{
    public int hp = 10;
    public int hits;
    public int lastDamage;

    /// <summary>Whether the hero's in-range marker is on.</summary>
    public bool selected;

    /// <summary>Called when a blow takes the last hit point, as a dying unit reports its death.</summary>
    public Action<DummyTarget>? onDeath;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => Transform;

    public bool IsAlive => hp > 0;

    public void GetDamage(int _damage)
    {
        hits++;
        lastDamage = _damage;
        var wasAlive = hp > 0;
        hp -= _damage;
        if (wasAlive && hp <= 0)
        {
            onDeath?.Invoke(this);
        }
    }

    public void Treat(int _health) => hp += _health;

    public void SelectTarget(bool _select) => selected = _select;
}
