using System.Numerics;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.EnemyCode;

/// <summary>
/// Between an enemy's code and its animator: sets the animator's parameters, and turns the clips' events
/// (the blow lands, the attack is over, a foot touches the ground) into events of its own. It sits on the
/// animator's object, where the clip events arrive.
/// </summary>
public sealed class EnemyAnimatorController : Component
{
    public const float SpeedDampTime = 0.1f;

    private static readonly int SpeedKey = Animator.StringToHash("Speed");
    private static readonly int PrepareAttackKey = Animator.StringToHash("PrepareAttack");
    private static readonly int StartAttackKey = Animator.StringToHash("StartAttack");
    private static readonly int FinishOperationKey = Animator.StringToHash("FinishOperation");
    private static readonly int WinKey = Animator.StringToHash("Win");
    private static readonly int DieKey = Animator.StringToHash("Die");
    private static readonly int RndKey = Animator.StringToHash("Rnd");

    public Animator? unitAnimator;
    public Transform? leftStep;
    public Transform? rightStep;

    /// <summary>An attack clip reached the moment its blow lands.</summary>
    public event Action? RaiseAction;

    /// <summary>A foot touched the ground, at this world position.</summary>
    public event Action<Vector3>? StepAction;

    /// <summary>An attack clip is over.</summary>
    public event Action? FinishOperation;

    public void SetSpeed(float _speed) => unitAnimator?.SetFloat(SpeedKey, _speed, SpeedDampTime, Time.DeltaTime);

    public void StopMove() => unitAnimator?.SetFloat(SpeedKey, 0f, SpeedDampTime, Time.DeltaTime);

    /// <summary>One of the two blows, chosen at random, then the attack starts.</summary>
    public void AttackAnimation()
    {
        unitAnimator?.SetInteger(RndKey, World.Random.Next(2));
        unitAnimator?.SetTrigger(StartAttackKey);
    }

    public void PrepareAttack() => unitAnimator?.SetTrigger(PrepareAttackKey);

    public void StartAttack() => unitAnimator?.SetTrigger(StartAttackKey);

    public void ClearReset() => unitAnimator?.ResetTrigger(FinishOperationKey);

    public void StopOperation() => unitAnimator?.SetTrigger(FinishOperationKey);

    public void WinAnimation() => unitAnimator?.SetTrigger(WinKey);

    public void UnitDie()
    {
        unitAnimator?.ResetTrigger(StartAttackKey);
        unitAnimator?.SetTrigger(DieKey);
    }

    /// <summary>Clip event: the blow lands.</summary>
    public void Raise() => RaiseAction?.Invoke();

    /// <summary>Clip event: the attack is over.</summary>
    public void Finish() => FinishOperation?.Invoke();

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
