using System.Numerics;

/// <summary>The record of one vision source: where it stands and how far it sees.</summary>
public sealed class Vision
{
    private float m_Range;
    private Vector3 m_Position;

    public Vision(float range)
    {
        m_Range = range;
    }

    public void SetPosition(Vector3 worldposition) => m_Position = worldposition;

    public void SetRange(float range) => m_Range = range;

    public VisionPoint GetVisionPoint() => new() { m_Range = m_Range, m_Position = m_Position };
}
