using System.Numerics;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>
/// What an enemy's and a recruit's animator bridges share: the speed parameter, and the clips' blow or shot
/// and footfall events turned into events of their own. It sits on the animator's object, where the clip
/// events arrive.
/// </summary>
public abstract class UnitAnimatorController : Component
{
    public const float SpeedDampTime = 0.1f;

    protected static readonly int SpeedKey = Animator.StringToHash("Speed");

    public Animator? unitAnimator;
    public Transform? leftStep;
    public Transform? rightStep;

    /// <summary>An attack clip reached the moment its blow lands or its shot leaves the muzzle.</summary>
    public event Action? RaiseAction;

    /// <summary>A foot touched the ground, at this world position.</summary>
    public event Action<Vector3>? StepAction;

    public void SetSpeed(float _speed) => unitAnimator?.SetFloat(SpeedKey, _speed, SpeedDampTime, Time.DeltaTime);

    public abstract void StopMove();

    public abstract void AttackAnimation();

    public abstract void StopOperation();

    public abstract void UnitDie();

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

    protected void ReportRaise() => RaiseAction?.Invoke();
}
