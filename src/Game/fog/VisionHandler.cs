/// <summary>
/// Every vision source of the process, in the order they came. The fog pass reads the point list on each
/// fog computation; it outlives scenes, and sources leave it when they are destroyed.
/// </summary>
public sealed class VisionHandler : IDisposable
{
    /// <summary>The fog pass's vision buffer holds this many points; sources past it are not seen until others leave.</summary>
    public const int MaxVisionPoints = 1024;

    private static VisionHandler? instance;

    private readonly List<Vision> m_Visions = new();
    private readonly List<VisionPoint> m_VisionPoints = new();

    public static VisionHandler INSTANCE => instance ??= new VisionHandler();

    /// <summary>Whether a registry exists now, without making one.</summary>
    public static bool HasInstance => instance != null;

    public int Count => m_Visions.Count;

    public void AddVision(Vision visionPoint)
    {
        ArgumentNullException.ThrowIfNull(visionPoint);
        m_Visions.Add(visionPoint);
        m_VisionPoints.Add(visionPoint.GetVisionPoint());
    }

    public void RemoveVision(Vision? visionPoint)
    {
        if (visionPoint == null || !m_Visions.Remove(visionPoint))
        {
            return;
        }
        // Which point goes does not matter: every point is refreshed from its source when the list is read.
        m_VisionPoints.RemoveAt(0);
    }

    /// <summary>The point list itself, each point first refreshed from its source.</summary>
    public List<VisionPoint> GetVisionPoints()
    {
        for (var i = 0; i < m_Visions.Count; i++)
        {
            m_VisionPoints[i] = m_Visions[i].GetVisionPoint();
        }
        return m_VisionPoints;
    }

    public void Dispose()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
