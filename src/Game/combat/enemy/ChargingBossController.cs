using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.EnemyCode;

/// <summary>
/// What the bosses that throw themselves along their facing share: a strip on the ground warns of the
/// path, the move never leaves the walkable area, and allies the contact volume runs into during the
/// move take one blow per contact.
/// </summary>
public abstract class ChargingBossController : EnemyController, ITriggerListener
{
    // How far from where the mesh border cuts the path a walkable point may be found to end on.
    private const float BorderSampleDistance = 1f;

    public Transform? dangerArea;
    public Collider? damageCollider;
    public float attackRadius;
    public float attackPreparation;
    public float attackDuration;
    public NavHit hit;
    public bool blocked;

    public override void InitUnit(EnemyParameters _enemyParameters, PortalController? _portal, ChestController? _chest)
    {
        base.InitUnit(_enemyParameters, _portal, _chest);
        attackRadius = _enemyParameters.AttackRadius;
        attackPreparation = _enemyParameters.AttackPreparation;
        attackDuration = _enemyParameters.AttackDuration;
        SetDamageCollider(false);
    }

    /// <summary>
    /// Where the move ends: <see cref="attackRadius"/> ahead, or where the navigation mesh border cuts that
    /// line (moved onto the nearest mesh point within a unit, when there is one).
    /// </summary>
    public Vector3 GetAttackPosition()
    {
        var from = Transform.Position;
        var to = from + Transform.Forward * attackRadius;
        var navigation = World.GetSystem<NavigationSystem>();
        blocked = navigation.Raycast(from, to, out hit);
        if (!blocked)
        {
            return to;
        }
        return navigation.SamplePosition(hit.Position, BorderSampleDistance, out var onMesh) ? onMesh.Position : hit.Position;
    }

    /// <summary>The warning strip, one unit wide and the move's length, grows over the warning time.</summary>
    protected Tween GrowWarningStrip()
    {
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BossWarning, Transform.Position);
        dangerArea!.LocalScale = Vector3.Zero;
        dangerArea.TweenScaleX(1f, attackPreparation).SetEase(Ease.Linear);
        return dangerArea.TweenScaleY(attackRadius, attackPreparation).SetEase(Ease.Linear);
    }

    protected void HideWarning()
    {
        if (dangerArea != null)
        {
            dangerArea.LocalScale = Vector3.Zero;
        }
    }

    protected void SetDamageCollider(bool on)
    {
        if (damageCollider != null)
        {
            damageCollider.Enabled = on;
        }
    }

    protected override void EnemyDie()
    {
        if (dangerArea != null)
        {
            dangerArea.GameObject.SetActive(false);
            dangerArea.KillTweens();
        }
        // A boss killed mid-move stops where it is.
        Transform.KillTweens();
        SetDamageCollider(false);
        UnlockLinked();
        base.EnemyDie();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!inAttack || targetStorage == null)
        {
            return;
        }
        var victim = other.Transform;
        if (targetStorage.IsAliveAlly(victim))
        {
            targetStorage.AttackAlly(victim, currentPower);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
