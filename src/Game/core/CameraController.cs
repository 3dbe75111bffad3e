using System.Collections;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>
/// Holds the main camera and two virtual cameras: one follows the hero, the other can be sent to show
/// something else for a while (the tutorial's next target) before the view returns to the hero. The
/// camera that was made live last has the higher priority; priorities only grow.
/// </summary>
public sealed class CameraController : Component
{
    public Camera? mainCamera;
    public VirtualCamera? playerCamera;
    public VirtualCamera? otherUnitCamera;
    public float showTargetTime = 3f;

    private RoutineHandle followCoroutine;
    private WaitForSeconds? showWait;

    /// <summary>Request: the hero camera follows this transform and becomes live.</summary>
    public event Action<Transform>? SetHeroFollowAction;

    /// <summary>Request: the other camera follows this transform and becomes live.</summary>
    public event Action<Transform>? SetOtherFollowAction;

    public Camera? GetMainCamera => mainCamera;

    public void RaiseSetHeroFollow(Transform target) => SetHeroFollowAction?.Invoke(target);

    public void RaiseSetOtherFollow(Transform target) => SetOtherFollowAction?.Invoke(target);

    /// <summary>Shows a tutorial target with the other camera, then returns to the hero; a new request restarts it.</summary>
    public void ShowTutorialTarget(Transform _transform)
    {
        if (followCoroutine.IsRunning)
        {
            StopRoutine(followCoroutine);
        }
        followCoroutine = StartRoutine(ShowTarget(_transform));
    }

    protected override void OnEnable()
    {
        SetHeroFollowAction += FollowHero;
        SetOtherFollowAction += FollowOther;
        GameManager.ShowTutorialTarget += ShowTutorialTarget;
    }

    protected override void OnDisable()
    {
        SetHeroFollowAction -= FollowHero;
        SetOtherFollowAction -= FollowOther;
        GameManager.ShowTutorialTarget -= ShowTutorialTarget;
    }

    private IEnumerator ShowTarget(Transform target)
    {
        RaiseSetOtherFollow(target);
        showWait ??= new WaitForSeconds(showTargetTime);
        showWait.Seconds = showTargetTime;
        yield return showWait;
        if (playerCamera != null && otherUnitCamera != null)
        {
            playerCamera.Priority = otherUnitCamera.Priority + 1;
        }
        GameManager.RaiseShowPlayer();
        followCoroutine = RoutineHandle.None;
    }

    private void FollowHero(Transform target)
    {
        if (playerCamera == null)
        {
            return;
        }
        playerCamera.SetTarget(target);
        playerCamera.Priority = (otherUnitCamera?.Priority ?? 0) + 1;
    }

    private void FollowOther(Transform target)
    {
        if (otherUnitCamera == null)
        {
            return;
        }
        otherUnitCamera.SetTarget(target);
        otherUnitCamera.Priority = (playerCamera?.Priority ?? 0) + 1;
    }
}
