using Delvehold.Engine.Core;

/// <summary>
/// Clears the fog around its object. The range sent to the fog grows with the object's height, so a source
/// standing high sees farther.
/// </summary>
public sealed class VisionComponent : Component
{
    public float m_VisionRange = 5f;

    public Vision? m_Vision;

    protected override void Start()
    {
        m_Vision = new Vision(m_VisionRange);
        VisionHandler.INSTANCE.AddVision(m_Vision);
    }

    protected override void Update()
    {
        if (m_Vision == null)
        {
            return;
        }
        var position = Transform.Position;
        m_Vision.SetPosition(position);
        m_Vision.SetRange(m_VisionRange + position.Y);
    }

    protected override void OnDestroy()
    {
        if (m_Vision != null)
        {
            VisionHandler.INSTANCE.RemoveVision(m_Vision);
        }
    }
}
