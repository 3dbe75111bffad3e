/*
 * Plays through the base into the first dungeon and checks the fog against the level that was
 * really built. Fog and hero vision are added only if the scene lacks them, then game time runs so
 * that the fog can lift before positions are queried.
 */
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.DungeonCode;

namespace Delvehold.Game.Tests.Fog;

public class DungeonFogTests
{
    [Fact]
    public void AFoggedFirstDungeonShowsTheHeroItsHallAndKeepsTheBossRoomClosed()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        var markers = game.World.ActiveScene!.FindComponent<DungeonMarkers>()!;
        var hero = Play.Hero(game);

        // A manager already in the scene is used as it is; adding another would not replace the
        // registered one.
        var manager = FogOfWarManager.INSTANCE ?? FogSetup.AddTo(markers.GameObject, markers, game.Content.Fog, game.Content.Hero.CameraOffset);
        if (hero.GetComponent<VisionComponent>() == null)
        {
            FogSetup.AddVision(hero.GameObject, game.Content.Fog.HeroVisionRange);
        }
        game.StepSeconds(0.6f);

        Assert.Equal(markers.sightBlockers.Count, manager.BlockerCount);
        Assert.False(manager.IsPositionInFog(hero.Transform.Position));
        Assert.True(manager.IsPositionInFog(markers.exitPortal!.Position), "the exit lies beyond the walls");
        Assert.True(manager.IsPositionInFog(markers.bossPoint!.Position), "the boss waits beyond the walls");
        // The chosen resolution must divide by 8 and stay within the content's limit.
        Assert.True(manager.m_Resolution % 8 == 0 && manager.m_Resolution <= game.Content.Fog.MaxResolution);
    }
}
