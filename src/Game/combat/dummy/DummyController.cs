using System.Collections;
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.DummyCode;

/// <summary>
/// A figure that lives on one spot: it wears one of its skins, picked at random when it is made, changes
/// its idle pose every so often, and when something shoves it away it walks back and turns to face the way
/// it faced before. Nothing can hurt it.
/// </summary>
public sealed class DummyController : Component
{
    // Added to the pose interval once per figure, so figures made together do not change pose in step.
    private const float PoseJitter = 2f;

    public DummyAnimatorController? dummyAnimatorController;
    public NavAgent? navMeshAgent;
    public List<Transform> skins = new();
    public float changePoseTime = 5f;

    public Vector3 target;
    public Quaternion startRotation;

    private WaitForSeconds? waitForSeconds;
    private RoutineHandle poseRoutine;

    /// <summary>The index in <see cref="skins"/> of the one shown, or -1 without skins.</summary>
    public int SkinIndex { get; private set; } = -1;

    /// <summary>Seconds between pose changes, fixed when the figure is made.</summary>
    public float PoseInterval => waitForSeconds?.Seconds ?? changePoseTime;

    protected override void Awake()
    {
        var random = World.Random;
        waitForSeconds = new WaitForSeconds(changePoseTime + random.NextSingle() * PoseJitter);
        target = Transform.Position;
        startRotation = Transform.Rotation;
        if (skins.Count == 0)
        {
            return;
        }
        SkinIndex = random.Next(skins.Count);
        for (var i = 0; i < skins.Count; i++)
        {
            skins[i].GameObject.SetActive(i == SkinIndex);
        }
    }

    protected override void OnEnable() => poseRoutine = StartRoutine(ChangePoses());

    protected override void OnDisable()
    {
        // Deactivating the object ends the routine by itself; switching only this component off does not.
        if (poseRoutine.IsRunning)
        {
            StopRoutine(poseRoutine);
        }
        poseRoutine = RoutineHandle.None;
    }

    // After the navigation step, so the frame the agent comes to a stand is the frame the figure turns back.
    protected override void LateUpdate()
    {
        navMeshAgent?.SetDestination(target);
        var speed = navMeshAgent?.Velocity.Length() ?? 0f;
        if (speed != 0f)
        {
            dummyAnimatorController?.SetSpeed(speed);
            return;
        }
        Transform.Rotation = startRotation;
        dummyAnimatorController?.StopMove();
    }

    private IEnumerator ChangePoses()
    {
        while (true)
        {
            dummyAnimatorController?.SetRandomKey();
            yield return waitForSeconds;
        }
    }
}
