/*
 * Exercises the mercenaries that accompany the hero in a fight, from their creation in formation
 * slots to their death. SquadWorld builds the hero, slots and recruits; a test then steers or
 * walks the hero, names an enemy through Shoot or withdraws it with null, and steps the fight so
 * the mercenaries can respond. Shots are collected in squad.Shots rather than judged by damage to
 * the dummy. Enemies are registered with the fight's targets before the hero is told to shoot
 * them. Deaths are followed through to the player's saved count, which the squad shares.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Mercenaries;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Combat;
using Delvehold.Game.Tests.Effects;

namespace Delvehold.Game.Tests.Mercenaries;

public class MercenarySquadTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 7)]
    public void TheHeroBringsOneMercenaryPerRecruitIntoItsSlotsWithStatsOfTheMercenaryLevel(int recruits, int level)
    {
        using var squad = new SquadWorld(recruits, level);
        var balance = CombatWorld.Content.GameStorage;

        Assert.Equal(recruits, squad.Count);
        Assert.Equal(recruits, squad.Mercenaries.Count);
        for (var i = 0; i < squad.Points.Count; i++)
        {
            // Slots without a recruit must be switched off: with 2 recruits, only the first two
            // slots stay active.
            Assert.Equal(i < recruits, squad.Points[i].GameObject.ActiveSelf);
        }
        for (var i = 0; i < recruits; i++)
        {
            var mercenary = squad.Mercenaries[i];
            Assert.Same(squad.Points[i], mercenary.Point);
            // A mercenary is a sibling of the hero, not its child, so the hero's movement does not
            // carry it along; it has to follow its slot by itself.
            Assert.Same(squad.Hero.Transform.Parent, mercenary.Transform.Parent);
            Assert.True(Vector3.Distance(squad.Points[i].Transform.Position, mercenary.Transform.Position) < 1e-3f);
            Assert.Equal(balance.GetMercenaryHP(level), mercenary.CurrentHP);
            Assert.Equal(balance.GetMercenaryPower(level), mercenary.CurrentPower);
            Assert.Contains(mercenary, squad.Fight.Targets.Allies);
            Assert.Equal(level.ToString(), mercenary.statusBar!.levelText!.Value);
        }
    }

    [Fact]
    public void MoreRecruitsThanSlotsBringOnePerSlotAndSaySo()
    {
        using var squad = new SquadWorld(SquadWorld.Squad.Slots.Count + 2);

        Assert.Equal(SquadWorld.Squad.Slots.Count, squad.Count);
        Assert.Equal(SquadWorld.Squad.Slots.Count, squad.Mercenaries.Count);
        // Two recruits are left over, yet one warning covers both.
        Assert.Equal(1, squad.Fight.World.Log.WarningCount);
    }

    [Fact]
    public void WhileTheStickIsHeldTheMercenariesRunToTheirSlotsAndStandWhenItIsLetGo()
    {
        using var squad = new SquadWorld(3);

        squad.Walk(new Vector3(1f, 0f, 1f), 6f, 2f);
        // Still walking: every mercenary keeps up close behind its slot.
        foreach (var mercenary in squad.Mercenaries)
        {
            // The slot keeps moving ahead of its mercenary, so a lag of 1.5 units is accepted
            // here; after the halt the limit tightens to 0.5.
            Assert.InRange(Vector3.Distance(mercenary.Transform.Position, mercenary.Point!.Transform.Position), 0f, 1.5f);
        }
        squad.Steer();
        squad.Fight.StepSeconds(1.5f);
        squad.Shoot(null);
        squad.Fight.StepSeconds(0.5f);

        foreach (var mercenary in squad.Mercenaries)
        {
            Assert.InRange(Vector3.Distance(mercenary.Transform.Position, mercenary.Point!.Transform.Position), 0f, 0.5f);
            // Exact zero: the agent must have truly stopped, not merely slowed near its slot.
            Assert.Equal(Vector3.Zero, mercenary.navAgent!.Velocity);
        }
    }

    [Fact]
    public void InACorridorNarrowerThanTheFormationTheSquadKeepsToWalkableGround()
    {
        using var squad = new SquadWorld(3, floorWidth: 2.4f);

        // The side slots' spots lie beyond the walls from the start.
        Assert.All(squad.Mercenaries, m => Assert.True(squad.Mesh.IsOnMesh(m.Transform.Position), $"{m.Name} made at {m.Transform.Position}"));
        squad.Walk(Vector3.UnitZ, 6f, 2f);
        squad.Steer();
        squad.Fight.StepSeconds(1f);

        foreach (var mercenary in squad.Mercenaries)
        {
            Assert.True(squad.Mesh.IsOnMesh(mercenary.Transform.Position), $"{mercenary.Name} stands at {mercenary.Transform.Position}");
            // Being on the mesh is not enough, since a mercenary stuck at the start would pass
            // that too. This also demands that each one came along, at most 3 units behind the
            // hero.
            Assert.InRange(mercenary.Transform.Position.Z, squad.Hero.Transform.Position.Z - 3f, squad.Hero.Transform.Position.Z + 0.5f);
        }
    }

    [Fact]
    public void EveryMercenaryTurnsToTheHerosEnemyAndShootsItWithItsOwnPower()
    {
        using var squad = new SquadWorld(3, mercenaryLevel: 4);
        // The huge HP keeps the dummy alive through two seconds of fire from three mercenaries.
        var enemy = squad.Fight.Dummy(new Vector3(6f, 0f, 8f), hp: 100000);
        squad.Fight.Targets.RegisterEnemy(enemy);

        squad.Shoot(enemy);
        squad.Fight.StepSeconds(2f);

        var power = CombatWorld.Content.GameStorage.GetMercenaryPower(4);
        foreach (var mercenary in squad.Mercenaries)
        {
            Assert.True(mercenary.InAttack);
            var toEnemy = enemy.Transform.Position - mercenary.Transform.Position;
            // Height is dropped because a mercenary turns only about the vertical axis. A dot
            // product above 0.999 then means within about 2.6 degrees.
            toEnemy.Y = 0f;
            Assert.True(Vector3.Dot(mercenary.Transform.Forward, Vector3.Normalize(toEnemy)) > 0.999f, $"{mercenary.Name} looks along {mercenary.Transform.Forward}");
            Assert.True(Math.Abs(mercenary.Transform.Forward.Y) < 1e-4f);
            var muzzle = mercenary.shotPosition!.Position;
            // Shots from the whole squad land in one list, so each is matched to its shooter by
            // muzzle position. This works because the mercenaries stand still while firing.
            var own = squad.Shots.FindAll(s => Vector3.Distance(s.Muzzle, muzzle) < 0.2f);
            // Also keeps the check below meaningful, as Assert.All passes on an empty list.
            Assert.True(own.Count >= 2, $"{mercenary.Name} fired {own.Count} shots");
            Assert.All(own, s =>
            {
                Assert.Equal(BulletType.PlayerBullet, s.Type);
                Assert.Equal(power, s.Power);
                Assert.Equal((1f, 10f, true), (s.Spread, s.Distance, s.Visible));
                // Aimed from the muzzle at the enemy's aim point, not normalised.
                Assert.True(Vector3.Distance(s.Muzzle + s.Direction, enemy.ShotTarget.Position) < 0.25f);
            });
        }
    }

    [Fact]
    public void WhenTheHeroLosesItsEnemyTheMercenariesStopShooting()
    {
        using var squad = new SquadWorld(2);
        var enemy = squad.Fight.Dummy(new Vector3(0f, 0f, 7f), hp: 100000);
        squad.Fight.Targets.RegisterEnemy(enemy);
        squad.Shoot(enemy);
        squad.Fight.StepSeconds(1f);
        Assert.All(squad.Mercenaries, m => Assert.True(m.InAttack));

        squad.Shoot(null);
        // Two frames let the order to stop reach the mercenaries before the count is taken; from
        // then on it must not grow.
        squad.Fight.Step(2);
        var fired = squad.Shots.Count;
        squad.Fight.StepSeconds(2f);

        Assert.All(squad.Mercenaries, m => Assert.False(m.InAttack));
        Assert.Equal(fired, squad.Shots.Count);
    }

    [Fact]
    public void AShotIsSkippedWhenTheEnemyIsGoneByTheTimeTheClipFires()
    {
        using var squad = new SquadWorld(1);
        squad.Shoot(null);

        // Triggers the shot by hand, as if a clip already running reached its firing moment after
        // the enemy was withdrawn.
        squad.Mercenaries[0].animatorController!.Fire();

        Assert.Empty(squad.Shots);
    }

    /// <summary>
    /// Moving the hero directly makes the slot jump with it. A shift of 0.1 leaves the attack
    /// running, while a further 0.2, 0.3 in all, ends it, so the reach lies between the two.
    /// </summary>
    [Fact]
    public void SteeringEndsAShootingAnimationOnlyOnceTheMercenaryIsBeyondReachOfItsSlot()
    {
        using var squad = new SquadWorld(1);
        var mercenary = squad.Mercenaries[0];
        var enemy = squad.Fight.Dummy(new Vector3(0f, 0f, 7f), hp: 100000);
        squad.Fight.Targets.RegisterEnemy(enemy);
        squad.Shoot(enemy);
        squad.Fight.StepSeconds(1f);
        Assert.True(mercenary.InAttack);

        // The slot moves a little with the hero: still within reach, the animation keeps running.
        squad.Steer();
        squad.Hero.Transform.Position += new Vector3(0.1f, 0f, 0f);
        squad.Fight.Step(3);
        Assert.True(mercenary.InAttack, $"{Vector3.Distance(mercenary.Transform.Position, mercenary.Point!.Transform.Position)} {mercenary.Transform.Position} {mercenary.Point!.Transform.Position}");

        squad.Hero.Transform.Position += new Vector3(0.2f, 0f, 0f);
        squad.Fight.Step(3);
        Assert.False(mercenary.InAttack);
    }

    [Fact]
    public void AFallenMercenaryIsLostForGood()
    {
        using var squad = new SquadWorld(3);
        var mercenary = squad.Mercenaries[1];
        var counts = new List<int>();
        // The event is static and would keep this listener after the test, so the same delegate is
        // kept for removal in the finally block.
        Action<int> listen = counts.Add;
        CodeBase.PlayerCode.Player.SetMercenariesAction += listen;
        try
        {
            // Leaves exactly 1 HP: a wound alone must not touch the record.
            mercenary.GetDamage(mercenary.CurrentHP - 1);
            Assert.True(mercenary.IsAlive);
            Assert.Empty(counts);

            mercenary.GetDamage(1);
            // A corpse takes no second death, so the record loses one mercenary only.
            mercenary.GetDamage(50);
        }
        finally
        {
            CodeBase.PlayerCode.Player.SetMercenariesAction -= listen;
        }

        Assert.False(mercenary.IsAlive);
        // A single report carrying 3 - 1 = 2 shows that the later hit on the corpse was not
        // counted.
        Assert.Equal(new[] { 2 }, counts);
        Assert.Equal(2, SquadWorld.Record.PlayerMercenaries);
        Assert.DoesNotContain(mercenary, squad.Fight.Targets.Allies);
        // Together these take the body out of play: it is no longer an ally to target, its layer,
        // controller and agent no longer take part, and every renderer has the death colour.
        Assert.Equal(Layers.IgnoreRaycast, mercenary.GameObject.Layer);
        Assert.False(mercenary.characterController!.Enabled);
        Assert.False(mercenary.navAgent!.Enabled);
        Assert.False(mercenary.statusBar!.IsBarShown);
        Assert.All(mercenary.unitRenderers, r => Assert.Equal(mercenary.deathColor, r.Material!.Color));

        // The body stays where it fell, whatever the hero does next.
        var fallen = mercenary.Transform.Position;
        squad.Walk(Vector3.UnitX, 5f, 1f);
        Assert.Equal(fallen, mercenary.Transform.Position);
    }

    [Fact]
    public void AHitShowsARedNumberOverTheMercenaryAndHealsDoNothing()
    {
        using var squad = new SquadWorld(1);
        var mercenary = squad.Mercenaries[0];
        var splashes = new List<(Vector3 Position, int Amount, Delvehold.Engine.Mathematics.Color Color)>();
        Action<Vector3, int, Delvehold.Engine.Mathematics.Color> listen = (p, a, c) => splashes.Add((p, a, c));
        squad.Fight.Splashes.ShowDamageSplashAction += listen;
        var full = mercenary.CurrentHP;

        mercenary.GetDamage(7);
        // Healing would show up either as HP above full - 7 or as a second splash, and both are
        // ruled out below.
        mercenary.Treat(100);

        Assert.Equal(full - 7, mercenary.CurrentHP);
        var splash = Assert.Single(splashes);
        Assert.Equal(7, splash.Amount);
        Assert.Equal(new Delvehold.Engine.Mathematics.Color(1f, 0f, 0f, 1f), splash.Color);
        var offset = splash.Position - mercenary.Transform.Position;
        // A range rather than a point: the number has to appear above the body, but its exact spot
        // is left open.
        Assert.InRange(offset.Y, 2f, 2.5f);
        Assert.InRange(offset.X, -0.5f, 0.5f);
        // The bar comes up with the mercenary's level showing beside it.
        Assert.True(mercenary.statusBar!.IsBarShown);
        Assert.True(mercenary.statusBar.levelText!.GameObject.ActiveInHierarchy);
        Assert.Equal("1", mercenary.statusBar.levelText.Value);
    }

    [Fact]
    public void AMercenarysShotsAreHeardAtItsMuzzleAndItsFallWhereItFalls()
    {
        using var squad = new SquadWorld(1);
        var mercenary = squad.Mercenaries[0];
        var enemy = squad.Fight.Dummy(new Vector3(0f, 0f, 7f), hp: 100000);
        squad.Fight.Targets.RegisterEnemy(enemy);
        using var heard = new HeardSounds();

        squad.Shoot(enemy);
        squad.Fight.StepSeconds(2f);

        var shots = heard.Of(SoundType.ShotAssaultRifle).ToList();
        // One sound for each recorded shot, so neither a silent shot nor a sound without a shot
        // passes.
        Assert.Equal(squad.Shots.Count, shots.Count);
        Assert.True(shots.Count >= 2, $"{shots.Count} shots heard");
        Assert.All(shots, s => Assert.True(Vector3.Distance(mercenary.shotPosition!.Position, s.At!.Value) < 0.2f));
        Assert.Empty(heard.Of(SoundType.RecruitFallen));

        squad.Shoot(null);
        mercenary.GetDamage(mercenary.CurrentHP);
        // Hits the corpse again: the fall must still be heard only once.
        mercenary.GetDamage(10);

        Assert.Equal(mercenary.Transform.Position, heard.OnceAt(SoundType.RecruitFallen));
    }
}
