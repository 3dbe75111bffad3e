using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace CodeBase.WarCode;

/// <summary>
/// A pooled bullet: flies on a straight tween past its aim point and, when its trigger volume touches a
/// living enemy's root collider, damages that enemy through the registry and returns to the pool. Only the
/// hero's side's bullets hurt; other kinds fly through everything.
/// </summary>
public sealed class BulletController : Component, ITriggerListener
{
    public float delta = 1f;
    public float speedFactor = 0.5f;
    public Transform? bulletBody;
    public TrailRenderer? trail;
    public Collider? bulletCollider;
    public Vector3 target;
    public BulletType concreteShotType;
    public int bulletPower;

    private TargetStorage? targetStorage;
    private ParticlePool? particlePool;
    private Tween flight;
    private Action? hideAction;

    public bool IsBusy { get; private set; }

    public void Construct(TargetStorage _targetStorage, ParticlePool _particlePool)
    {
        targetStorage = _targetStorage;
        particlePool = _particlePool;
    }

    public void Init() => HideBullet();

    public void ShowBullet(BulletType _bulletType, Vector3 _shotPosition, Vector3 _shotDirection, int _power, float _factor,
        float _distanceFactor, bool _visible)
    {
        IsBusy = true;
        concreteShotType = _bulletType;
        bulletPower = _power;
        Transform.Position = _shotPosition;
        SetVisible(true);

        var spread = delta * _factor;
        var random = World.Random;
        var r1 = (float)(random.NextDouble() * 2.0 - 1.0) * spread;
        var r2 = (float)(random.NextDouble() * 2.0 - 1.0) * spread;
        // The spread runs along the world's x and up axes, whatever the direction of flight.
        target = _shotPosition + _shotDirection * _distanceFactor + new Vector3(-1f, 0f, 0f) * r1 + new Vector3(0f, 1f, 0f) * r2;
        var forward = target - _shotPosition;
        if (forward.LengthSquared() > 1e-10f)
        {
            Transform.LookAt(target);
        }
        SetVisible(_visible);
        if (bulletCollider != null)
        {
            bulletCollider.Enabled = true;
            // Fired from the muzzle, not flown there from wherever it last stopped.
            bulletCollider.ResetSweep();
        }
        flight.Kill();
        flight = Transform.TweenMove(target + Transform.Forward, 1f / speedFactor).SetEase(Ease.Linear).OnComplete(hideAction ??= HideBullet);
    }

    public void HideBullet()
    {
        IsBusy = false;
        if (trail != null)
        {
            trail.GameObject.SetActive(false);
            trail.Clear();
        }
        bulletBody?.GameObject.SetActive(false);
        // A resting bullet must not hurt what walks into it where it stopped.
        if (bulletCollider != null)
        {
            bulletCollider.Enabled = false;
        }
    }

    public void OnTriggerEnter(Collider other) => Hit(other);

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private void Hit(Collider other)
    {
        if (!IsBusy || (concreteShotType != BulletType.PlayerBullet && concreteShotType != BulletType.FriendBullet))
        {
            return;
        }
        if (targetStorage == null || !targetStorage.IsAliveEnemy(other.Transform))
        {
            return;
        }
        targetStorage.AttackEnemy(other.Transform, bulletPower);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BulletHitEnemy, Transform.Position);
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(Transform.Position, ParticleType.HitBullet);
        }
        flight.Kill();
        HideBullet();
    }

    private void SetVisible(bool visible)
    {
        trail?.GameObject.SetActive(visible);
        bulletBody?.GameObject.SetActive(visible);
    }
}
