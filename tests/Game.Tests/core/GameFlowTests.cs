/*
 * Plays the whole game through GameHarness, from launch to the base, into a dungeon and back, with
 * pauses, quits and a second run. Tests raise level events on GameManager or notify the world,
 * then step frames until the wanted scene runs and the loader is idle. Two views of the player are
 * compared: ConcretePlayer is the live record, while StoredPlayer is the JSON last saved, and the
 * gap between them shows when a save happened. Each test must launch and reach the base before it
 * touches the live player.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;

namespace Delvehold.Game.Tests.Core;

public class GameFlowTests
{
    private static SceneLoader Loader(GameHarness game) => game.Find<SceneLoader>();

    private static void ReachBase(GameHarness game)
    {
        game.Launch();
        // Both conditions are needed, because a scene can already be running while the loader has
        // yet to finish its load.
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !Loader(game).IsLoading, what: "the base");
    }

    [Fact]
    public void NewGameShowsTheLoadingPanelThenSavesTheNewPlayerAndStartsTheBase()
    {
        using var game = new GameHarness();
        game.Launch();
        // Fifteen frames is early enough that the loading panel is still up and the base is not
        // yet running.
        game.Step(15);
        var promo = game.Find<PromoPanelController>();
        Assert.True(promo.IsShown);
        Assert.Equal("ver.1.2.3", promo.buildVersionText!.Value);
        // Nothing is stored yet, so the record read further down must have been written on the way
        // to the base.
        Assert.Null(game.StoredPlayer);

        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !Loader(game).IsLoading, what: "the base");
        Assert.False(promo.IsShown);
        Assert.True(game.Find<GamePanelController>().IsShown);
        Assert.True(game.Find<JoyPanelController>().IsShown);
        Assert.Same(game.World.GetScene("PlayerBase"), game.World.ActiveScene);
        Assert.NotNull(game.World.GetScene("PlayerBase")!.FindComponent<PlayerController>());
        // The stored text goes back through the game's own parser, so this checks that a fresh
        // save can be read as well as what it holds.
        Assert.True(PlayerJson.TryFromJson(game.StoredPlayer!, out var saved, out _));
        Assert.Equal(1, saved.CurrentLevel);
        Assert.Equal(0, saved.PlayerAllMission);
        Assert.Equal(4, saved.Technologies.Count);
    }

    /// <summary>
    /// Starting from level 1, a win gives 2 while a loss or a skip leaves 1. The mission count is 1
    /// in all three cases, since it goes up on the way into the dungeon, before any result exists.
    /// </summary>
    [Theory]
    [InlineData(LevelResult.Win, 2)]
    [InlineData(LevelResult.Lose, 1)]
    [InlineData(LevelResult.Skip, 1)]
    public void DungeonRunCountsAndOnlyAWinRaisesTheLevel(LevelResult result, int levelAfter)
    {
        using var game = new GameHarness();
        ReachBase(game);

        GameManager.RaiseLevelPrepare();
        // The loader names its new target at the call itself, before a frame has been stepped.
        Assert.Equal(SceneType.Dungeon, Loader(game).CurrentScene);
        game.StepUntil(() => game.World.GetScene("Dungeon")?.IsRunning == true && !Loader(game).IsLoading, what: "the dungeon");
        Assert.Null(game.World.GetScene("PlayerBase"));
        var player = game.Content.PlayerStorage.ConcretePlayer;
        Assert.Equal(1, player.PlayerAllMission);

        GameManager.RaiseLevelFinish(result);
        // The record is saved the moment the base load begins, with the new level already counted.
        Assert.True(PlayerJson.TryFromJson(game.StoredPlayer!, out var saved, out _));
        Assert.Equal(levelAfter, saved.CurrentLevel);
        Assert.Equal(1, saved.PlayerAllMission);
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !Loader(game).IsLoading, what: "the base again");
        Assert.Null(game.World.GetScene("Dungeon"));
    }

    [Fact]
    public void GameTimeStandsStillWhileASceneLoadsUntilNinetyPercent()
    {
        using var game = new GameHarness();
        ReachBase(game);
        var loader = Loader(game);
        GameManager.RaiseLevelPrepare();
        // Gets past the half second in which the old scene keeps running, so the polling below
        // watches the unload and the load.
        game.StepSeconds(0.5f);
        var sawFrozen = false;
        game.StepUntil(() =>
        {
            // Counts as frozen only when the base is already gone, which ties the stop to loading
            // the dungeon and not to leaving the base.
            if (loader.IsLoading && loader.LoadingProgress < 0.9f && game.World.Time.TimeScale == 0f && game.World.GetScene("PlayerBase") == null)
            {
                sawFrozen = true;
            }
            // Checked at every poll: time may differ from full speed only while progress is under
            // 0.9.
            Assert.True(game.World.Time.TimeScale == 1f || loader.LoadingProgress < 0.9f);
            return !loader.IsLoading;
        }, what: "the dungeon");
        // The check inside the loop would also pass if time never stopped, so the flag proves that
        // it did.
        Assert.True(sawFrozen);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void PauseSavesOnlyOnceThePlayerIsLoadedAndResumeDoesNotSave()
    {
        using var game = new GameHarness();
        game.Launch();
        game.Step(10);
        // Ten frames in, no player has been loaded, so this pause has nothing to save.
        game.World.NotifyPause(true);
        Assert.Null(game.StoredPlayer);
        game.World.NotifyPause(false);

        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true, what: "the base");
        game.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Coin, 42);
        game.World.NotifyPause(true);
        Assert.Contains("\"<ResourceCount>k__BackingField\":42", game.StoredPlayer);
        // The live count is now 43 and the stored one 42. Resuming must leave the 42 in place, and
        // only the quit below writes the 43.
        game.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Coin, 1);
        game.World.NotifyPause(false);
        Assert.Contains("\"<ResourceCount>k__BackingField\":42", game.StoredPlayer);
        game.World.NotifyQuit();
        Assert.Contains("\"<ResourceCount>k__BackingField\":43", game.StoredPlayer);
    }

    [Fact]
    public void ASaveFromOneRunIsReadByTheNext()
    {
        // The test owns this folder and hands it to both harnesses, so the save outlives the first
        // one, which is disposed before the second opens the store.
        var folder = Directory.CreateTempSubdirectory("delvehold-runs-").FullName;
        using (var first = new GameHarness(folder))
        {
            ReachBase(first);
            first.Content.PlayerStorage.ConcretePlayer.AddResource(ResourceType.Crystal, 9);
            first.Content.PlayerStorage.ConcretePlayer.MoveTutorialCompleted = true;
            first.World.NotifyQuit();
        }
        try
        {
            using var second = new GameHarness(folder);
            ReachBase(second);
            var player = second.Content.PlayerStorage.ConcretePlayer;
            Assert.Equal(9, player.HaveResources(ResourceType.Crystal));
            Assert.True(player.MoveTutorialCompleted);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAsideAndTheGameGoesOnWithANewOne()
    {
        using var game = new GameHarness();
        // Planted before launch so that the first load meets it. The level is text instead of a
        // number, and the object is never closed.
        game.Store.Set("_playerSave", "{\"<CurrentLevel>k__BackingField\":\"seven\"");
        ReachBase(game);
        // The end of the file name varies, hence the pattern; Single also checks that the record
        // was set aside just once.
        var kept = Assert.Single(Directory.GetFiles(game.SaveDirectory, "store.json._playerSave.damaged-*"));
        Assert.Equal("{\"<CurrentLevel>k__BackingField\":\"seven\"", File.ReadAllText(kept));
        Assert.Equal(1, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        Assert.Equal(4, game.Content.PlayerStorage.ConcretePlayer.Technologies.Count);
    }
}
