/*
 * Checks how GameStorage turns balance curves into whole numbers, first with constant curves whose
 * result can be worked out by hand, then with the shipped balance file. A last case feeds it badly
 * ordered curve keys and expects the error to name the key.
 */
using CodeBase.CommonCode;
using Delvehold.Engine.Curves;

namespace Delvehold.Game.Tests.Core;

public class GameStorageTests
{
    /// <summary>
    /// A constant curve gives the same value at every level, so the level 3 used by the callers has
    /// no bearing on the results.
    /// </summary>
    private static GameStorage WithConstant(float value) => new(new GameBaseParameters
    {
        PlayerHpCurve = AnimationCurve.Constant(value),
        PlayerAttackPower = AnimationCurve.Constant(value),
        PlayerAttackDistance = AnimationCurve.Constant(value),
        MercenaryCost = AnimationCurve.Constant(value),
        CoinRewardFactor = AnimationCurve.Constant(value),
    });

    /// <summary>
    /// Hit points and cost drop the fraction first and then go up to a multiple of five: 100.01
    /// becomes 100 and stays there, 101 becomes 105, 104.9 becomes 104 and then 105, and 0.5
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 100, 100)]
    [InlineData(100.01f, 100, 100)]
    [InlineData(104.9f, 105, 104)]
    [InlineData(101f, 105, 101)]
    [InlineData(0.5f, 0, 0)]
    [InlineData(1f, 5, 1)]
    [InlineData(2.9f, 5, 2)]
    public void HitPointsRoundUpToFiveAndPowerDropsTheFraction(float curveValue, int hitPoints, int power)
    {
        var storage = WithConstant(curveValue);
        Assert.Equal(hitPoints, storage.GetPlayerHP(3));
        Assert.Equal(hitPoints, storage.GetMercenaryCost(3));
        Assert.Equal(power, storage.GetPlayerPower(3));
        Assert.Equal(power, storage.GetResourceFactor(ResourceType.Coin, 3));
        Assert.Equal(curveValue, storage.GetPlayerAttackDistance(3));
    }

    [Fact]
    public void ResourceFactorOfNoTypeIsOne()
    {
        // Nine differs from the expected 1, so an answer read from the curve would show.
        var storage = WithConstant(9f);
        foreach (var level in new[] { 0, 1, 50 })
        {
            Assert.Equal(1, storage.GetResourceFactor(ResourceType.None, level));
        }
    }

    [Fact]
    public void ShippedBalanceLoadsAndGrowsWithLevel()
    {
        var data = DataReader.Load(Path.Combine(AppContext.BaseDirectory, "data"), GameStorage.FileName);
        var storage = GameStorage.Load(data);
        Assert.Equal(100, storage.GetPlayerHP(1));
        for (var level = 1; level < 25; level++)
        {
            // Equal neighbours are allowed, since rounding can give two levels the same value;
            // only a drop fails.
            Assert.True(storage.GetPlayerHP(level + 1) >= storage.GetPlayerHP(level), $"hit points fall at level {level}");
            Assert.True(storage.GetPlayerPower(level + 1) >= storage.GetPlayerPower(level), $"power falls at level {level}");
            Assert.True(storage.GetMercenaryCost(level + 1) >= storage.GetMercenaryCost(level), $"price falls at level {level}");
        }
    }

    [Fact]
    public void BadCurveKeysAreNamed()
    {
        // Time 2 follows time 5, so the second key is at fault. The other curves are absent, yet
        // the key error has to come first.
        var text = """{ "PlayerHpCurve": { "keys": [ { "time": 5, "value": 1 }, { "time": 2, "value": 3 } ] } }""";
        var error = Assert.Throws<DataException>(() => GameStorage.Load(DataReader.Parse("balance.json", text)));
        Assert.StartsWith("balance.json: 'PlayerHpCurve.keys[1].time' is 2", error.Message);
    }
}
