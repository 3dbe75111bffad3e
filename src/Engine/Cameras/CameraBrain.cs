using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Cameras;

/// <summary>
/// Sits on the main camera's object and gives it the pose of the live virtual camera. When another
/// virtual camera becomes live, the main camera blends from where it was to the new camera over
/// <see cref="BlendTime"/> seconds with an ease in and out.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? live;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendFromFov;
    private float blendElapsed = float.MaxValue;
    private Rendering.Camera? camera;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1.2f;

    /// <summary>Blend on real time, so a frozen game (a scene loading) still finishes its camera move.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => live != null && blendElapsed < BlendTime;

    /// <summary>The field of view the main camera should use this frame.</summary>
    public float FieldOfView { get; private set; } = 50f;

    protected override void OnEnable() => World.GetSystem<CameraSystem>().Add(this);

    protected override void OnDisable() => World.GetSystem<CameraSystem>().Remove(this);

    internal void Apply(VirtualCamera? newLive, GameTime time)
    {
        if (newLive == null)
        {
            live = null;
            return;
        }
        if (newLive != live)
        {
            var first = live == null;
            live = newLive;
            blendFromPosition = Transform.Position;
            blendFromRotation = Transform.Rotation;
            blendFromFov = FieldOfView;
            blendElapsed = first ? float.MaxValue : 0f;
        }
        else if (blendElapsed < BlendTime)
        {
            blendElapsed += IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        }
        var t = BlendTime <= 0f ? 1f : Math.Clamp(blendElapsed / BlendTime, 0f, 1f);
        // Ease in and out: smooth start and stop of the camera move.
        var eased = t * t * (3f - 2f * t);
        Transform.Position = Vector3.Lerp(blendFromPosition, live.PosePosition, eased);
        Transform.Rotation = Quaternion.Slerp(blendFromRotation, live.PoseRotation, eased);
        FieldOfView = blendFromFov + (live.FieldOfView - blendFromFov) * eased;
        camera ??= GetComponent<Rendering.Camera>();
        if (camera != null)
        {
            camera.FieldOfView = FieldOfView;
        }
    }
}
