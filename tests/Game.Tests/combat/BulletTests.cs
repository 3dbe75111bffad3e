/*
 * Fires bullets from a pool in a CombatWorld and checks whom they hurt, where they end and how the
 * pool reuses them. Pool builds and injects the pool object, and ShootAlongZ raises a shot that
 * the pool answers with a resting bullet. Stepping the world then moves the bullet until it hits
 * or its flight time runs out, after which IsBusy turns false. Shots raised without a step in
 * between are all in flight together.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.WarCode;

namespace Delvehold.Game.Tests.Combat;

public class BulletTests
{
    private static BulletPool Pool(CombatWorld fight, int startCount = 100)
    {
        var obj = fight.Scene.CreateObject("BulletPool");
        // The object is held while its fields are set and its dependencies injected, and released
        // only then. Tests index pool.bullets right after this method, so the starting bullets
        // must exist by the time it returns.
        obj.Hold();
        var pool = obj.AddComponent<BulletPool>();
        pool.startBulletCount = startCount;
        pool.bulletPrefab = BulletTemplate.Create();
        pool.poolContainer = obj.Transform;
        fight.Container.InjectGameObject(obj);
        obj.ReleaseHold();
        return pool;
    }

    /// <summary>A straight shot along +z from the origin, without spread, that flies 20 units.</summary>
    private static void ShootAlongZ(BulletPool pool, BulletType type = BulletType.PlayerBullet, bool visible = true, int power = 4) =>
        pool.RaiseShotBullet(type, Vector3.Zero, new Vector3(0f, 0f, 2f), power, 0f, 10f, visible);

    [Fact]
    public void ADeadEnemyLetsTheBulletThroughToTheLivingOneBehind()
    {
        using var fight = new CombatWorld();
        // Zero hit points make the dummy not alive, but it would still count a blow, so zero hits
        // proves the bullet passed through without damaging it.
        var corpse = fight.Dummy(new Vector3(0f, 0f, 4f), hp: 0);
        var living = fight.Dummy(new Vector3(0f, 0f, 8f));
        fight.Targets.RegisterEnemy(corpse);
        fight.Targets.RegisterEnemy(living);
        var pool = Pool(fight);

        ShootAlongZ(pool);
        fight.StepSeconds(1.5f);

        Assert.Equal(0, corpse.hits);
        Assert.Equal(1, living.hits);
        Assert.Equal(4, living.lastDamage);
        Assert.DoesNotContain(pool.bullets, b => b.IsBusy);
    }

    /// <summary>
    /// The third row is an invisible player bullet that must still hurt: visibility switches the
    /// body and trail, not the damage.
    /// </summary>
    [Theory]
    [InlineData(BulletType.PlayerBullet, true, 1)]
    [InlineData(BulletType.FriendBullet, true, 1)]
    [InlineData(BulletType.PlayerBullet, false, 1)]
    [InlineData(BulletType.EnemyBullet, true, 0)]
    [InlineData(BulletType.EnemyProjectile, true, 0)]
    [InlineData(BulletType.None, true, 0)]
    public void OnlyTheHeroSidesBulletsHurtVisibleOrNot(BulletType type, bool visible, int hits)
    {
        using var fight = new CombatWorld();
        var enemy = fight.Dummy(new Vector3(0f, 0f, 6f));
        fight.Targets.RegisterEnemy(enemy);
        var pool = Pool(fight);
        var effects = new List<(Vector3 at, ParticleType type)>();
        fight.Particles.PlayParticleAction += (at, particle) => effects.Add((at, particle));

        ShootAlongZ(pool, type, visible);
        var bullet = pool.bullets[0];
        Assert.Equal(visible, bullet.bulletBody!.GameObject.ActiveSelf);
        Assert.Equal(visible, bullet.trail!.GameObject.ActiveSelf);
        // Long enough for a bullet that hurts nobody to finish its flight, so IsBusy must be false
        // in every row.
        fight.StepSeconds(2.5f);

        Assert.Equal(hits, enemy.hits);
        Assert.False(bullet.IsBusy);
        // The hit effect shows where the bullet struck, seen or unseen.
        Assert.Equal(hits, effects.Count);
        Assert.All(effects, e => Assert.Equal(ParticleType.HitBullet, e.type));
        // The enemy is a ball of radius 0.5 at z = 6, so a bullet meets its surface near 5.5; the
        // range allows for the bullet's size and its movement per frame.
        Assert.All(effects, e => Assert.InRange(e.at.Z, 5f, 6.5f));
    }

    [Fact]
    public void WhenEveryBulletIsInFlightTheNextShotMakesExactlyOneMoreAndFiresIt()
    {
        using var fight = new CombatWorld();
        var pool = Pool(fight, startCount: 100);
        // No frame is stepped between shots, so none of the hundred bullets can come back before
        // the next one is needed.
        for (var i = 0; i < 100; i++)
        {
            ShootAlongZ(pool);
        }
        Assert.Equal(100, pool.bullets.Count);

        ShootAlongZ(pool);

        Assert.Equal(101, pool.bullets.Count);
        // The extra bullet is appended, so index 100 is the new one, and it must be the one that
        // was fired.
        Assert.True(pool.bullets[100].IsBusy);
        fight.StepSeconds(2.2f);
        ShootAlongZ(pool);
        // Back from their flights, the first ones are used again before anything new is made.
        Assert.Equal(101, pool.bullets.Count);
        Assert.True(pool.bullets[0].IsBusy);
    }

    [Fact]
    public void TheFlightAimsWithWorldAxisSpreadAndEndsOneUnitPastTheAimPointAfterItsTime()
    {
        using var fight = new CombatWorld();
        var pool = Pool(fight, startCount: 1);
        var bullet = pool.bullets[0];
        // The muzzle is off the origin so that an aim computed without adding it would show up.
        var muzzle = new Vector3(1f, 1f, 1f);
        var direction = new Vector3(1f, 0f, 0f);

        pool.RaiseShotBullet(BulletType.PlayerBullet, muzzle, direction, 1, 5f, 10f, true);
        var aim = bullet.target;
        // Spread moves the aim along world x and up only, never along z, by at most delta × factor.
        Assert.Equal(1f, aim.Z, 4);
        // Without spread the aim is the muzzle plus ten times the direction, (11, 1, 1). The shot
        // runs along x, so spread on that axis changes its range, not its side.
        Assert.InRange(aim.X, 11f - 5f, 11f + 5f);
        Assert.InRange(aim.Y, 1f - 5f, 1f + 5f);
        // The bullet flies on past the aim by one unit along its line of flight, so the end
        // depends on the spread aim read above.
        var end = aim + Vector3.Normalize(aim - muzzle);

        // A flight lasts 1 / speedFactor seconds; checking 0.1 before and 0.1 after brackets that
        // moment.
        fight.StepSeconds(1f / bullet.speedFactor - 0.1f);
        Assert.True(bullet.IsBusy);
        fight.StepSeconds(0.2f);
        Assert.False(bullet.IsBusy);
        Assert.True(Vector3.Distance(end, bullet.Transform.Position) < 1e-3f, $"ended at {bullet.Transform.Position}, expected {end}");
    }

    [Fact]
    public void ARestingBulletDoesNotHurtAnEnemyThatWalksIntoIt()
    {
        using var fight = new CombatWorld();
        var pool = Pool(fight, startCount: 1);
        ShootAlongZ(pool);
        fight.StepSeconds(2.2f);
        var resting = pool.bullets[0].Transform.Position;

        // Placed exactly on the spent bullet, so the two overlap from the first frame; five steps
        // give any contact time to be reported.
        var enemy = fight.Dummy(resting);
        fight.Targets.RegisterEnemy(enemy);
        fight.Step(5);

        Assert.Equal(0, enemy.hits);
    }

    [Fact]
    public void APoolThatIsOffLosesTheShot()
    {
        using var fight = new CombatWorld();
        var pool = Pool(fight, startCount: 2);
        pool.Enabled = false;

        ShootAlongZ(pool);

        // Switching the pool off must remove its listener, so the raised shot reaches nobody and
        // is lost without an error.
        Assert.False(pool.HasShotBulletListeners);
        Assert.DoesNotContain(pool.bullets, b => b.IsBusy);
    }
}
