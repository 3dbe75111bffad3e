using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.WarCode;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Benchmarks;

/// <summary>
/// Keeps a number of bullets in flight from the bait, firing as many as have landed: at a random enemy
/// when it has line of flight to one, as the hero does, and otherwise across the arena, so the count in
/// the air stays full and a part of them crosses the crowd.
/// </summary>
internal sealed class Gunner : Component
{
    public BulletPool? pool;
    public TargetStorage? targets;
    public Transform? muzzle;
    public int inFlight = 300;

    /// <summary>How far the shots across the arena go before they land.</summary>
    public float reach = 30f;

    protected override void Update()
    {
        if (pool == null || targets == null || muzzle == null || targets.Enemies.Count == 0)
        {
            return;
        }
        var busy = 0;
        var bullets = pool.bullets;
        for (var i = 0; i < bullets.Count; i++)
        {
            if (bullets[i].IsBusy)
            {
                busy++;
            }
        }
        var from = muzzle.Position + new Vector3(0f, 1f, 0f);
        var random = World.Random;
        var enemies = targets.Enemies;
        for (var i = busy; i < inFlight; i++)
        {
            if (random.Next(4) == 0)
            {
                var enemy = enemies[random.Next(enemies.Count)];
                pool.RaiseShotBullet(BulletType.PlayerBullet, from, enemy.ShotTarget.Position - from, 1, 1f, 10f, true);
                continue;
            }
            var angle = random.NextSingle() * MathF.PI * 2f;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            pool.RaiseShotBullet(BulletType.PlayerBullet, from, direction, 1, 1f, reach, true);
        }
    }
}
