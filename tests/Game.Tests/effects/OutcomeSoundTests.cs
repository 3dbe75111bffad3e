/*
 * Plays a dungeon visit to its end, by the hero's death or by a raised win, and checks which sting
 * is heard. ReachDungeon brings the game from the base into the dungeon, and HeardSounds then
 * records the one-shots until the base is ready again. SoundManager settings are static, so each
 * test resets them in its finally block.
 */
using CodeBase.CommonCode;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

/// <summary>The stings at the end of a dungeon visit, in the whole game.</summary>
public class OutcomeSoundTests
{
    private static void ReachDungeon(GameHarness game)
    {
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
    }

    [Fact]
    public void AHeroWhoFallsInADungeonEndsTheRunWithTheDefeatStingOnceAndNoWin()
    {
        using var game = new GameHarness();
        try
        {
            ReachDungeon(game);
            var hero = Play.Hero(game);
            // Listening starts only in the dungeon, so sounds from the way there cannot upset the
            // count.
            using var heard = new HeardSounds();

            hero.GetDamage(hero.currentHP);
            game.StepSeconds(1f);
            // A second after the fatal hit the sting must still be waiting.
            Assert.Empty(heard.Of(SoundType.Defeat));
            game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base after the fall");
            game.StepSeconds(2f);

            heard.OnceFlat(SoundType.Defeat);
            Assert.Empty(heard.Of(SoundType.Win));
        }
        finally
        {
            SoundManager.ResetSettings();
        }
    }

    [Fact]
    public void AClearedDungeonEndsWithTheWinStingOnceAndNoDefeat()
    {
        using var game = new GameHarness();
        try
        {
            ReachDungeon(game);
            using var heard = new HeardSounds();

            GameManager.RaiseLevelFinish(LevelResult.Win);
            game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base after the win");
            // Two more seconds give a second sting time to show up and break the "exactly once"
            // check.
            game.StepSeconds(2f);

            heard.OnceFlat(SoundType.Win);
            Assert.Empty(heard.Of(SoundType.Defeat));
        }
        finally
        {
            SoundManager.ResetSettings();
        }
    }
}
