/*
 * Sorts shots by who fires them; only enemies and friends also have a projectile value.
 */
namespace CodeBase.CommonCode;

public enum BulletType
{
    None = 0,
    PlayerBullet = 1,
    EnemyBullet = 2,
    FriendBullet = 3,
    EnemyProjectile = 4,
    FriendProjectile = 5,
}
