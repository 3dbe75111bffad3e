using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace CodeBase.CommonCode;

/// <summary>
/// A free camera rig for looking around a scene by hand: the mouse at a screen edge moves it, the wheel
/// zooms it between two distances. Its first child carries the camera, tilted down at <see cref="m_Angle"/>.
/// </summary>
public sealed class CameraMovement : Component
{
    /// <summary>How far one wheel notch counts, as the usual "mouse scroll wheel" axis reports it.</summary>
    public const float AxisPerNotch = 0.1f;

    public float m_MaxZoomDistance = 25f;
    public float m_MinZoomDistance = 10f;
    public float m_ZoomSpeed = 300f;
    public float m_Angle = 30f;
    public float m_MoveSpeed = 20f;
    public float m_BorderDistance = 5f;
    public float m_MinX = -64f;
    public float m_MaxX = 64f;
    public float m_MinY = -64f;
    public float m_MaxY = 64f;

    private Transform? m_Child;
    private float m_CurrentZoomLevel;

    public float CurrentZoomLevel => m_CurrentZoomLevel;

    protected override void Awake()
    {
        m_Child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_CurrentZoomLevel = m_MaxZoomDistance;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Zoom(World.Input.ScrollDelta * AxisPerNotch, dt);
        var pointer = World.Input.PointerPosition;
        var h = pointer.X / World.Screen.Width * 100f;
        // Percent from the bottom of the screen, as the rig's edges are defined.
        var v = (1f - pointer.Y / World.Screen.Height) * 100f;
        Move(h, v, dt);
    }

    /// <summary>Zooms by a wheel axis value and places the camera child at the zoomed distance.</summary>
    public void Zoom(float axis, float dt)
    {
        m_CurrentZoomLevel = Math.Clamp(m_CurrentZoomLevel - axis * m_ZoomSpeed * dt, m_MinZoomDistance, m_MaxZoomDistance);
        if (m_Child == null)
        {
            return;
        }
        // Turn the camera first: the tilt is about its own right axis, which the turn sets.
        m_Child.LocalEulerAngles = new Vector3(90f - m_Angle, 180f, 0f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(-m_Child.Right), m_Angle * MathUtil.Deg2Rad);
        m_Child.LocalPosition = Vector3.Transform(Vector3.UnitY, tilt) * m_CurrentZoomLevel;
    }

    /// <summary>Moves the rig when the pointer, as a percentage of the screen, is near an edge; off-screen pointers do nothing.</summary>
    public void Move(float h, float v, float dt)
    {
        var step = dt * m_MoveSpeed;
        var position = Transform.Position;
        if (h is >= 0f and <= 100f)
        {
            if (h < m_BorderDistance)
            {
                position += Vector3.UnitX * step;
            }
            else if (h > 100f - m_BorderDistance)
            {
                position -= Vector3.UnitX * step;
            }
        }
        if (v is >= 0f and <= 100f)
        {
            if (v < m_BorderDistance)
            {
                position += Vector3.UnitZ * step;
            }
            else if (v > 100f - m_BorderDistance)
            {
                position -= Vector3.UnitZ * step;
            }
        }
        position.X = Math.Clamp(position.X, m_MinX, m_MaxX);
        position.Z = Math.Clamp(position.Z, m_MinY, m_MaxY);
        Transform.Position = position;
    }
}
