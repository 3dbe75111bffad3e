using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Cameras;

/// <summary>
/// A camera pose that follows a target at an offset and looks at it. It draws nothing; the main
/// camera's <see cref="CameraBrain"/> takes the pose of the live virtual camera, the one of highest
/// <see cref="Priority"/>. The pose is kept on this object's transform.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int priority = 10;
    private bool snapNext = true;
    private Vector3 positionVelocity;

    /// <summary>What the camera moves with; null keeps it where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the camera turns to; null uses <see cref="Follow"/>.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to the followed target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 12f, -8f);

    /// <summary>Seconds the position takes to settle on a moving target; 0 sticks to it exactly.</summary>
    public float PositionDamping { get; set; } = 0.15f;

    /// <summary>A point relative to the look target that the camera aims at (e.g. a little above the feet).</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>Vertical field of view in degrees, handed to the main camera with the pose.</summary>
    public float FieldOfView { get; set; } = 50f;

    public int Priority
    {
        get => priority;
        set
        {
            if (value > priority)
            {
                // Raising a priority is how a camera is made live; remember when, to break ties.
                ActivationStamp = World.GetSystem<CameraSystem>().NextActivationStamp();
            }
            priority = value;
        }
    }

    internal long ActivationStamp { get; private set; }

    /// <summary>The pose this camera would give the main camera now.</summary>
    public Vector3 PosePosition => Transform.Position;

    public Quaternion PoseRotation => Transform.Rotation;

    /// <summary>Sends the camera to follow (and look at) a new target, placing it there at once.</summary>
    public void SetTarget(Transform? target)
    {
        Follow = target;
        LookAt = null;
        snapNext = true;
    }

    protected override void OnEnable()
    {
        var cameras = World.GetSystem<CameraSystem>();
        ActivationStamp = cameras.NextActivationStamp();
        snapNext = true;
        cameras.Add(this);
    }

    protected override void OnDisable() => World.GetSystem<CameraSystem>().Remove(this);

    internal void UpdatePose(GameTime time)
    {
        var follow = Follow != null && !Follow.GameObject.IsDestroyed ? Follow : null;
        var look = LookAt != null && !LookAt.GameObject.IsDestroyed ? LookAt : follow;
        if (follow != null)
        {
            var goal = follow.Position + FollowOffset;
            if (snapNext || PositionDamping <= 0f)
            {
                Transform.Position = goal;
                positionVelocity = Vector3.Zero;
            }
            else
            {
                var current = Transform.Position;
                var x = positionVelocity.X;
                var y = positionVelocity.Y;
                var z = positionVelocity.Z;
                var dt = time.DeltaTime;
                var next = new Vector3(
                    MathUtil.SmoothDamp(current.X, goal.X, ref x, PositionDamping, dt),
                    MathUtil.SmoothDamp(current.Y, goal.Y, ref y, PositionDamping, dt),
                    MathUtil.SmoothDamp(current.Z, goal.Z, ref z, PositionDamping, dt));
                positionVelocity = new Vector3(x, y, z);
                Transform.Position = next;
            }
        }
        if (look != null)
        {
            Transform.LookAt(look.Position + LookOffset);
        }
        snapNext = false;
    }
}
