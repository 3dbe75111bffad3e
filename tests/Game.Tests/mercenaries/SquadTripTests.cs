using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Mercenaries;
using CodeBase.WarCode;

namespace Delvehold.Game.Tests.mercenaries;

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
        Assert.All(squad, m => Assert.InRange(Vector3.Distance(m.Transform.Position, m.Point!.Transform.Position), 0f, 0.5f));

        squad[0].GetDamage(squad[0].CurrentHP);
        Assert.Equal(1, record.PlayerMercenaries);

        GameManager.RaiseLevelFinish(LevelResult.Lose);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        yard = game.Find<MercenaryOnBase>();
        Assert.Equal(new[] { true, false, false }, yard.mercenaries.ConvertAll(f => f.ActiveSelf));
    }
}
