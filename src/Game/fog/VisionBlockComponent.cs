using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;

/// <summary>
/// Makes the collider on its object stop sight in the fog. With <see cref="m_UpdateOnTransform"/> it is
/// measured again when it has moved, turned or changed size, at most once per <see cref="m_UpdateTimeInterval"/>.
/// </summary>
public sealed class VisionBlockComponent : Component
{
    // The single-precision value nearest to 1e-10: smaller squared changes count as no change.
    private const float ChangeThreshold = 1e-10f;

    public bool m_UpdateOnTransform;
    public float m_UpdateTimeInterval = 0.1f;
    public Vector3 PreviousPosition;
    public Vector3 PreviousRotation;
    public Vector3 PreviousScale;

    private Collider? m_Collider;

    protected override void Start()
    {
        Record();
        m_Collider = GetComponent<Collider>();
        if (m_Collider != null)
        {
            FogOfWarManager.INSTANCE?.SetVisionBlocker(m_Collider);
        }
        if (m_UpdateOnTransform)
        {
            InvokeRepeating("UpdateVisionBlocker", UpdateVisionBlocker, m_UpdateTimeInterval, m_UpdateTimeInterval);
        }
    }

    protected override void OnDestroy()
    {
        if (m_Collider != null)
        {
            FogOfWarManager.INSTANCE?.RemoveVisionBlocker(m_Collider);
        }
    }

    public bool HasTransformUpdated() =>
        Differs(Transform.Position, PreviousPosition)
        || Differs(Transform.EulerAngles, PreviousRotation)
        || Differs(Transform.LossyScale, PreviousScale);

    private void UpdateVisionBlocker()
    {
        if (!HasTransformUpdated() || !m_UpdateOnTransform)
        {
            return;
        }
        Record();
        if (m_Collider != null)
        {
            FogOfWarManager.INSTANCE?.SetVisionBlocker(m_Collider);
        }
    }

    private void Record()
    {
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.EulerAngles;
        PreviousScale = Transform.LossyScale;
    }

    private static bool Differs(Vector3 a, Vector3 b) => (a - b).LengthSquared() >= ChangeThreshold;
}
