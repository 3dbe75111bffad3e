using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Scenes;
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

    /// <summary>How far one run's paths and rolls may take the hero's losses beyond the simulation's average fight.</summary>
    private const float PlayVariation = 0.1f;

    private readonly ITestOutputHelper output;

    public GeneratedDungeonPlayTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(40)]
    [InlineData(80)]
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

        var predicted = policy.FightMargin();
        var lowest = 1f;
        Scene? heroScene = null;
        PlayerController? hero = null;
        var frames = (int)(8f * 60f / GameHarness.FrameTime);
        for (var i = 0; i < frames && auto.Wins == 0 && auto.Losses < 2; i++)
        {
            game.World.Input.BeginFrame();
            auto.Drive(game.World.Input);
            game.World.Step(GameHarness.FrameTime);
            // The hero's lowest share of hit points in the last visit, the one that is won.
            var scene = game.World.ActiveScene;
            if (scene != heroScene)
            {
                heroScene = scene;
                hero = scene?.Name == nameof(SceneType.Dungeon) ? scene.FindComponent<PlayerController>() : null;
                if (hero != null)
                {
                    lowest = 1f;
                }
            }
            if (hero != null && hero.startingHP > 0)
            {
                lowest = MathF.Min(lowest, hero.currentHP / (float)hero.startingHP);
            }
        }

        var record = game.Content.PlayerStorage.ConcretePlayer;
        output.WriteLine($"level {level}: technologies {string.Join(", ", Lines.Select(l => $"{l} {record.CheckTechnology(l)}"))}, squad {record.PlayerMercenaries}; "
            + $"visits {auto.DungeonVisits}, wins {auto.Wins}, losses {auto.Losses}; the hero lost {1f - lowest:P0} of its hit points at worst, the simulation expects {predicted:P0}");
        Assert.True(auto.Wins >= 1, $"level {level}: {auto.Losses} losses and no win in {auto.DungeonVisits} visits");
        Assert.True(auto.Losses <= 1, $"level {level}: lost {auto.Losses} times before winning");
        Assert.Equal(level + 1, record.CurrentLevel);
        // The simulation must not make the fight look easier than play found it: its never-stuck check rests on that.
        Assert.True(predicted < 1f, $"level {level}: the simulation expects the fight to be lost");
        Assert.True(1f - lowest <= predicted + PlayVariation, $"level {level}: play lost {1f - lowest:P0} of the hero's hit points, the simulation expects only {predicted:P0}");
    }
}
