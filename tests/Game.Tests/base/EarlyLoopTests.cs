using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.World;
using Delvehold.Game.Tests.Combat;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Base;

/// <summary>
/// The early game's economy, played headless at the expected pace: every run is won, so the level rises
/// by one a run. Each run builds the level's real dungeon, lets it spawn, and counts what killing every
/// enemy and opening every chest brings home; at the base every cylinder goes through the factory once it
/// is open, and rooms are bought in their order as soon as they are affordable.
/// </summary>
public class EarlyLoopTests
{
    private readonly ITestOutputHelper output;

    public EarlyLoopTests(ITestOutputHelper output) => this.output = output;

    private readonly record struct Haul(int Coins, int Crystals, int Cylinders);

    private static Haul WonRun(int level)
    {
        using var fight = new CombatWorld(seed: 300 + level);
        fight.Level = level;
        var dungeon = DungeonLoader.ChooseDungeon(CombatWorld.Content.Combat.Dungeons, level);
        var root = fight.Container.Instantiate(dungeon.GetDungeonPrefab, Vector3.Zero, Quaternion.Identity);
        fight.Step();
        var coins = 0;
        var crystals = 0;
        var cylinders = 0;
        foreach (var enemy in root.GetComponentsInChildren<EnemyController>())
        {
            coins += enemy.CoinCount;
        }
        var balance = CombatWorld.Content.GameStorage;
        foreach (var chest in root.GetComponentsInChildren<ChestController>(includeInactive: true))
        {
            foreach (var entry in chest.reward)
            {
                var amount = entry.ResourceCount * balance.GetResourceFactor(entry.GetResourceType, level);
                switch (entry.GetResourceType)
                {
                    case ResourceType.Coin: coins += amount; break;
                    case ResourceType.Crystal: crystals += amount; break;
                    case ResourceType.Cylinder: cylinders += amount; break;
                }
            }
        }
        return new Haul(coins, crystals, cylinders);
    }

    [Fact]
    public void TheFirstRoomOpensAfterOneOrTwoWonRunsAndAllFourWithinAHandful()
    {
        var rooms = EconomyWorld.Content.BaseSettings.Rooms;
        var balance = EconomyWorld.Content.GameStorage;
        var openedAfter = new int[rooms.Count];
        var next = 0;
        var wallet = new Dictionary<ResourceType, int> { [ResourceType.Coin] = 0, [ResourceType.Crystal] = 0, [ResourceType.Cylinder] = 0 };
        var factoryOpen = false;
        for (var run = 1; run <= 12 && next < rooms.Count; run++)
        {
            var haul = WonRun(run);
            wallet[ResourceType.Coin] += haul.Coins;
            wallet[ResourceType.Crystal] += haul.Crystals;
            wallet[ResourceType.Cylinder] += haul.Cylinders;
            // Won: the base is reached one level higher, where the factory pays at that level.
            var level = run + 1;
            if (factoryOpen)
            {
                wallet[ResourceType.Crystal] += wallet[ResourceType.Cylinder] * (balance.GameBaseParameters.FactoryReward + balance.GetFactoryAdditionalReward(level));
                wallet[ResourceType.Cylinder] = 0;
            }
            while (next < rooms.Count && wallet[rooms[next].OpeningCurrency] >= rooms[next].OpeningCost)
            {
                wallet[rooms[next].OpeningCurrency] -= rooms[next].OpeningCost;
                openedAfter[next] = run;
                factoryOpen |= rooms[next].Type == RoomType.ProcessingRoom;
                next++;
            }
            output.WriteLine($"run {run} (level {run}): +{haul.Coins} coins, +{haul.Crystals} crystals, +{haul.Cylinders} cylinders; " +
                             $"holding {wallet[ResourceType.Coin]} coins, {wallet[ResourceType.Crystal]} crystals, {wallet[ResourceType.Cylinder]} cylinders; rooms open: {next}");
        }
        for (var i = 0; i < rooms.Count; i++)
        {
            output.WriteLine($"{rooms[i].Type}: {rooms[i].OpeningCost} {rooms[i].OpeningCurrency}, open after run {openedAfter[i]}");
        }
        Assert.InRange(openedAfter[0], 1, 2);
        Assert.All(openedAfter, run => Assert.InRange(run, 1, 7));
        for (var i = 1; i < rooms.Count; i++)
        {
            Assert.True(openedAfter[i] > openedAfter[i - 1], $"{rooms[i].Type} opened in the same run as the room before it");
        }
    }
}
