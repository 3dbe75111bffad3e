/*
 * Drives a hero built from the hero template through weapon choice, firing, target switching,
 * enemy marking and shot sounds. Each test builds an Arena at a chosen weapon level, usually adds
 * enemies and steps the fight, then either calls Fire itself or leaves the shooting to the stepped
 * frames. The arena records shots, particles and vibration pulses as they are raised, so tests
 * that count them clear the records after the warm-up steps. The weapon level sits in static
 * content shared between arenas, which is why every arena has to be disposed.
 */
using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Effects;

namespace Delvehold.Game.Tests.Combat;

public class HeroCombatTests
{
    /// <summary>Counts the vibrations the game asks for.</summary>
    /// <summary>A fight with the real hero at the origin, in a dungeon, its level started, with a weapon level.</summary>
    private sealed class Arena : IDisposable
    {
        public readonly CombatWorld fight = new();
        public readonly PlayerController hero;
        public readonly PlayerAttack attack;
        public readonly BulletPool pool;
        public readonly List<(Vector3 from, Vector3 direction, int power, float spread, float distance, bool visible)> shots = new();
        public readonly List<ParticleType> particles = new();
        public readonly RecordingVibrator vibrator;

        /// <summary>
        /// Registers the services and the bullet pool before the hero is instantiated through the
        /// same container, so that whatever the hero asks for among them can be resolved. The hero
        /// is then initialised, the level start is raised, and two frames run before a test places
        /// its first enemy.
        /// </summary>
        public Arena(int weaponLevel)
        {
            vibrator = new RecordingVibrator(fight.World);
            fight.Floor(60f, 60f);
            var services = fight.Scene.CreateObject("GameServices");
            fight.Container.RegisterInstance(services.AddComponent<CameraController>());
            fight.Container.RegisterInstance(services.AddComponent<JoyPanelController>());
            fight.Container.RegisterInstance(services.AddComponent<BoosterManager>());
            var poolObject = fight.Scene.CreateObject("BulletPool");
            // The pool object stays held until its prefab, bullet count and injected services are
            // in place, and is released only then, so it does not start half configured.
            poolObject.Hold();
            pool = poolObject.AddComponent<BulletPool>();
            pool.bulletPrefab = BulletTemplate.Create();
            pool.startBulletCount = 10;
            fight.Container.RegisterInstance(pool);
            fight.Container.InjectGameObject(poolObject);
            poolObject.ReleaseHold();
            // Drops the sender and keeps the remaining arguments in the order the pool reports
            // them, one entry per bullet, so the list length is the bullet count.
            pool.ShotBulletAction += (_, from, direction, power, spread, distance, visible) => shots.Add((from, direction, power, spread, distance, visible));
            fight.Particles.PlayParticleAction += (_, type) => particles.Add(type);

            // Written before the hero exists, because the weapon is expected to match this level
            // as soon as the arena is ready. The storage is static, so the value outlives this
            // arena until Dispose resets it.
            CombatWorld.Content.PlayerStorage.ConcretePlayer.GetPlayerTechnology(TechnologyType.Weapon).TechnologyLevel = weaponLevel;
            var spawn = fight.Scene.CreateObject("HeroSpawn");
            hero = fight.Container.Instantiate(HeroTemplate.Create(CombatWorld.Content), Vector3.Zero, Quaternion.Identity, spawn.Transform)
                .GetComponent<PlayerController>()!;
            hero.Init(true);
            attack = hero.playerAttack!;
            GameManager.RaiseLevelStart();
            fight.Step(2);
        }

        /// <summary>
        /// Creates a dummy and registers it with the target storage, where enemies are looked up;
        /// creating the dummy alone does not enter it there. The default of 1000 hit points lets it
        /// outlast a few shots, and tests that need a longer-lived target pass more.
        /// </summary>
        public DummyTarget Enemy(Vector3 at, int hp = 1000)
        {
            var enemy = fight.Dummy(at, hp: hp, radius: 0.4f, height: 1.8f);
            fight.Targets.RegisterEnemy(enemy);
            return enemy;
        }

        /// <summary>
        /// Puts the shared weapon level back to 0 after the world is gone, so a later test does not
        /// inherit this arena's weapon. The using declarations in the tests make this run even when
        /// an assertion throws.
        /// </summary>
        public void Dispose()
        {
            vibrator.Dispose();
            fight.Dispose();
            CombatWorld.Content.PlayerStorage.ConcretePlayer.GetPlayerTechnology(TechnologyType.Weapon).TechnologyLevel = 0;
        }
    }

    /// <summary>
    /// The cases sit on both sides of the boundaries: 9 / 10 gives 0 and 10 / 10 gives 1, while 29
    /// and 30 give 2 and 3. Level 100 would give 10, yet it still expects the flamethrower, so the
    /// last weapon also covers the levels above its own ten.
    /// </summary>
    [Theory]
    [InlineData(9, ItemType.SubmachineGun)]
    [InlineData(10, ItemType.AssaultRifle)]
    [InlineData(29, ItemType.Shotgun)]
    [InlineData(30, ItemType.Flamethrower)]
    [InlineData(100, ItemType.Flamethrower)]
    public void TheWeaponFollowsTheWeaponLevelTenLevelsEach(int weaponLevel, ItemType weapon)
    {
        using var arena = new Arena(weaponLevel);

        Assert.Equal(weapon, arena.hero.currentItem);
        Assert.Same(arena.hero.itemSelector!.GetShotPosition(weapon), arena.hero.shotPosition);
    }

    [Fact]
    public void AShotgunFiringMomentSendsFiveBulletsWithTheBonusThenVibratesAndFlashesOnce()
    {
        using var arena = new Arena(25);
        var enemy = arena.Enemy(new Vector3(0f, 0f, 4f));
        // Set on the living hero after creation, so the bonus must be read when firing. Each of
        // the five bullets carries the full attackPower + 3; the power is not divided among them.
        arena.hero.additionalPower = 3;
        arena.fight.Step(2);
        Assert.True(arena.hero.InOperation);
        // The hero is already in operation after the two steps and may have fired by itself.
        // Clearing the three records leaves only what the direct Fire call below produces.
        arena.shots.Clear();
        arena.particles.Clear();
        arena.vibrator.Pulses.Clear();

        arena.hero.Fire();

        Assert.Equal(5, arena.shots.Count);
        var muzzle = arena.hero.shotPosition!.Position;
        Assert.All(arena.shots, s =>
        {
            Assert.Equal(arena.hero.attackPower + 3, s.power);
            Assert.Equal(5f, s.spread);
            Assert.Equal(10f, s.distance);
            Assert.True(s.visible);
            // The expected direction is the whole vector from the muzzle to the enemy's shot
            // point, not a unit vector, with a small tolerance for float error. It is the same for
            // all five bullets, since the spread travels as a separate value.
            Assert.True(Vector3.Distance(enemy.ShotTarget.Position - muzzle, s.direction) < 1e-4f);
        });
        Assert.Equal(new long[] { 30 }, arena.vibrator.Pulses);
        Assert.Equal(new[] { ParticleType.Shot }, arena.particles);
    }

    [Fact]
    public void TheFlamethrowersInvisibleBulletFliesAlongTheMuzzlesRightAxisForTheReachWhileTheFlameBurns()
    {
        using var arena = new Arena(30);
        // With 100000 hit points the target outlives the warm-up and the shot, so the flame has a
        // reason to keep burning until the test kills it on purpose.
        arena.Enemy(new Vector3(0f, 0f, 3f), hp: 100000);
        arena.fight.Step(2);
        Assert.True(arena.attack.flame!.IsEmitting);
        arena.shots.Clear();

        arena.hero.Fire();

        var shot = Assert.Single(arena.shots);
        Assert.False(shot.visible);
        Assert.Equal(0.1f, shot.spread);
        Assert.Equal(arena.hero.attackDistance, shot.distance);
        Assert.True(Vector3.Distance(arena.hero.shotPosition!.Right, shot.direction) < 1e-4f);

        // The only registered enemy is at index 0, and a blow of 1000000 is ten times its health.
        // One frame later the hero must have left operation and the flame must have stopped
        // emitting.
        arena.fight.Targets.AttackEnemy(arena.fight.Targets.Enemies[0].TargetTransform, 1000000);
        arena.fight.Step();
        Assert.False(arena.hero.InOperation);
        Assert.False(arena.attack.flame.IsEmitting);
    }

    [Fact]
    public void WhenTheAttackedEnemyDiesTheAttackGoesOnAgainstAnotherInRangeInTheSameFrame()
    {
        using var arena = new Arena(0);
        // At distances 2 and 3 from the hero, the first enemy is the nearer one and is attacked
        // first, while the second is already in range to take over.
        var first = arena.Enemy(new Vector3(0f, 0f, 2f));
        var second = arena.Enemy(new Vector3(3f, 0f, 0f));
        arena.fight.Step(2);
        Assert.Same(first, arena.hero.CurrentEnemy);
        Assert.True(arena.hero.InOperation);

        // Only the hit points change; nothing is unregistered. The hero has to notice the death by
        // itself, and the single step that follows leaves no spare frame between losing one target
        // and attacking the next.
        first.hp = 0;
        arena.fight.Step();

        Assert.Same(second, arena.hero.CurrentEnemy);
        Assert.Same(second.Transform, arena.hero.currentTarget);
        Assert.True(arena.hero.InOperation);

        second.hp = 0;
        arena.fight.Step();
        Assert.False(arena.hero.InOperation);
        Assert.Null(arena.hero.currentTarget);
    }

    [Fact]
    public void TheNearestEnemyAtAnyDistanceIsMarkedExactlyWhileInRangeAndOnlyItsMarkerChanges()
    {
        using var arena = new Arena(0);
        var reach = arena.hero.attackDistance;
        var near = arena.Enemy(new Vector3(0f, 0f, reach + 1f));
        var far = arena.Enemy(new Vector3(0f, 0f, reach + 3f));
        // Set by hand as a tell-tale: code that cleared the markers of all enemies, not just the
        // nearest one's, would turn this back to false and fail the last assertion.
        far.selected = true;
        arena.fight.Step();
        Assert.False(near.selected);
        Assert.False(arena.hero.InOperation);

        // The hero stands at the origin, so this distance equals its reach exactly. Both the
        // marker and the attack must treat the limit as inside the range.
        near.Transform.Position = new Vector3(0f, 0f, reach);
        arena.fight.Step();
        Assert.True(near.selected);
        Assert.True(arena.hero.InOperation);
        // An enemy that is not the nearest keeps its marker as last set.
        Assert.True(far.selected);
    }

    [Fact]
    public void BulletsFromTheHeroKillARealEnemy()
    {
        using var arena = new Arena(0);
        // A spawned Imp takes the place of the dummy, and the test never calls Fire, so the kill
        // has to come from the hero's own attack during the four seconds of stepping.
        var enemy = arena.fight.Spawn(EnemyClass.Common, EnemyType.Imp, new Vector3(0f, 0f, 4f));

        arena.fight.StepSeconds(4f);

        Assert.False(enemy.IsAlive);
        Assert.False(arena.hero.InOperation);
    }

    [Theory]
    [InlineData(0, SoundType.ShotSubmachineGun)]
    [InlineData(10, SoundType.ShotAssaultRifle)]
    [InlineData(25, SoundType.ShotShotgun)]
    [InlineData(30, SoundType.ShotFlamethrower)]
    public void EachWeaponsFiringMomentIsHeardOnceAtItsMuzzle(int weaponLevel, SoundType shot)
    {
        using var arena = new Arena(weaponLevel);
        arena.Enemy(new Vector3(0f, 0f, 3f), hp: 100000);
        arena.fight.Step(2);
        // Created after the warm-up and right before Fire, so shots from the earlier frames are
        // not counted. The final check on all sounds also rules out a second sound of another type
        // accompanying the shot.
        using var heard = new HeardSounds();

        arena.hero.Fire();

        Assert.Equal(arena.hero.shotPosition!.Position, heard.OnceAt(shot));
        Assert.Single(heard.All);
    }
}
