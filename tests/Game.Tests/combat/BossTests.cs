/*
 * Plays out boss fights frame by frame in a small CombatWorld and checks when a boss warns,
 * strikes, rests and dies. Each test bakes a floor, spawns a boss, and registers dummies as allies
 * so the boss has something to attack. Time is then stepped in fractions of the boss's own
 * preparation, duration and exit times, so the checks follow the tuning values. Dummies have far
 * more hit points than a blow takes, which lets the hit count show exactly how often each was
 * struck.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.EnemyCode;
using CodeBase.PlayerCode;
using CodeBase.World;
using Delvehold.Engine.Navigation;

namespace Delvehold.Game.Tests.Combat;

public class BossTests
{
    [Fact]
    public void TheBlastHitsEveryAllyUpToItsRadiusOnceAndNoOneBeyond()
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var boss = (BossGloomcapController)fight.Spawn(EnemyClass.Boss, EnemyType.Gloomcap, Vector3.Zero);
        var victim = fight.Dummy(new Vector3(0f, 0f, 2f), hp: 10000);
        var atEdge = fight.Dummy(new Vector3(boss.attackRadius, 0f, 0f), hp: 10000);
        // Just 0.01 outside the radius, on the opposite side from the edge dummy, so the pair
        // brackets the limit of the blast.
        var beyond = fight.Dummy(new Vector3(-(boss.attackRadius + 0.01f), 0f, 0f), hp: 10000);
        foreach (var ally in new[] { victim, atEdge, beyond })
        {
            fight.Targets.RegisterAlly(ally);
        }

        // Idle, then chase, then the attack state starts the move.
        fight.Step(3);
        Assert.True(boss.InAttack);
        // Three frames in, the marker has barely begun to grow, so its scale must still be close
        // to zero.
        Assert.InRange(boss.dangerArea!.LocalScale.X, 0f, 0.1f);
        fight.StepSeconds(boss.attackPreparation * 0.5f);
        // The marker grows over the warning time, and nobody is hurt yet.
        Assert.InRange(boss.dangerArea.LocalScale.X, boss.attackRadius * 0.3f, boss.attackRadius * 0.7f);
        Assert.Equal(0, victim.hits);
        // The second half of the warning plus half a second gives the blast time to land.
        fight.StepSeconds(boss.attackPreparation * 0.5f + 0.5f);

        Assert.Equal(new[] { 1, 1, 0 }, new[] { victim.hits, atEdge.hits, beyond.hits });
        // The next blast needs a warning of its own.
        fight.StepSeconds(0.8f);
        Assert.Equal(1, victim.hits);
    }

    [Fact]
    public void AChargeTowardsAWallStopsAtTheMeshBorder()
    {
        using var fight = new CombatWorld();
        // The floor is centred on the origin, so it ends at x = 8. The boss starts at x = 2 facing
        // +x, with the hero between it and the border.
        var mesh = fight.Floor(16f, 16f);
        var boss = (BossLurcherController)fight.Spawn(EnemyClass.Boss, EnemyType.Lurcher, new Vector3(2f, 0f, 0f), yaw: 90f);
        var hero = fight.Dummy(new Vector3(5f, 0f, 0f), hp: 10000);
        fight.Targets.RegisterAlly(hero);

        // Called directly because it also sets blocked. The end must lie past the hero at 5 but
        // not beyond the floor's border at 8.
        var end = boss.GetAttackPosition();
        Assert.True(boss.blocked);
        Assert.True(mesh.IsOnMesh(end));
        Assert.InRange(end.X, 5f, 8f);

        // The real charge now runs from start to finish; the extra half second covers the frames
        // the states need before the move begins.
        fight.StepSeconds(boss.attackPreparation + boss.attackDuration + 0.5f);
        Assert.True(mesh.IsOnMesh(boss.Transform.Position), $"charged off the floor to {boss.Transform.Position}");
        Assert.True(boss.Transform.Position.X > 5f);
        Assert.Equal(1, hero.hits);
    }

    [Fact]
    public void AnAllyInTheLeapsPathIsHitOnceAndStandingInsideTheBossHurtsNoMore()
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var boss = (BossBruteController)fight.Spawn(EnemyClass.Boss, EnemyType.Brute, new Vector3(0f, 0f, -4f));
        var hero = fight.Dummy(new Vector3(0f, 0f, 3f), hp: 100000, radius: 0.4f, height: 1.8f);
        fight.Targets.RegisterAlly(hero);

        // Halfway through the warning the marker already has length, yet the hero must be unhurt.
        fight.StepSeconds(boss.attackPreparation * 0.5f);
        Assert.Equal(0, hero.hits);
        Assert.True(boss.dangerArea!.LocalScale.Y > 0f);
        fight.StepSeconds(boss.attackPreparation * 0.5f + boss.attackDuration + 0.1f);
        Assert.Equal(1, hero.hits);

        // After landing the boss rests beside the hero with its contact volume off.
        fight.StepSeconds(boss.exitFromAttack * 0.8f);
        // Only 80 percent of the rest time has passed, so no second attack can confuse the count:
        // a second hit here could only come from touching the resting boss.
        Assert.Equal(1, hero.hits);
        Assert.False(boss.damageCollider!.Enabled);
    }

    /// <summary>
    /// The hero stands 1 to 7 units ahead of the boss, from z = -3 to z = 3, so take-off, the
    /// middle of the flight and landing are all covered.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(6f)]
    [InlineData(7f)]
    public void AHeroAnywhereInTheLeapsStripIsHitExactlyOnce(float ahead)
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var boss = (BossBruteController)fight.Spawn(EnemyClass.Boss, EnemyType.Brute, new Vector3(0f, 0f, -4f));
        var hero = fight.Dummy(new Vector3(0f, 0f, -4f + ahead), hp: 100000, radius: HeroTemplate.MoverRadius, height: HeroTemplate.MoverHeight);
        fight.Targets.RegisterAlly(hero);
        // Checks the test data rather than the boss: if tuning shortens attackRadius below 7, this
        // fails first and shows that the row no longer lies within the strip.
        Assert.InRange(ahead, 0f, boss.attackRadius);

        fight.StepSeconds(boss.attackPreparation * 0.9f);
        Assert.Equal(0, hero.hits);
        var peak = 0f;
        // Stepped one frame at a time to sample the height, over the last tenth of the warning,
        // the whole leap and a short margin.
        for (var t = 0f; t < boss.attackPreparation * 0.1f + boss.attackDuration + 0.1f; t += CombatWorld.FrameTime)
        {
            fight.Step();
            peak = MathF.Max(peak, boss.Transform.Position.Y);
        }

        // The boss's pivot must rise above a hero's head, so the single hit is proven for a leap
        // that really passes overhead.
        Assert.True(peak > HeroTemplate.MoverHeight, $"the leap only rose to {peak}");
        Assert.Equal(1, hero.hits);
        Assert.False(boss.damageCollider!.Enabled);
    }

    [Fact]
    public void ABruteKilledInTheAirFallsToTheFloorAndStaysThere()
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var boss = (BossBruteController)fight.Spawn(EnemyClass.Boss, EnemyType.Brute, new Vector3(0f, 0f, -4f));
        var hero = fight.Dummy(new Vector3(0f, 0f, 2f), hp: 100000);
        fight.Targets.RegisterAlly(hero);

        fight.StepSeconds(boss.attackPreparation);
        // Stops at the first frame that reaches 70 percent of the jump height, which catches the
        // boss in the air whatever the leap's duration is.
        while (boss.Transform.Position.Y < BossBruteController.JumpHeight * 0.7f)
        {
            fight.Step();
        }
        // Kept from the moment of death, because the fall must be straight down with no remaining
        // forward motion.
        var x = boss.Transform.Position.X;
        var z = boss.Transform.Position.Z;
        boss.GetDamage(boss.CurrentHP);
        fight.StepSeconds(0.3f);
        Assert.True(boss.Transform.Position.Y > 0.01f, "a fall takes a moment, it is no jump cut");
        fight.StepSeconds(2f);

        // The floor box is 0.5 thick and centred at y = -0.25, so its top is at 0.
        Assert.Equal(0f, boss.Transform.Position.Y, 0.01f);
        Assert.Equal(x, boss.Transform.Position.X, 0.001f);
        Assert.Equal(z, boss.Transform.Position.Z, 0.001f);
        Assert.False(boss.damageCollider!.Enabled);
    }

    [Fact]
    public void ABossKilledMidChargeStopsDropsItsMarkerAndUnlocksPortalAndChestBeforeItsCoinsDrop()
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var portal = fight.Scene.CreateObject("Portal").AddComponent<PortalController>();
        portal.isLocked = true;
        var chest = fight.Scene.CreateObject("Chest").AddComponent<ChestController>();
        chest.isLocked = true;
        var boss = (BossLurcherController)fight.Spawn(EnemyClass.Boss, EnemyType.Lurcher, new Vector3(0f, 0f, -6f), portal: portal, chest: chest);
        var hero = fight.Dummy(new Vector3(0f, 0f, 0f), hp: 100000);
        fight.Targets.RegisterAlly(hero);
        var unlockedAtDrop = false;
        // Reads both locks at the moment the drop is raised, which proves the order and not just
        // the final state. The flag starts false, so a drop that never comes fails the test too.
        fight.Resources.SpawnDropAction += (_, _, _) => unlockedAtDrop = !portal.isLocked && !chest.isLocked;

        // Thirty percent into the charge the contact volume is on, which confirms that the kill
        // lands mid-move.
        fight.StepSeconds(boss.attackPreparation + boss.attackDuration * 0.3f);
        Assert.True(boss.damageCollider!.Enabled);
        boss.GetDamage(boss.CurrentHP);
        var where = boss.Transform.Position;
        fight.StepSeconds(1f);

        Assert.True(unlockedAtDrop);
        // Compared exactly: after death not even one more frame of the charge may move the boss.
        Assert.Equal(where, boss.Transform.Position);
        Assert.False(boss.dangerArea!.GameObject.ActiveSelf);
        Assert.False(boss.damageCollider.Enabled);
    }

    [Fact]
    public void AMoveIsNotStartedAgainWhileOneRuns()
    {
        using var fight = new CombatWorld();
        fight.Floor(40f, 40f);
        var boss = (BossGloomcapController)fight.Spawn(EnemyClass.Boss, EnemyType.Gloomcap, Vector3.Zero);
        var hero = fight.Dummy(new Vector3(0f, 0f, 2f), hp: 100000);
        fight.Targets.RegisterAlly(hero);
        fight.Step(3);
        Assert.True(boss.InAttack);
        var facing = boss.Transform.Rotation;

        // The hero moves from straight ahead to the side, so a restarted move would turn the boss
        // by about 90 degrees. The two calls stand in for what the states do each frame.
        hero.Transform.Position = new Vector3(2f, 0f, 0f);
        boss.SelectAttackTarget();
        boss.Attack();

        Assert.Equal(facing, boss.Transform.Rotation);
    }
}
