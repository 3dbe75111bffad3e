using CodeBase.CommonCode;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerCode;

/// <summary>
/// Between the hero's code and its animator: turns requests into animator parameters, and passes the
/// clips' events (footsteps, firing moments) back to the hero.
/// </summary>
public sealed class PlayerAnimationController : Component
{
    public const float SpeedDampTime = 0.1f;

    private static readonly int SpeedKey = Animator.StringToHash("Speed");
    private static readonly int WithWeaponKey = Animator.StringToHash("WithWeapon");
    private static readonly int FinishOperationKey = Animator.StringToHash("FinishOperation");
    private static readonly int DieKey = Animator.StringToHash("Die");
    private static readonly int SubmachineGunAttackKey = Animator.StringToHash("SubmachineGunAttack");
    private static readonly int AssaultRifleAttackKey = Animator.StringToHash("AssaultRifleAttack");
    private static readonly int ShotgunAttackKey = Animator.StringToHash("ShotgunAttack");
    private static readonly int FlamethrowerAttackKey = Animator.StringToHash("FlamethrowerAttack");

    public PlayerController? playerController;
    public Animator? playerAnimator;
    public Transform? leftStep;
    public Transform? rightStep;

    public void SetSpeed(float _speed) => playerAnimator?.SetFloat(SpeedKey, _speed, SpeedDampTime, Time.DeltaTime);

    public void StopMove() => playerAnimator?.SetFloat(SpeedKey, 0f);

    public void HaveWeapon(bool _haveWeapon) => playerAnimator?.SetBool(WithWeaponKey, _haveWeapon);

    public void StartOperation(ItemType _itemType) => playerAnimator?.SetTrigger(_itemType switch
    {
        ItemType.AssaultRifle => AssaultRifleAttackKey,
        ItemType.Shotgun => ShotgunAttackKey,
        ItemType.Flamethrower => FlamethrowerAttackKey,
        _ => SubmachineGunAttackKey,
    });

    public void StopOperation() => playerAnimator?.SetTrigger(FinishOperationKey);

    public void ClearReset() => playerAnimator?.ResetTrigger(FinishOperationKey);

    public void PlayerDie() => playerAnimator?.SetTrigger(DieKey);

    /// <summary>Animation event: a firing moment of an attack clip.</summary>
    public void Fire() => playerController?.Fire();

    /// <summary>Animation event: the left foot touches the ground.</summary>
    public void FootL()
    {
        if (leftStep != null)
        {
            playerController?.Step(leftStep.Position);
        }
    }

    /// <summary>Animation event: the right foot touches the ground.</summary>
    public void FootR()
    {
        if (rightStep != null)
        {
            playerController?.Step(rightStep.Position);
        }
    }
}
