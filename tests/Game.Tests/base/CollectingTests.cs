/*
 * Plays the full game up to the base, spawns one coin drop beside the hero and walks him over its
 * pieces. The wallet, the change events and the pool must then agree that all 12 coins arrived.
 * The change event is static, so its handler is removed in a finally block.
 */
using CodeBase.CommonCode;
using CodeBase.ResourceCode;

namespace Delvehold.Game.Tests.Base;

public class CollectingTests
{
    [Fact]
    public void TheHeroCollectsADropByWalkingOverItsPieces()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var pool = game.Find<ResourcesPool>();
        var hero = Play.Hero(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        var counted = new List<int>();
        void Count(ResourceType type, int count) => counted.Add(count);
        CodeBase.PlayerCode.Player.ChangeResCountAction += Count;
        try
        {
            pool.RaiseSpawnDrop(ResourceType.Coin, hero.Transform.Position, 12);
            game.StepSeconds(0.8f);
            var pieces = pool.ResourceControllers.Where(p => p.IsBusy).ToList();
            Assert.Equal(5, pieces.Count);
            foreach (var piece in pieces)
            {
                // The list is a snapshot: a piece may have been collected, or be flying already,
                // after the walk to an earlier one.
                if (piece.IsBusy && !piece.IsFlying)
                {
                    Play.WalkTo(game, piece.Transform.Position, reach: 0.5f);
                }
            }
            // Gives pieces still in flight time to arrive before the counts are read.
            game.StepSeconds(1f);
        }
        finally
        {
            CodeBase.PlayerCode.Player.ChangeResCountAction -= Count;
        }
        Assert.Equal(12, player.HaveResources(ResourceType.Coin));
        // One change per piece, each a running total: the counters follow every piece as it arrives.
        Assert.Equal(5, counted.Count);
        Assert.Equal(12, counted[^1]);
        Assert.Equal(counted.OrderBy(c => c), counted);
        Assert.DoesNotContain(pool.ResourceControllers, p => p.IsBusy);
    }
}
