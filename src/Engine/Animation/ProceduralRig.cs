using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Moves a figure built from primitive parts by what its animator plays: each state's <see cref="MotionStyle"/>
/// gives a pose at the state's clip time, and cross-fades blend the two poses. Every part's pivot should sit at
/// its joint (hips for the body, neck, shoulders, hips for the legs), with head, arms and legs under the body so
/// that a fall carries them. Parts left null are not moved. The rest pose is what the parts show when the rig
/// wakes; call <see cref="CaptureRestPose"/> after rebuilding the figure. The rig owns its parts' local rotations
/// (and the body's local position) while it is enabled.
/// </summary>
public sealed class ProceduralRig : Component
{
    private RestPose rest;
    private bool hasRest;
    private bool posed;
    private AnimatorController? speedChecked;
    private bool hasSpeedParameter;

    /// <summary>The animator to follow; when null, the one on this object or a parent.</summary>
    public Animator? Animator { get; set; }

    public Transform? Body { get; set; }

    public Transform? Head { get; set; }

    public Transform? ArmLeft { get; set; }

    public Transform? ArmRight { get; set; }

    public Transform? LegLeft { get; set; }

    public Transform? LegRight { get; set; }

    /// <summary>A weapon or hand under the striking arm; tilts with blows and recoil.</summary>
    public Transform? Weapon { get; set; }

    /// <summary>The float parameter that scales walk and run swings.</summary>
    public string SpeedParameter { get; set; } = "Speed";

    /// <summary>The speed at which walks and runs swing fully; slower speeds swing less.</summary>
    public float FullSwingSpeed { get; set; } = 3f;

    /// <summary>The most a fast mover's swing may grow past full, as a factor.</summary>
    public float MaxSwing { get; set; } = 1.4f;

    /// <summary>Height above its parent's origin at which the body pivot comes to rest when lying dead.</summary>
    public float LyingHeight { get; set; } = 0.2f;

    /// <summary>How far the body pivot drops when sitting.</summary>
    public float SitDrop { get; set; } = 0.35f;

    /// <summary>How high a cheering figure hops.</summary>
    public float HopHeight { get; set; } = 0.12f;

    /// <summary>The pose applied last frame, as offsets from rest.</summary>
    public RigPose Pose { get; private set; }

    /// <summary>The rest height of the body pivot in its parent's space.</summary>
    public float RestBodyHeight => hasRest ? rest.BodyPosition.Y : Body?.LocalPosition.Y ?? 0f;

    /// <summary>Takes what the parts show now as the rest pose the motions are added to.</summary>
    public void CaptureRestPose()
    {
        rest = new RestPose
        {
            BodyPosition = Body?.LocalPosition ?? Vector3.Zero,
            Body = Body?.LocalRotation ?? Quaternion.Identity,
            Head = Head?.LocalRotation ?? Quaternion.Identity,
            ArmLeft = ArmLeft?.LocalRotation ?? Quaternion.Identity,
            ArmRight = ArmRight?.LocalRotation ?? Quaternion.Identity,
            LegLeft = LegLeft?.LocalRotation ?? Quaternion.Identity,
            LegRight = LegRight?.LocalRotation ?? Quaternion.Identity,
            Weapon = Weapon?.LocalRotation ?? Quaternion.Identity,
        };
        hasRest = true;
        posed = false;
    }

    /// <summary>Poses the parts from the animator's current state; the animation system calls this every frame after the animators.</summary>
    public void ApplyPose()
    {
        var animator = Animator ??= GetComponentInParent<Animator>();
        if (animator == null || animator.Controller == null)
        {
            return;
        }
        if (!hasRest)
        {
            CaptureRestPose();
        }
        var swing = Swing(animator);
        var current = animator.CurrentStateInfo;
        var pose = RigMotions.Evaluate(current.Motion, current, swing, this);
        if (animator.IsInTransition)
        {
            var next = animator.NextStateInfo;
            var blend = MathUtil.SmoothStep(0f, 1f, animator.TransitionProgress);
            pose = RigPose.Lerp(pose, RigMotions.Evaluate(next.Motion, next, swing, this), blend);
        }
        if (posed && pose == Pose)
        {
            // A held pose (a corpse, a frozen game) leaves the parts alone, so their versions stay put.
            return;
        }
        Pose = pose;
        posed = true;
        if (Body != null)
        {
            Body.SetLocalPositionAndRotation(rest.BodyPosition + pose.BodyOffset, rest.Body * MathUtil.Euler(pose.Body));
        }
        Turn(Head, rest.Head, pose.Head);
        Turn(ArmLeft, rest.ArmLeft, pose.ArmLeft);
        Turn(ArmRight, rest.ArmRight, pose.ArmRight);
        Turn(LegLeft, rest.LegLeft, pose.LegLeft);
        Turn(LegRight, rest.LegRight, pose.LegRight);
        Turn(Weapon, rest.Weapon, pose.Weapon);
    }

    protected override void Awake()
    {
        if (!hasRest)
        {
            CaptureRestPose();
        }
    }

    protected override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    private float Swing(Animator animator)
    {
        if (speedChecked != animator.Controller)
        {
            // Asked once per controller, so a figure without a speed parameter swings fully and warns nobody.
            speedChecked = animator.Controller;
            hasSpeedParameter = animator.HasParameter(SpeedParameter);
        }
        if (!hasSpeedParameter || FullSwingSpeed <= 0f)
        {
            return 1f;
        }
        return Math.Clamp(animator.GetFloat(SpeedParameter) / FullSwingSpeed, 0f, MaxSwing);
    }

    private static void Turn(Transform? part, Quaternion restRotation, Vector3 degrees)
    {
        if (part != null)
        {
            part.LocalRotation = restRotation * MathUtil.Euler(degrees);
        }
    }

    private struct RestPose
    {
        public Vector3 BodyPosition;
        public Quaternion Body;
        public Quaternion Head;
        public Quaternion ArmLeft;
        public Quaternion ArmRight;
        public Quaternion LegLeft;
        public Quaternion LegRight;
        public Quaternion Weapon;
    }
}
