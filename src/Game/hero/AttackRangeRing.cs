using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerCode;

/// <summary>
/// A faint ring on the floor round the hero at its attack range, shown while it stands still in a
/// dungeon: a player who waits just out of reach of an enemy sees why nothing happens.
/// </summary>
public sealed class AttackRangeRing : Component
{
    public PlayerController? hero;
    public GameObject? ring;

    /// <summary>Whether the ring is up.</summary>
    public bool IsShown => ring?.ActiveSelf ?? false;

    protected override void Start() => ring?.SetActive(false);

    protected override void LateUpdate()
    {
        if (hero == null || ring == null)
        {
            return;
        }
        var show = hero.inDungeon && hero.canMove && hero.IsAlive && hero.CanAttack && hero.attackDistance > 0f;
        if (show != ring.ActiveSelf)
        {
            ring.SetActive(show);
        }
        if (show)
        {
            var radius = hero.attackDistance;
            var scale = ring.Transform.LocalScale;
            if (scale.X != radius)
            {
                ring.Transform.LocalScale = new Vector3(radius, 1f, radius);
            }
        }
    }
}
