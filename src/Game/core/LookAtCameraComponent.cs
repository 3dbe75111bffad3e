/*
 * Turns the object's forward away from the main camera every frame, then overrides the local yaw,
 * so only the tilt follows the camera.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace CodeBase.CommonCode;

/// <summary>Keeps an object (a label, a bar) turned the way the main camera looks, upright.</summary>
public sealed class LookAtCameraComponent : Component
{
    private Transform? m_MainCamera;

    protected override void Start() => m_MainCamera = World.GetSystem<RenderSettings>().MainCamera?.Transform;

    protected override void Update()
    {
        // The cached camera may be destroyed while this component lives on, so it is looked up
        // again.
        if (m_MainCamera == null || m_MainCamera.GameObject.IsDestroyed)
        {
            m_MainCamera = World.GetSystem<RenderSettings>().MainCamera?.Transform;
            if (m_MainCamera == null)
            {
                return;
            }
        }
        var away = Transform.Position - m_MainCamera.Position;
        // Normalizing a near-zero vector would give no usable direction, so the old rotation
        // stays.
        if (away.LengthSquared() < MathUtil.Epsilon)
        {
            return;
        }
        Transform.Forward = Vector3.Normalize(away);
        var euler = Transform.LocalEulerAngles;
        // Yaw is pinned in the parent's space: (20, 35, 0) becomes (20, 180, 0).
        Transform.LocalEulerAngles = new Vector3(euler.X, 180f, euler.Z);
    }
}
