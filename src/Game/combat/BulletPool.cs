using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Physics;

namespace CodeBase.WarCode;

/// <summary>
/// The scene's pool of bullets. Registered per scene by the scene installer. Shooters raise
/// <see cref="ShotBulletAction"/>; the pool fires its first idle bullet, and when every bullet is in flight
/// it makes exactly one more. Bullets are never destroyed during a scene.
/// </summary>
public sealed class BulletPool : Component
{
    [Inject] public DiContainer? diContainer;

    public int startBulletCount = 100;
    public Template? bulletPrefab;
    public Transform? poolContainer;

    public readonly List<BulletController> bullets = new();

    private Action<BulletType, Vector3, Vector3, int, float, float, bool>? shot;

    /// <summary>Fire a bullet: kind, muzzle, direction per unit of distance, power, spread, distance factor, visible.</summary>
    public event Action<BulletType, Vector3, Vector3, int, float, float, bool>? ShotBulletAction;

    public bool HasShotBulletListeners => ShotBulletAction != null;

    public void RaiseShotBullet(BulletType _bulletType, Vector3 _shotPosition, Vector3 _shotDirection, int _power, float _dispersionFactor,
        float _distanceFactor, bool _visible) =>
        ShotBulletAction?.Invoke(_bulletType, _shotPosition, _shotDirection, _power, _dispersionFactor, _distanceFactor, _visible);

    protected override void Awake()
    {
        CombatLayers.Apply(World.GetSystem<PhysicsWorld>());
        for (var i = 0; i < bullets.Count; i++)
        {
            World.Destroy(bullets[i].GameObject);
        }
        bullets.Clear();
        for (var i = 0; i < startBulletCount; i++)
        {
            CreateBullet();
        }
    }

    protected override void OnEnable() => ShotBulletAction += shot ??= Shot;

    protected override void OnDisable() => ShotBulletAction -= shot;

    private void Shot(BulletType _bulletType, Vector3 _shotPosition, Vector3 _shotDirection, int _power, float _dispersionFactor,
        float _distanceFactor, bool _visible)
    {
        var bullet = FirstIdle() ?? CreateBullet();
        bullet?.ShowBullet(_bulletType, _shotPosition, _shotDirection, _power, _dispersionFactor, _distanceFactor, _visible);
    }

    private BulletController? FirstIdle()
    {
        for (var i = 0; i < bullets.Count; i++)
        {
            if (!bullets[i].IsBusy)
            {
                return bullets[i];
            }
        }
        return null;
    }

    private BulletController? CreateBullet()
    {
        if (bulletPrefab == null || diContainer == null)
        {
            return null;
        }
        var parent = poolContainer ?? Transform;
        var created = diContainer.Instantiate(bulletPrefab, parent.Position, Quaternion.Identity, parent);
        var bullet = created.GetComponent<BulletController>();
        if (bullet == null)
        {
            return null;
        }
        bullet.HideBullet();
        bullets.Add(bullet);
        return bullet;
    }
}
