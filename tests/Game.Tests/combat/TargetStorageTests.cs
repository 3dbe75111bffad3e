/*
 * Pins down the rules of the target storage: nearest-target lookup, registration, single and area
 * blows, and the report sent on each enemy death. The tests place dummies with settable hit points
 * and a hit counter, then call the storage directly and never step the world, so each result
 * follows from those calls alone.
 */
using System.Numerics;
using CodeBase.CommonCode;

namespace Delvehold.Game.Tests.Combat;

public class TargetStorageTests
{
    [Fact]
    public void NearestPrefersTheFirstRegisteredOfTwoAtTheSameDistanceAndSkipsTheDead()
    {
        using var fight = new CombatWorld();
        // The closest of the three at distance 1, but with no hit points, so a search by distance
        // alone would wrongly return it. The other two are both at distance 3, which leaves
        // registration order to break the tie.
        var dead = fight.Dummy(new Vector3(1f, 0f, 0f), hp: 0);
        var first = fight.Dummy(new Vector3(0f, 0f, 3f));
        var second = fight.Dummy(new Vector3(-3f, 0f, 0f));
        fight.Targets.RegisterEnemy(dead);
        fight.Targets.RegisterEnemy(first);
        fight.Targets.RegisterEnemy(second);

        Assert.Same(first, fight.Targets.GetNearestEnemy(Vector3.Zero, float.PositiveInfinity));
        Assert.Null(fight.Targets.GetNearestAlly(Vector3.Zero, float.PositiveInfinity));
    }

    /// <summary>
    /// The limit is inclusive: with a search distance of 6 a target at 6 is found, and one at 6.001
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(6.001f, false)]
    public void ATargetExactlyAtTheSearchDistanceIsFound(float distance, bool found)
    {
        using var fight = new CombatWorld();
        var enemy = fight.Dummy(new Vector3(0f, 0f, distance));
        fight.Targets.RegisterEnemy(enemy);

        Assert.Equal(found, fight.Targets.GetNearestEnemy(Vector3.Zero, 6f) != null);
    }

    [Fact]
    public void EachDeathReportsTheShareOfRegisteredEnemiesStillAlive()
    {
        using var fight = new CombatWorld();
        var enemies = new DummyTarget[4];
        for (var i = 0; i < enemies.Length; i++)
        {
            enemies[i] = fight.Dummy(new Vector3(i, 0f, 0f));
            fight.Targets.RegisterEnemy(enemies[i]);
        }
        var reported = new List<float>();
        void Listen(float share) => reported.Add(share);
        // The event is static, so the finally block below must remove the listener, or it would go
        // on collecting deaths raised by later tests.
        GameManager.EnemyDieAction += Listen;
        try
        {
            foreach (var enemy in enemies)
            {
                // The hit points drop to zero before the enemy is unregistered, as the share
                // counts the living. With four enemies the reports run 3/4, 2/4, 1/4 and 0; the
                // divisor stays 4 because dead enemies remain in the list.
                enemy.hp = 0;
                fight.Targets.UnregisterEnemy(enemy);
            }
            // A dead enemy reporting again, or one never registered, changes nothing.
            fight.Targets.UnregisterEnemy(fight.Dummy(Vector3.Zero));
        }
        finally
        {
            GameManager.EnemyDieAction -= Listen;
        }

        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, reported);
        Assert.Equal(4, fight.Targets.Enemies.Count);
        Assert.False(fight.Targets.IsAliveEnemy(enemies[0].Transform));
    }

    [Fact]
    public void RegisteringTwiceKeepsTheFirstAndUnknownTransformsAreIgnored()
    {
        using var fight = new CombatWorld();
        var ally = fight.Dummy(Vector3.Zero);
        fight.Targets.RegisterAlly(ally);
        fight.Targets.RegisterAlly(ally);
        var stranger = fight.Dummy(Vector3.One);

        fight.Targets.AttackAlly(stranger.Transform, 5);
        // The ally is registered, but not as an enemy, so a blow aimed through the enemy side must
        // not reach it. The two registries do not look into each other.
        fight.Targets.AttackEnemy(ally.Transform, 5);
        fight.Targets.UnregisterAlly(stranger);

        Assert.Single(fight.Targets.Allies);
        Assert.Equal(0, stranger.hits);
        Assert.Equal(0, ally.hits);
    }

    [Fact]
    public void AnAllyThatLeftTheRegistryTakesNoMoreBlowsWhileTheHeroAlwaysDoes()
    {
        using var fight = new CombatWorld();
        // Far away and without hit points, so the one hit counted at the end can only come from
        // its being registered.
        var hero = fight.Dummy(new Vector3(50f, 0f, 0f), hp: 0);
        var mercenary = fight.Dummy(Vector3.Zero);
        fight.Targets.RegisterAlly(hero);
        fight.Targets.RegisterAlly(mercenary);
        fight.Targets.UnregisterAlly(mercenary);

        fight.Targets.AttackAlly(mercenary.Transform, 3);
        // No aliveness test and no distance: a blow reaches a registered ally wherever it stands.
        fight.Targets.AttackAlly(hero.Transform, 3);

        Assert.Equal(0, mercenary.hits);
        Assert.Equal(1, hero.hits);
    }

    [Fact]
    public void AnAreaAttackHitsEveryLivingTargetWithinTheRadiusOnceEvenWhenAVictimLeavesMidBlast()
    {
        using var fight = new CombatWorld();
        var atEdge = fight.Dummy(new Vector3(6f, 0f, 0f));
        var beyond = fight.Dummy(new Vector3(0f, 0f, 6.01f));
        var dead = fight.Dummy(new Vector3(1f, 0f, 0f), hp: 0);
        var dying = fight.Dummy(new Vector3(-1f, 0f, 0f), hp: 2);
        var last = fight.Dummy(new Vector3(0f, 0f, -2f));
        // The blow of 5 exceeds this ally's 2 hit points, so it leaves the registry while the area
        // attack is still running. The last ally is registered after it and would be missed if the
        // removal shifted the list under the loop.
        dying.onDeath = d => fight.Targets.UnregisterAlly(d);
        foreach (var ally in new[] { atEdge, beyond, dead, dying, last })
        {
            fight.Targets.RegisterAlly(ally);
        }

        fight.Targets.AttackAllies(Vector3.Zero, 6f, 5);

        Assert.Equal(new[] { 1, 0, 0, 1, 1 }, new[] { atEdge.hits, beyond.hits, dead.hits, dying.hits, last.hits });
        Assert.DoesNotContain(dying, fight.Targets.Allies);
    }
}
