using System.Numerics;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.Mercenaries;

/// <summary>
/// Between a mercenary's code and its animator: sets the animator's parameters and turns the clips'
/// events (a shot leaves the muzzle, a foot touches the ground) into events of its own. It sits on the
/// animator's object, where the clip events arrive.
/// </summary>
public sealed class MercenaryAnimatorController : Component
{
    public const float SpeedDampTime = 0.1f;

    private static readonly int SpeedKey = Animator.StringToHash("Speed");
    private static readonly int FinishOperationKey = Animator.StringToHash("FinishOperation");
    private static readonly int DieKey = Animator.StringToHash("Die");
    private static readonly int StartAttackKey = Animator.StringToHash("StartAttack");

    public Animator? unitAnimator;
    public Transform? leftStep;
    public Transform? rightStep;

    /// <summary>The shooting clip fired one shot.</summary>
    public event Action? RaiseAction;

    /// <summary>A foot touched the ground, at this world position.</summary>
    public event Action<Vector3>? StepAction;

    public void SetSpeed(float _speed) => unitAnimator?.SetFloat(SpeedKey, _speed, SpeedDampTime, Time.DeltaTime);

    public void StopMove() => unitAnimator?.SetFloat(SpeedKey, 0f);

    public void AttackAnimation()
    {
        // A stop asked for while no attack ran would otherwise linger and end this attack the moment it starts.
        unitAnimator?.ResetTrigger(FinishOperationKey);
        unitAnimator?.SetTrigger(StartAttackKey);
    }

    public void StopOperation()
    {
        unitAnimator?.ResetTrigger(StartAttackKey);
        unitAnimator?.SetTrigger(FinishOperationKey);
    }

    public void UnitDie() => unitAnimator?.SetTrigger(DieKey);

    /// <summary>Clip event: a shot leaves the muzzle.</summary>
    public void Fire() => RaiseAction?.Invoke();

    /// <summary>Clip event: the right foot touches the ground.</summary>
    public void FootR()
    {
        if (rightStep != null)
        {
            StepAction?.Invoke(rightStep.Position);
        }
    }

    /// <summary>Clip event: the left foot touches the ground.</summary>
    public void FootL()
    {
        if (leftStep != null)
        {
            StepAction?.Invoke(leftStep.Position);
        }
    }
}
