using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;

namespace CodeBase.World;

/// <summary>
/// A door whose two wings slide apart while the hero, a mercenary or an enemy is near, and close behind
/// them. A locked door ignores everyone but keeps its wings where they are.
/// </summary>
public sealed class DoorController : Component, ITriggerListener
{
    /// <summary>How far each wing slides out, in its own parent's units.</summary>
    public const float OpenOffset = 1f;

    public Transform? rightSide;
    public Transform? leftSide;
    public float interactionDelay = 0.3f;
    public bool isLocked;

    public void OpenDoor()
    {
        StopWings();
        rightSide?.TweenLocalMoveX(OpenOffset, interactionDelay);
        leftSide?.TweenLocalMoveX(-OpenOffset, interactionDelay);
    }

    public void CloseDoor()
    {
        StopWings();
        rightSide?.TweenLocalMoveX(0f, interactionDelay);
        leftSide?.TweenLocalMoveX(0f, interactionDelay);
    }

    public void LockDoor() => isLocked = true;

    public void UnlockDoor() => isLocked = false;

    public void OnTriggerEnter(Collider other)
    {
        if (!isLocked && OpensFor(other))
        {
            OpenDoor();
        }
    }

    // Started again on every step: a wing pushed back by a closing tween of another leaver opens once more.
    public void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    public void OnTriggerExit(Collider other)
    {
        if (!isLocked && OpensFor(other))
        {
            CloseDoor();
        }
    }

    protected override void OnDestroy() => StopWings();

    private static bool OpensFor(Collider other) => other.Tag == Tags.Player || other.Tag == Tags.Mercenary || other.Tag == Tags.Enemy;

    private void StopWings()
    {
        rightSide?.KillTweens();
        leftSide?.KillTweens();
    }
}
