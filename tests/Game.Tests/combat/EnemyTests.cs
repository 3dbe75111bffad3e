/*
 * Checks single enemies in a small CombatWorld: their level and hit points, how they pick and
 * chase a victim, when their blows land, and what a death sets off. Enemies are spawned directly
 * and Dummy targets stand in for the hero and mercenaries, but a dummy can be found only after
 * RegisterAlly. Some tests call SelectAttackTarget or the animator's Raise by hand to isolate one
 * decision, while others step simulated time to let movement, delays and the corpse run their
 * course.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.EnemyCode;
using CodeBase.WarCode;
using Delvehold.Engine.Mathematics;
using Delvehold.Game.Tests.Effects;

namespace Delvehold.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>
    /// Level 5 gives 4 to 7. Level 1 is the edge case: only level 1 may come up, neither 0 nor the
    /// higher levels the usual range would allow.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(5, new[] { 4, 5, 6, 7 })]
    public void AnEnemyIsRolledWithinOneBelowToTwoAboveThePlayersLevel(int playerLevel, int[] expected)
    {
        using var fight = new CombatWorld();
        fight.Level = playerLevel;
        var levels = new SortedSet<int>();
        // Eighty rolls make it very unlikely that one of four equally likely levels never appears,
        // which would fail the test by chance.
        for (var i = 0; i < 80; i++)
        {
            levels.Add(fight.Spawn(EnemyClass.Common, EnemyType.Imp, new Vector3(i * 2f, 0f, 0f)).EnemyLevel);
        }

        // The sorted set drops repeats and keeps ascending order, so one comparison proves both
        // that no level is out of range and that none is missing.
        Assert.Equal(expected, levels);
    }

    [Fact]
    public void FindingAVictimWidensTheSearchOnceAndLosingEveryVictimNarrowsItAgain()
    {
        using var fight = new CombatWorld();
        var enemy = fight.Spawn(EnemyClass.Common, EnemyType.Imp, Vector3.Zero);
        var baseRadius = enemy.DetectionRadius;
        var hero = fight.Dummy(new Vector3(0f, 0f, baseRadius - 0.5f), hp: 100);
        fight.Targets.RegisterAlly(hero);

        enemy.SelectAttackTarget();
        // The second call finds the same victim again and must not widen the search further: the
        // radius is 5 times the base, not 25 times.
        enemy.SelectAttackTarget();
        Assert.True(enemy.IsAgred);
        Assert.Equal(baseRadius * 5f, enemy.DetectionRadius, 4);

        // Inside the widened radius the chase goes on far beyond where it began.
        hero.Transform.Position = new Vector3(0f, 0f, baseRadius * 4f);
        // Four times the base radius is outside the original search but inside the widened one, so
        // the hero is kept. Six times, used next, lies beyond both.
        enemy.SelectAttackTarget();
        Assert.Same(hero, enemy.CurrentTarget);

        hero.Transform.Position = new Vector3(0f, 0f, baseRadius * 6f);
        enemy.SelectAttackTarget();
        enemy.SelectAttackTarget();
        Assert.False(enemy.IsAgred);
        Assert.Null(enemy.CurrentTarget);
        Assert.Equal(baseRadius, enemy.DetectionRadius, 4);
    }

    [Fact]
    public void AnEnemyWalksToTheHeroOnTheMeshAndItsBlowsLandWhenTheClipSaysSo()
    {
        using var fight = new CombatWorld();
        // The floor comes before the enemy, which needs a mesh to walk on. The two start 6 units
        // apart, so the enemy has to move before it can strike.
        fight.Floor(30f, 30f);
        var enemy = fight.Spawn(EnemyClass.Common, EnemyType.Gloomcap, new Vector3(0f, 0f, -5f));
        var hero = fight.Dummy(new Vector3(0f, 0f, 1f), hp: 1000, radius: 0.4f);
        fight.Targets.RegisterAlly(hero);

        fight.StepSeconds(6f);

        Assert.InRange(Vector3.Distance(enemy.Transform.Position, hero.Transform.Position), 0f, enemy.AttackDistance);
        // At least two hits show that the attack repeats after the first blow.
        Assert.True(hero.hits >= 2, $"{hero.hits} blows landed");
        Assert.Equal(enemy.CurrentPower, hero.lastDamage);
    }

    [Fact]
    public void ABlowReachesTheHeroAtAnyDistanceButNotAMercenaryThatHasDied()
    {
        using var fight = new CombatWorld();
        var enemy = fight.Spawn(EnemyClass.Common, EnemyType.Imp, Vector3.Zero);
        var mercenary = fight.Dummy(new Vector3(1f, 0f, 0f));
        fight.Targets.RegisterAlly(mercenary);
        enemy.SelectAttackTarget();
        // The mercenary dies after it was chosen, and no new target is selected before the blow.
        // This is the case of a victim lost in the middle of a swing.
        mercenary.hp = 0;
        fight.Targets.UnregisterAlly(mercenary);

        // Raises the animator's event by hand, so the blow comes at this exact point without a
        // clip having to play.
        enemy.enemyAnimator!.Raise();
        Assert.Equal(0, mercenary.hits);

        var hero = fight.Dummy(new Vector3(2f, 0f, 0f), hp: 100);
        fight.Targets.RegisterAlly(hero);
        enemy.SelectAttackTarget();
        // The hero is moved far away after being chosen, and the blow still lands: distance
        // matters when a target is picked, not when the blow arrives.
        hero.Transform.Position = new Vector3(300f, 0f, 0f);
        enemy.enemyAnimator.Raise();
        Assert.Equal(1, hero.hits);
    }

    [Fact]
    public void AKillingHitShowsItsNumberDropsTheCoinsLeavesACorpseAndTellsTheTutorialASecondLater()
    {
        using var fight = new CombatWorld();
        var enemy = fight.Spawn(EnemyClass.Common, EnemyType.Brute, Vector3.Zero);
        // The second Brute makes the reported share 0.5, one dead of two, and it is the living
        // enemy that the search from the origin must find at the end.
        var other = fight.Spawn(EnemyClass.Common, EnemyType.Brute, new Vector3(3f, 0f, 0f));
        var splashes = new List<(int, Color)>();
        var drops = new List<(ResourceType, Vector3, int)>();
        var particles = new List<ParticleType>();
        var tutorial = new List<TutorialType>();
        fight.Splashes.ShowDamageSplashAction += (_, amount, color) => splashes.Add((amount, color));
        fight.Resources.SpawnDropAction += (type, at, count) => drops.Add((type, at, count));
        fight.Particles.PlayParticleAction += (_, type) => particles.Add(type);
        fight.Tutorial.FinishTutorialStepAction += tutorial.Add;
        var reported = new List<float>();
        void Listen(float share) => reported.Add(share);
        GameManager.EnemyDieAction += Listen;
        try
        {
            enemy.GetDamage(enemy.CurrentHP);
            // A further hit on the dead enemy. The splash, drop and death lists below must still
            // hold one entry each, so it may not count again.
            enemy.GetDamage(50);
        }
        finally
        {
            // The event is static, so the listener would otherwise stay attached and hear deaths
            // in later tests.
            GameManager.EnemyDieAction -= Listen;
        }

        Assert.Equal(new[] { (enemy.StartingHP, UnitLook.DealtColor) }, splashes);
        Assert.Equal(new[] { (ResourceType.Coin, enemy.enemyBody!.Position, enemy.CoinCount) }, drops);
        Assert.Contains(ParticleType.DeathPuddle, particles);
        Assert.Equal(new[] { 0.5f }, reported);
        Assert.False(enemy.statusBar!.IsBarShown);
        Assert.False(enemy.characterController!.Enabled);
        Assert.False(enemy.navAgent!.Enabled);
        Assert.All(enemy.unitRenderers, r => Assert.Equal(enemy.deathColor, r.Material!.Color));
        // The dead enemy lies nearer to the origin than the other one, so this result shows that a
        // corpse is no longer a target.
        Assert.Same(other, fight.Targets.GetNearestEnemy(Vector3.Zero, float.PositiveInfinity));

        // The two steps bracket the one-second delay: nothing at 0.9 seconds, the tutorial step at
        // 1.1.
        fight.StepSeconds(0.9f);
        Assert.Empty(tutorial);
        fight.StepSeconds(0.2f);
        Assert.Equal(new[] { TutorialType.Enemy }, tutorial);
    }

    [Theory]
    [InlineData(EnemyClass.Common, EnemyType.Gloomcap)]
    [InlineData(EnemyClass.Boss, EnemyType.Brute)]
    public void AFallenFigureSinksAwayWithinTwoSecondsWhileItsDropsAndItsUnitStay(EnemyClass enemyClass, EnemyType type)
    {
        using var fight = new CombatWorld();
        var enemy = fight.Spawn(enemyClass, type, Vector3.Zero);
        var figure = enemy.corpse!.figure!;
        // The position is kept from before the killing hit, as the reference for the figure lying
        // still at 1 second, having sunk by 1.5 and being gone at 2.
        var standing = figure.Position;
        var drops = 0;
        fight.Resources.SpawnDropAction += (_, _, _) => drops++;

        enemy.GetDamage(enemy.CurrentHP);
        fight.StepSeconds(1f);
        Assert.True(figure.GameObject.ActiveInHierarchy);
        Assert.Equal(standing, figure.Position);
        fight.StepSeconds(0.5f);
        Assert.True(figure.Position.Y < standing.Y - 0.05f);
        fight.StepSeconds(0.5f);

        Assert.True(enemy.corpse.IsGone);
        Assert.False(figure.GameObject.ActiveInHierarchy);
        Assert.All(enemy.corpse.alsoHide, o => Assert.False(o.ActiveInHierarchy));
        // Only the figure and the objects in alsoHide are switched off; the enemy's own object has
        // to remain active.
        Assert.True(enemy.GameObject.ActiveInHierarchy);
        Assert.Equal(1, drops);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void TheHealthBarKeepsItsTiltWhateverWayTheEnemyFaces()
    {
        using var fight = new CombatWorld();
        var enemy = fight.Spawn(EnemyClass.Common, EnemyType.Lurcher, Vector3.Zero, yaw: 130f);
        enemy.GetDamage(1);

        fight.Step();

        var expected = MathUtil.Euler(enemy.uiRotation);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, enemy.statusBar!.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// The fraction goes first: 40.9 becomes 40, already a multiple of five, while 41.0 stays 41
    /// and rises to 45. Rounding up straight away would turn 40.2 into 45.
    /// </summary>
    [Theory]
    [InlineData(40.2f, 40)]
    [InlineData(40.9f, 40)]
    [InlineData(41.0f, 45)]
    [InlineData(12f, 15)]
    [InlineData(15f, 15)]
    public void HitPointsDropTheFractionThenRoundUpToFive(float curveValue, int hp)
    {
        // Constant curves give the same value at each level, so the level 3 passed below has no
        // effect on the result.
        var parameters = new EnemyParameters
        {
            enemyHPCurve = Delvehold.Engine.Curves.AnimationCurve.Constant(curveValue),
            enemyPowerCurve = Delvehold.Engine.Curves.AnimationCurve.Constant(curveValue),
        };

        Assert.Equal(hp, parameters.GetEnemyHP(3));
        // Power only loses its fraction and is not rounded to five: 41.0 gives 41 here but 45 hit
        // points.
        Assert.Equal((int)curveValue, parameters.GetEnemyPower(3));
    }

    [Theory]
    [InlineData(EnemyType.Gloomcap, SoundType.GloomcapDeath)]
    [InlineData(EnemyType.Stilter, SoundType.StilterDeath)]
    [InlineData(EnemyType.Lurcher, SoundType.LurcherDeath)]
    [InlineData(EnemyType.Imp, SoundType.ImpDeath)]
    [InlineData(EnemyType.Brute, SoundType.BruteDeath)]
    public void EachKindDiesWithItsOwnSoundWhereItFallsAndOnlyOnce(EnemyType kind, SoundType death)
    {
        using var fight = new CombatWorld();
        var at = new Vector3(4f, 0f, -2f);
        var enemy = fight.Spawn(EnemyClass.Common, kind, at);
        using var heard = new HeardSounds();

        // Leaves exactly one hit point, so a wound that does not kill must stay silent. The next
        // hit kills, and the one after it strikes a corpse.
        enemy.GetDamage(enemy.CurrentHP - 1);
        Assert.Empty(heard.All);
        enemy.GetDamage(1);
        enemy.GetDamage(20);

        Assert.True(Vector3.Distance(at, heard.OnceAt(death)) < 0.01f);
        // Counts sounds of each type, so neither the wound nor the hit on the corpse may have
        // added another.
        Assert.Single(heard.All);
    }
}
