using System.Numerics;
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

namespace CodeBase.WarCode;

/// <summary>
/// What an enemy and a recruit have alike as units of a fight: their hit points and blow, the body a shot
/// aims at, the behaviour states that drive them, the number that pops up when they are hit, footfall
/// dust, and the switch from a walking unit to a corpse that stays where it fell.
/// </summary>
public abstract class CombatUnit : Component, ITarget, IHaveBehaviour
{
    public NavAgent? navAgent;
    public CharacterMover? characterController;
    public Transform? shotTarget;
    public StatusBarController? statusBar;
    public List<MeshRenderer> unitRenderers = new();
    public Color deathColor = new(0.25f, 0.25f, 0.28f);
    public Vector3 uiRotation = new(45f, 0f, 0f);
    public BehaviourState? currentState;
    public BehaviourState? remainState;

    protected TargetStorage? targetStorage;
    protected ParticlePool? particlePool;
    protected InfoSplashPool? infoSplashPool;
    protected bool inAttack;
    protected int startingHP;
    protected int currentHP;
    protected int currentPower;
    protected Vector3 lookTarget;

    private Action<Vector3>? stepReaction;

    public Transform TargetTransform => Transform;

    public Transform ShotTarget => shotTarget ?? Transform;

    public bool IsAlive => currentHP > 0;

    /// <summary>Whether an attack animation is running.</summary>
    public bool InAttack => inAttack;

    public int StartingHP => startingHP;

    public int CurrentHP => currentHP;

    public int CurrentPower => currentPower;

    /// <summary>The one handler footfalls are bound to, so subscribing and unsubscribing meet.</summary>
    protected Action<Vector3> StepReaction => stepReaction ??= AnimatorStepReaction;

    public void TransitionToState(BehaviourState _nextState)
    {
        if (_nextState != remainState)
        {
            currentState = _nextState;
        }
    }

    public abstract void SelectAttackTarget();

    public abstract void Move();

    public void Stop()
    {
        if (navAgent != null && navAgent.IsActiveAndEnabled)
        {
            navAgent.SetDestination(Transform.Position);
        }
    }

    public abstract void Attack();

    public abstract bool CanAttack();

    public abstract bool CanMove();

    public void GetDamage(int _damage)
    {
        if (currentHP <= 0)
        {
            // A unit falls once: a second death would drop its coins twice or take a second recruit off the record.
            return;
        }
        currentHP -= _damage;
        UnitLook.ShowDamage(infoSplashPool, World.Random, Transform.Position, _damage, HitColor);
        if (currentHP > 0)
        {
            statusBar?.SetStatusBar(currentHP);
            return;
        }
        statusBar?.HideStatusBar();
        Die();
    }

    public void Treat(int _health)
    {
    }

    public virtual void SelectTarget(bool _select)
    {
    }

    protected override void LateUpdate()
    {
        UnitLook.TiltBar(statusBar, uiRotation);
    }

    /// <summary>What the unit does when its hit points run out.</summary>
    protected abstract void Die();

    /// <summary>Turns about the vertical axis only, towards <paramref name="_point"/>.</summary>
    protected void FaceTowards(Vector3 _point)
    {
        var position = Transform.Position;
        lookTarget = _point;
        lookTarget.Y = position.Y;
        if (Vector3.DistanceSquared(lookTarget, position) > 1e-8f)
        {
            Transform.LookAt(lookTarget);
        }
    }

    /// <summary>The body stops moving and pushing, a puddle spreads under it and it takes the corpse's colour.</summary>
    /// <summary>The colour of the numbers of the hits this unit takes: red for the hero's side.</summary>
    protected virtual Color HitColor => UnitLook.DamageColor;

    /// <summary>Where the body comes to lie: the floor under it, which for most units is where they stand.</summary>
    protected virtual Vector3 CorpseGround => Transform.Position;

    protected void LieDown()
    {
        if (characterController != null)
        {
            characterController.Enabled = false;
        }
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(CorpseGround, ParticleType.DeathPuddle);
        }
        UnitLook.PaintCorpse(unitRenderers, deathColor);
    }

    private void AnimatorStepReaction(Vector3 _position)
    {
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(_position, ParticleType.Step);
        }
    }
}
