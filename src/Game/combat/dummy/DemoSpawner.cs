using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.DummyCode;

/// <summary>
/// A test-scene tool: drops a vision source, a sight-blocking wall or an enemy where the player stands.
/// The operations are meant for a test scene's buttons; one without its template does nothing.
/// </summary>
public sealed class DemoSpawner : Component
{
    public Transform? m_Player;
    public Template? m_VisionPrefab;
    public Template? m_WallPrefab;
    public Template? m_EnemyPrefab;

    public GameObject? SpawnVision() => Spawn(m_VisionPrefab);

    public GameObject? SpawnWall() => Spawn(m_WallPrefab);

    public GameObject? SpawnEnemy() => Spawn(m_EnemyPrefab);

    private GameObject? Spawn(Template? template)
    {
        if (template == null || m_Player == null)
        {
            return null;
        }
        return template.Instantiate(GameObject.Scene, m_Player.Position, Quaternion.Identity);
    }
}
