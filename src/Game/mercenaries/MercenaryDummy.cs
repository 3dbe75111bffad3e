using System.Numerics;
using CodeBase.DummyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.Mercenaries;

/// <summary>
/// A recruit's figure in the base: it stands on its spot in the idle pose, walks back when shoved away
/// and faces the way it faced before.
/// </summary>
public sealed class MercenaryDummy : Component
{
    public DummyAnimatorController? animatorController;
    public NavAgent? navMeshAgent;

    public Vector3 target;
    public Quaternion startRotation;

    protected override void Awake()
    {
        target = Transform.Position;
        startRotation = Transform.Rotation;
    }

    // After the navigation step, so the frame the agent comes to a stand is the frame the figure turns back.
    protected override void LateUpdate()
    {
        navMeshAgent?.SetDestination(target);
        var speed = navMeshAgent?.Velocity.Length() ?? 0f;
        if (speed != 0f)
        {
            animatorController?.SetSpeed(speed);
            return;
        }
        Transform.Rotation = startRotation;
        animatorController?.StopMove();
    }
}
