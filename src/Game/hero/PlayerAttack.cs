using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;
using SoundManagerCode;

namespace CodeBase.PlayerCode;

/// <summary>
/// The hero's fighting: every frame it marks the nearest enemy while it is in range, and while the stick
/// is released it turns to the nearest living enemy within reach and runs the weapon's attack clip; each
/// firing moment of the clip sends the weapon's bullets at that enemy. Pushing the stick ends the attack
/// at once (the hero's movement calls <see cref="StopFlame"/> when it does).
/// </summary>
public sealed class PlayerAttack : Component
{
    public const int ShotVibration = 30;
    public const int ShotgunPellets = 5;
    public const float ShotgunSpread = 5f;
    public const float FlameSpread = 0.1f;
    public const float AimedDistanceFactor = 10f;

    public PlayerController? playerController;

    /// <summary>The flamethrower's flame, played for the whole attack.</summary>
    public ParticleSystem? flame;

    private TargetStorage? targetStorage;
    private BulletPool? bulletPool;
    private ParticlePool? particlePool;

    public void Construct(TargetStorage _targetStorage, BulletPool _bulletPool, ParticlePool _particlePool)
    {
        targetStorage = _targetStorage;
        bulletPool = _bulletPool;
        particlePool = _particlePool;
    }

    /// <summary>Runs after the hero's movement step, every frame the hero may act.</summary>
    public void AttackStep()
    {
        var hero = playerController;
        if (hero == null || targetStorage == null)
        {
            return;
        }
        var position = hero.Transform.Position;
        var nearest = targetStorage.GetNearestEnemy(position, float.PositiveInfinity);
        hero.NearestEnemy = nearest;
        nearest?.SelectTarget(Vector3.Distance(position, nearest.TargetTransform.Position) <= hero.attackDistance);
        if (!hero.CanAttack)
        {
            return;
        }
        var current = hero.CurrentEnemy;
        if (current == null || !current.IsAlive || Vector3.Distance(position, current.TargetTransform.Position) > hero.attackDistance)
        {
            current = hero.CurrentEnemy = targetStorage.GetNearestEnemy(position, hero.attackDistance);
            if (current == null)
            {
                StopAttack();
            }
        }
        if (current == null || !current.IsAlive)
        {
            return;
        }
        hero.currentTarget = current.TargetTransform;
        if (hero.InOperation)
        {
            // The attack goes on, against whichever enemy is current now.
            return;
        }
        hero.playerAnimatorController?.ClearReset();
        hero.playerAnimatorController?.StartOperation(hero.currentItem);
        if (hero.currentItem == ItemType.Flamethrower)
        {
            flame?.Play();
        }
        hero.InOperation = true;
    }

    public void StopAttack()
    {
        var hero = playerController;
        if (hero == null)
        {
            return;
        }
        hero.playerAnimatorController?.StopOperation();
        StopFlame();
        hero.InOperation = false;
        hero.currentTarget = null;
    }

    public void StopFlame() => flame?.Stop();

    /// <summary>A firing moment of the attack clip: the weapon's bullets, one vibration and one muzzle flash.</summary>
    public void Fire()
    {
        var hero = playerController;
        var enemy = hero?.CurrentEnemy;
        if (hero == null || enemy == null)
        {
            return;
        }
        var muzzle = hero.shotPosition ?? hero.Transform;
        var from = muzzle.Position;
        var power = hero.attackPower + hero.additionalPower;
        if (bulletPool != null)
        {
            switch (hero.currentItem)
            {
                case ItemType.Shotgun:
                    for (var i = 0; i < ShotgunPellets; i++)
                    {
                        bulletPool.RaiseShotBullet(BulletType.PlayerBullet, from, enemy.ShotTarget.Position - from, power, ShotgunSpread, AimedDistanceFactor, true);
                    }
                    break;
                case ItemType.Flamethrower:
                    bulletPool.RaiseShotBullet(BulletType.PlayerBullet, from, muzzle.Right, power, FlameSpread, hero.attackDistance, false);
                    break;
                default:
                    bulletPool.RaiseShotBullet(BulletType.PlayerBullet, from, enemy.ShotTarget.Position - from, power, 1f, AimedDistanceFactor, true);
                    break;
            }
        }
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundCues.ShotOf(hero.currentItem), from);
        VibrationController.Vibrate(World, ShotVibration);
        if (particlePool != null && particlePool.HasPlayParticleListeners)
        {
            particlePool.RaisePlayParticle(from, ParticleType.Shot);
        }
    }
}
