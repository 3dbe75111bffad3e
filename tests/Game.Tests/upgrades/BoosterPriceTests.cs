/*
 * Checks that each booster in the game's content costs strictly more of the same resource at a
 * higher player level. One harness and one player serve a whole case: the level is set, the cost
 * read, the level raised and the cost read again.
 */
namespace Delvehold.Game.Tests.Upgrades;

/// <summary>The shop's booster prices follow the player's level, so a booster stays a purchase to weigh however deep the player goes.</summary>
public class BoosterPriceTests
{
    /// <summary>
    /// Each pair starts where the last ended, so the sampled prices must climb from level 1 to 150;
    /// levels between samples go unchecked.
    /// </summary>
    public static TheoryData<int, int> LevelSteps() => new() { { 1, 10 }, { 10, 30 }, { 30, 60 }, { 60, 100 }, { 100, 150 } };

    [Theory]
    [MemberData(nameof(LevelSteps))]
    public void EveryBoosterCostsMoreInTheSameCurrencyOnceThePlayerIsDeeper(int lower, int higher)
    {
        using var game = new GameHarness();
        game.Content.PlayerStorage.LoadPlayer();
        var player = game.Content.PlayerStorage.ConcretePlayer;

        foreach (var booster in game.Content.BoosterStorage.Boosters)
        {
            // Set the level before each read, since the getter takes no level argument.
            player.CurrentLevel = lower;
            var before = booster.GetBoosterCost;
            player.CurrentLevel = higher;
            var after = booster.GetBoosterCost;

            Assert.Equal(before.GetResourceType, after.GetResourceType);
            Assert.True(after.ResourceCount > before.ResourceCount,
                $"{booster.BoosterName} costs {before.ResourceCount} at level {lower} and {after.ResourceCount} at level {higher}");
        }
    }
}
