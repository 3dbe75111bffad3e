using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.@base;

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
        Play.Tap(game, Key.Enter);
        Assert.False(panel.IsPortalButtonShown);
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        Assert.True(panel.progressSlider!.ActiveSelf);

        // Through the vault door, which slides open as the hero comes near.
        Play.WalkTo(game, DungeonScene.DoorPosition - new System.Numerics.Vector3(0f, 0f, 2f));
        Play.WalkTo(game, DungeonScene.DoorPosition + new System.Numerics.Vector3(0f, 0f, 2f));
        Play.WalkTo(game, DungeonScene.ExitPosition, reach: 0.8f);
        game.Step(2);
        Assert.True(panel.IsPortalButtonShown);
        Assert.Equal("Base", panel.portalButtonText!.Value);
        Play.Tap(game, Key.Space);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        Assert.True(PlayerJson.TryFromJson(game.StoredPlayer!, out var saved, out _));
        Assert.Equal(2, saved.CurrentLevel);
    }
}
