/*
 * Plays one round trip through the whole game in a GameHarness: from the base through its portal
 * to the dungeon, and back through the exit portal. Each leg walks the hero to a portal, waits for
 * the panel's portal button, presses a key and steps until the next scene is ready.
 */
using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.DungeonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.Base;

public class PortalTripTests
{
    [Fact]
    public void WalkingIntoThePortalsAndPressingEnterGoesToTheDungeonAndBackOneLevelHigher()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var panel = game.Find<GamePanelController>();
        Assert.False(panel.IsPortalButtonShown);

        Play.WalkTo(game, PlayerBaseScene.PortalPosition, reach: 0.8f);
        game.Step(2);
        Assert.True(panel.IsPortalButtonShown);
        Assert.Equal("Dungeon", panel.portalButtonText!.Value);
        // Enter confirms this portal and Space the one on the way back, so the trip covers both
        // keys.
        Play.Tap(game, Key.Enter);
        Assert.False(panel.IsPortalButtonShown);
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        Assert.True(panel.progressSlider!.ActiveSelf);

        // The exit stays shut until the boss is dead: clear the dungeon at a stroke, then walk out.
        var dungeon = game.World.ActiveScene!;
        var targets = dungeon.FindComponent<TargetStorage>()!;
        // Loops over a copy, so the loop does not depend on Enemies staying unchanged while
        // AttackEnemy runs.
        foreach (var enemy in targets.Enemies.ToList())
        {
            targets.AttackEnemy(enemy.TargetTransform, 100000);
        }
        game.Step(2);
        Play.WalkTo(game, dungeon.FindComponent<DungeonMarkers>()!.exitPortal!.Position, reach: 0.8f);
        game.Step(2);
        Assert.True(panel.IsPortalButtonShown);
        Assert.Equal("Base", panel.portalButtonText!.Value);
        Play.Tap(game, Key.Space);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        // Reads the record back from the stored JSON, so the new level must have been saved and
        // not only raised in memory.
        Assert.True(PlayerJson.TryFromJson(game.StoredPlayer!, out var saved, out _));
        Assert.Equal(2, saved.CurrentLevel);
    }
}
