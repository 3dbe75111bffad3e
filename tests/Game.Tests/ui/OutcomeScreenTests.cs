/*
 * Plays a whole dungeon visit through the running game and checks what the result panel reports
 * once the hero is back in the base. The constructor brings a fresh harness to the base,
 * EnterDungeon loads the dungeon and adds a known haul, and ArriveHome waits for the return. In
 * between, one test kills the enemies and leaves by the portal while the other lets the hero die.
 * The counts in coinsAtStart and enemiesInDungeon mean nothing until EnterDungeon and
 * WinTheDungeon have set them.
 */
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Input;
using Delvehold.Engine.UI;

namespace Delvehold.Game.Tests.Ui;

/// <summary>Coming home from a dungeon: the outcome screen says what the visit came to and lets the player go on.</summary>
public sealed class OutcomeScreenTests : IDisposable
{
    private readonly GameHarness game = new();
    private readonly Player player;
    private int coinsAtStart;
    private int enemiesInDungeon;

    public OutcomeScreenTests()
    {
        Play.ReachBase(game);
        player = game.Content.PlayerStorage.ConcretePlayer;
    }

    public void Dispose() => game.Dispose();

    private ResultPanelController Result => game.Find<ResultPanelController>();

    /// <summary>
    /// Asks the active scene at the time of the call, so it has to be read while the hero is in the
    /// dungeon, before the base replaces that scene.
    /// </summary>
    private TargetStorage Targets => game.World.ActiveScene!.FindComponent<TargetStorage>()!;

    private void EnterDungeon()
    {
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        // Read once the dungeon is ready but before the haul is added, so the later difference
        // covers the 25 coins below and whatever else the visit brings in.
        coinsAtStart = player.HaveResources(ResourceType.Coin);
        // What the hero picks up goes into the record at once, as a piece reaching it does.
        player.AddResource(ResourceType.Coin, 25);
        player.AddResource(ResourceType.Crystal, 2);
    }

    private void ArriveHome()
    {
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        // The tests read the panel as soon as this returns, so these three frames are the time it
        // has to appear after the base is ready.
        game.Step(3);
    }

    private void WinTheDungeon()
    {
        EnterDungeon();
        enemiesInDungeon = Targets.Enemies.Count;
        // Walks a copy of the list, so a death that takes an enemy out of the storage cannot break
        // the loop.
        foreach (var enemy in Targets.Enemies.ToList())
        {
            enemy.GetDamage(1_000_000);
        }
        game.Step(2);
        var exit = game.World.ActiveScene!.FindComponent<DungeonMarkers>()!.exitPortal!;
        Play.WalkTo(game, exit.Position, reach: 0.8f);
        game.Step(2);
        Assert.True(game.Find<GamePanelController>().IsPortalButtonShown);
        Play.Tap(game, Key.Enter);
        // Taking the portal must not bring the panel up yet; it belongs to the arrival in the
        // base.
        Assert.False(Result.IsShown);
        ArriveHome();
    }

    /// <summary>
    /// Presses the panel's button by the named device; "pad" has no case of its own and lands in
    /// the default, as any other word would.
    /// </summary>
    private void Continue(string how)
    {
        var button = Result.playAgainButton!;
        switch (how)
        {
            case "pointer":
                // A click takes two frames, one with the pointer down on the middle of the button
                // and one with it up at the same spot.
                var at = button.GetComponent<UiRect>()!.ScreenRect.Center;
                game.World.Input.BeginFrame();
                game.World.Input.SetPointer(at, true);
                game.Step();
                game.World.Input.BeginFrame();
                game.World.Input.SetPointer(at, false);
                game.Step();
                break;
            case "key":
                Play.Tap(game, Key.Enter);
                game.Step();
                break;
            default:
                Play.PressPad(game, GamepadButton.South);
                break;
        }
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    [InlineData("pad")]
    public void AfterAWinItListsTheHaulTheEnemiesBeatenAndTheNewLevelAndContinues(string how)
    {
        var levelBefore = player.CurrentLevel;
        WinTheDungeon();

        var result = Result;
        Assert.True(result.IsShown);
        Assert.True(result.HasOutcome);
        var outcome = result.Outcome;
        Assert.True(outcome.IsWin);
        Assert.Equal(levelBefore + 1, outcome.Level);
        // Compares the report with the record itself: 40 coins at the start and 72 now would have
        // to be shown as 32.
        Assert.Equal(player.HaveResources(ResourceType.Coin) - coinsAtStart, outcome.Coins);
        Assert.True(outcome.Coins >= 25);
        Assert.Equal(2, outcome.Crystals);
        Assert.Equal(0, outcome.Cylinders);
        // With a single enemy the next check could pass on a count that stops at one.
        Assert.True(enemiesInDungeon > 1);
        Assert.Equal(enemiesInDungeon, outcome.EnemiesBeaten);
        Assert.Equal(ResultPanelController.WinTitle, result.titleText!.Value);
        Assert.Equal($"Level {outcome.Level} reached", result.noteText!.Value);
        Assert.Equal(outcome.Coins.ToString(), result.coinsText!.Value);
        Assert.Equal("2", result.crystalsText!.Value);
        Assert.Equal("0", result.cylindersText!.Value);
        Assert.Equal($"Enemies beaten: {outcome.EnemiesBeaten}", result.enemiesText!.Value);
        Assert.Equal("New level", game.Find<GamePanelController>().infoText!.Value);
        Assert.True(result.playAgainButton!.IsFocused);

        Continue(how);

        Assert.False(result.IsShown);
        Assert.True(game.Find<GamePanelController>().IsShown);
        // With the screen gone the keys steer the hero again.
        var hero = Play.Hero(game);
        // Any direction counts, as the distance is what is measured; more than half a unit over 30
        // frames shows the hero obeys the key.
        var from = hero.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            Play.Hold(game, Key.S, true);
            game.Step();
        }
        Play.ReleaseKeys(game);
        Assert.True((hero.Transform.Position - from).Length() > 0.5f);
    }

    [Fact]
    public void AfterAFallItSaysTheHeroFellWhatCameHomeAndThatTheSameDungeonWaits()
    {
        var levelBefore = player.CurrentLevel;
        EnterDungeon();
        var enemies = Targets.Enemies.Count;
        // One enemy falls while several are present (checked below), so the expected count of 1
        // cannot be mistaken for the dungeon's total.
        Targets.Enemies[0].GetDamage(1_000_000);
        Play.Hero(game).GetDamage(1_000_000);
        // Runs past the death sequence with 0.2 seconds to spare before waiting for the base.
        game.StepSeconds(PlayerController.DeathSequenceTime + 0.2f);
        ArriveHome();

        var result = Result;
        Assert.True(result.IsShown);
        var outcome = result.Outcome;
        Assert.False(outcome.IsWin);
        // A loss leaves the level alone, both in the report and in the player's record.
        Assert.Equal(levelBefore, outcome.Level);
        Assert.Equal(levelBefore, player.CurrentLevel);
        Assert.Equal(player.HaveResources(ResourceType.Coin) - coinsAtStart, outcome.Coins);
        Assert.Equal(2, outcome.Crystals);
        Assert.Equal(1, outcome.EnemiesBeaten);
        Assert.True(enemies > 1);
        Assert.Equal(ResultPanelController.LossTitle, result.titleText!.Value);
        Assert.Equal(ResultPanelController.LossNote, result.noteText!.Value);
        Assert.Equal("Enemies beaten before the fall: 1", result.enemiesText!.Value);
        // No claim of a level gained.
        Assert.NotEqual("New level", game.Find<GamePanelController>().infoText!.Value);

        Continue("key");
        Assert.False(result.IsShown);
    }

    [Fact]
    public void NothingIsShownOnTheFirstArrivalOrWhenTheGameStartsInTheBase()
    {
        // The constructor has already reached the base, so this is the state right after the first
        // arrival, with no dungeon behind it.
        Assert.False(Result.IsShown);
        Assert.False(Result.HasOutcome);
    }
}
