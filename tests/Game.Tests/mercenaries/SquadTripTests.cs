/*
 * Takes recruits through whole games: both tests start a GameHarness, reach the base, add
 * mercenaries to the player's record and go into a dungeon. The first follows the head count from
 * the figures at the base to the squad in the dungeon, and back again after a death and a lost
 * level. The second checks which bodies block each other when moved by hand. Recruits are added
 * before the level is prepared, because the squad found in the dungeon is compared with the
 * record.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Mercenaries;
using CodeBase.WarCode;

namespace Delvehold.Game.Tests.Mercenaries;

public class SquadTripTests
{
    [Fact]
    public void RecruitsStandInTheBaseFollowTheHeroIntoADungeonAndOneLostThereIsMissingBackHome()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var record = game.Content.PlayerStorage.ConcretePlayer;
        var yard = game.Find<MercenaryOnBase>();
        Assert.All(yard.mercenaries, f => Assert.False(f.ActiveSelf));
        record.AddMercenary();
        record.AddMercenary();
        // The yard holds three figures and shows one for each recruit from the front of the list,
        // so a count of 2 gives true, true, false.
        Assert.Equal(new[] { true, true, false }, yard.mercenaries.ConvertAll(f => f.ActiveSelf));
        // The base brings no squad.
        Assert.Null(game.World.ActiveScene!.FindComponent<MercenaryController>());

        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        game.Step(2);
        var hero = Play.Hero(game);
        var squad = new List<MercenaryController>();
        game.World.ActiveScene!.FindComponents(squad);
        Assert.Equal(2, squad.Count);
        var targets = game.World.ActiveScene.FindComponent<TargetStorage>()!;
        Assert.All(squad, m => Assert.True(targets.IsAliveAlly(m.Transform)));
        // Each recruit clears the fog round itself.
        Assert.All(squad, m => Assert.NotNull(m.GetComponent<VisionComponent>()?.m_Vision));
        Assert.Equal(new[] { true, true, false }, hero.mercenaryPoints.ConvertAll(p => p.GameObject.ActiveSelf));
        // Half a unit of slack is allowed, so this checks that each recruit is at its own slot,
        // not that it stands exactly on it.
        Assert.All(squad, m => Assert.InRange(Vector3.Distance(m.Transform.Position, m.Point!.Transform.Position), 0f, 0.5f));

        // Damage equal to the current health has to kill, and the record must drop from 2 to 1 at
        // once, as no frame is stepped in between.
        squad[0].GetDamage(squad[0].CurrentHP);
        Assert.Equal(1, record.PlayerMercenaries);

        GameManager.RaiseLevelFinish(LevelResult.Lose);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        yard = game.Find<MercenaryOnBase>();
        Assert.Equal(new[] { true, false, false }, yard.mercenaries.ConvertAll(f => f.ActiveSelf));
    }

    [Fact]
    public void TheHeroWalksThroughARecruitStandingInItsWayWhileEnemiesStillBumpIntoIt()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        game.Content.PlayerStorage.ConcretePlayer.AddMercenary();
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        game.Step(2);
        var hero = Play.Hero(game);
        var recruit = game.World.ActiveScene!.FindComponent<MercenaryController>()!;
        var enemy = game.World.ActiveScene.FindComponent<TargetStorage>()!.Enemies.OfType<CodeBase.EnemyCode.EnemyController>().First();
        // The recruit stands still right ahead of the hero.
        recruit.Enabled = false;
        recruit.navAgent!.Enabled = false;
        var start = hero.Transform.Position;
        recruit.Transform.Position = start + new Vector3(0f, 0f, 1f);
        // The recruit was placed by writing its transform, so the physics world must take over the
        // new position before the hero moves; otherwise the walk could miss the recruit and prove
        // nothing.
        game.World.GetSystem<Delvehold.Engine.Physics.PhysicsWorld>().SyncTransforms();

        // Forty moves of 0.05 add up to 2 units, while the recruit stands 1 unit ahead. Ending
        // near 2 therefore means the hero passed through it, as a blocked hero would have stopped
        // short of 1.
        for (var i = 0; i < 40; i++)
        {
            hero.characterController!.Move(new Vector3(0f, 0f, 0.05f));
        }
        Assert.InRange(hero.Transform.Position.Z - start.Z, 1.9f, 2.1f);

        // An enemy's body is still solid to the recruit.
        var from = enemy.Transform.Position;
        recruit.Transform.Position = from + new Vector3(0f, 0f, -1f);
        game.World.GetSystem<Delvehold.Engine.Physics.PhysicsWorld>().SyncTransforms();
        // Unhindered, this move would end at the enemy's own Z. Stopping more than half a unit
        // short shows that the enemy's body held the recruit back.
        recruit.characterController!.Move(new Vector3(0f, 0f, 1f));
        Assert.True(recruit.Transform.Position.Z < from.Z - 0.5f);
    }
}
