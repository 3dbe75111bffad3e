using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Game.Tests.Base;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Autoplay;

/// <summary>
/// The built-in player in the deep levels' generated dungeons, from a record with what the economy's
/// policy holds on reaching that level: the balance must leave those dungeons winnable by play, not only on paper.
/// </summary>
public class GeneratedDungeonPlayTests
{
    private static readonly TechnologyType[] Lines =
        { TechnologyType.HealthAmount, TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.MercenaryLevel };

    private readonly ITestOutputHelper output;

    public GeneratedDungeonPlayTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(40)]
    public void TheBuiltInPlayerWinsTheGeneratedDungeonOfADeepLevel(int level)
    {
        using var game = new GameHarness();
        var policy = new EconomySimulation(game.Content);
        policy.PlayTo(level - 1, EconomySimulationTests.Patience);
        Assert.Equal(level, policy.Level);
        var player = new Player { MoveTutorialCompleted = true, IsTutorialCompleted = true, CurrentLevel = level };
        foreach (var line in Lines)
        {
            for (var i = 0; i < policy.Technology(line); i++)
            {
                player.AddUpgradeTechnology(line);
            }
        }
        for (var i = 0; i < policy.Mercenaries; i++)
        {
            player.AddMercenary();
        }
        foreach (var room in TutorialStorage.ResumeRooms)
        {
            player.AddRoom(new PlayerRoom(room, 0, game.Content.BaseSettings.For(room).OpeningCost));
        }
        game.Store.Set("_playerSave", PlayerJson.ToJson(player));
        game.Store.Save();
        Assert.True(game.Content.Combat.Dungeons.IsGenerated(level));
        var auto = new AutoPlayer(game.World, game.Content);
        game.Launch();

        var frames = (int)(8f * 60f / GameHarness.FrameTime);
        for (var i = 0; i < frames && auto.Wins == 0 && auto.Losses < 2; i++)
        {
            game.World.Input.BeginFrame();
            auto.Drive(game.World.Input);
            game.World.Step(GameHarness.FrameTime);
            if (i % 1800 == 0)
            {
                output.WriteLine($"{i / 60,4} s {game.World.ActiveScene?.Name}: {auto.Goal}");
            }
        }

        var record = game.Content.PlayerStorage.ConcretePlayer;
        output.WriteLine($"level {level}: technologies {string.Join(", ", Lines.Select(l => $"{l} {record.CheckTechnology(l)}"))}, squad {record.PlayerMercenaries}; "
            + $"visits {auto.DungeonVisits}, wins {auto.Wins}, losses {auto.Losses}");
        Assert.True(auto.Wins >= 1, $"level {level}: {auto.Losses} losses and no win in {auto.DungeonVisits} visits");
        Assert.True(auto.Losses <= 1, $"level {level}: lost {auto.Losses} times before winning");
        Assert.Equal(level + 1, record.CurrentLevel);
    }
}
