/*
 * Lets the automatic player loose on the complete game and checks how far it gets, how it recovers
 * from defeat, what it buys and when it yields to a person. Most tests store a player record, or
 * start from none, launch the game and hand over to the Play method. That loop lets the player
 * write input, steps the world and asks ProgressWatch whether anything is still happening. A test
 * therefore fails either on its own assertions at the end or in the middle of play, when the hero
 * has been stuck too long.
 */
using System.Numerics;
using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Input;
using Xunit.Abstractions;
using static Delvehold.Game.Tests.Tutorial.TutorialPlay;

namespace Delvehold.Game.Tests.Autoplay;

/// <summary>
/// The built-in player on the whole headless game: it only writes input, so whatever it achieves a
/// person could too, and it must never stand about with nothing happening.
/// </summary>
public class AutoPlayerTests
{
    /// <summary>
    /// The technologies whose levels TechnologySum adds up. The purchase checks and the watch's
    /// signature both rest on that sum, so an upgrade outside this list would go unnoticed by them.
    /// </summary>
    private static readonly TechnologyType[] Lines =
        { TechnologyType.HealthAmount, TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.MercenaryLevel };

    private readonly ITestOutputHelper output;

    public AutoPlayerTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    [Trait("Category", "Slow")]
    public void FromANewRecordItFollowsTheTutorialWinsDungeonsOpensRoomsAndBuysUpgrades()
    {
        using var game = new GameHarness();
        // Its own stick, keys and presses must never look like a person taking over.
        var auto = new AutoPlayer(game.World, game.Content) { StopOnPersonInput = true };
        game.Launch();
        var watch = new ProgressWatch(game, auto);

        Play(game, auto, watch, minutes: 4f);

        var player = game.Content.PlayerStorage.ConcretePlayer;
        output.WriteLine($"level {player.CurrentLevel}, runs {player.PlayerAllMission}, wins {auto.Wins}, losses {auto.Losses}, rooms {auto.RoomsPaid}, "
            + $"purchases {auto.Purchases}, technologies {TechnologySum(player)}, tutorial step {TutorialSystemOf(game).StepIndex}, stalls {auto.Stalls}, given up {auto.GoalsGivenUp}");
        Assert.False(auto.IsStopped);
        Assert.True(player.CurrentLevel >= 3, $"only reached level {player.CurrentLevel}");
        // Two separate counts, one kept by the automatic player and one in the saved record, have
        // to agree on the number of runs.
        Assert.Equal(auto.DungeonVisits, player.PlayerAllMission);
        // The last win may still be on its way home when the time is up.
        Assert.InRange(auto.Wins, player.CurrentLevel - 2, player.CurrentLevel - 1);
        Assert.True(player.IsRoomOpened(RoomType.UpgradesRoom));
        Assert.True(auto.RoomsPaid >= 1);
        // Every technology starts at level 1; each purchase raises one.
        Assert.True(TechnologySum(player) > Lines.Length, "no technology bought");
        // Four lines at level 1 sum to 4, so a sum of 7, for example, calls for at least three
        // counted purchases.
        Assert.True(auto.Purchases >= TechnologySum(player) - Lines.Length);
        // Passes when the tutorial is finished or has at least come to the step that opens the
        // boosters room.
        Assert.True(player.IsTutorialCompleted || TutorialSystemOf(game).StepIndex >= Storage(game).IndexOfOpenRoom(RoomType.BoostersRoom),
            $"the tutorial stopped at step {TutorialSystemOf(game).StepIndex} ({TutorialSystemOf(game).ActiveStep})");
        // The harness captures warnings as well as errors, so a single warning during play fails
        // the test.
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void AHeroKilledInADungeonTooStrongForItIsBroughtHomeAndSentBackIn()
    {
        using var game = new GameHarness();
        // Stored before Launch, so that the game starts from this record and not from a new one.
        SaveReturningPlayer(game, level: 40, openRooms: TutorialStorage.ResumeRooms, coins: 0, completed: true);
        var auto = new AutoPlayer(game.World, game.Content);
        game.Launch();
        var watch = new ProgressWatch(game, auto);

        // Running out of time is no failure inside Play, so the assertions below repeat both
        // conditions and say which one was missed.
        Play(game, auto, watch, minutes: 3f, until: () => auto.Losses >= 1 && auto.DungeonVisits >= 2);

        Assert.True(auto.Losses >= 1, "the hero never died");
        Assert.True(auto.DungeonVisits >= 2, "it did not go back into the dungeon after the defeat");
        Assert.Equal(40, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void WithEveryRoomOpenItBuysBoostersWithoutWaitingForADefeat()
    {
        using var game = new GameHarness();
        // Upgrades would take every coin a run brings home: boosters must get their turn all the same.
        SaveReturningPlayer(game, level: 3, openRooms: TutorialStorage.ResumeRooms, coins: 60, completed: true);
        var auto = new AutoPlayer(game.World, game.Content);
        game.Launch();
        var watch = new ProgressWatch(game, auto);
        // Looked up after Launch, because Find searches the loaded scenes and throws when none
        // holds the component.
        var boosters = game.Find<CodeBase.BoosterCode.BoosterManager>();
        var bought = 0;
        // A named local function, so that the finally block can remove the same handler even when
        // the watch fails the test in mid-play.
        void Count(CodeBase.BoosterCode.BoosterUnit _) => bought++;
        boosters.ActivateBoosterAction += Count;
        try
        {
            // Boosters run out within a visit or two: once one has, the next is bought.
            Play(game, auto, watch, minutes: 8f, until: () => bought >= 2);
        }
        finally
        {
            boosters.ActivateBoosterAction -= Count;
        }

        Assert.True(bought >= 2, $"{bought} boosters bought");
        // Without this, boosters bought in answer to a defeat would also satisfy the count above.
        Assert.Equal(0, auto.Losses);
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void AfterALostRunItLetsTheFactoryMakeCrystalsAndPaysThemForAPowerBoosterWhenItsCoinsDoNotReachOne()
    {
        using var game = new GameHarness();
        // Far too deep for a new hero: the first run is lost, and nothing it brings home buys a coin booster.
        // The crystals held do not pay for a crystal one either; what the factory makes of six cylinders does.
        const int level = 20;
        const int crystals = 10;
        SaveReturningPlayer(game, level, openRooms: TutorialStorage.ResumeRooms, coins: 0, crystals: crystals, completed: true, cylinders: 6);
        var auto = new AutoPlayer(game.World, game.Content);
        game.Launch();
        var watch = new ProgressWatch(game, auto);
        var boosters = game.Find<CodeBase.BoosterCode.BoosterManager>();
        // Each purchase is stored with the losses at that moment, since the total read after play
        // could not tell whether the booster came before or after the defeat.
        var bought = new List<(CodeBase.BoosterCode.BoosterUnit Unit, int Losses)>();
        void Count(CodeBase.BoosterCode.BoosterUnit unit) => bought.Add((unit, auto.Losses));
        boosters.ActivateBoosterAction += Count;
        try
        {
            // A second defeat ends play as well: the list is then still empty and Assert.Single
            // fails at once instead of after five minutes of game time.
            Play(game, auto, watch, minutes: 5f, until: () => bought.Count >= 1 || auto.Losses >= 2);
        }
        finally
        {
            boosters.ActivateBoosterAction -= Count;
        }

        // Before the defeat the crystals were kept; after it they paid for the booster that helps a fight most.
        var (unit, losses) = Assert.Single(bought);
        Assert.Equal(1, losses);
        Assert.Equal(BoosterClass.Premium, unit.GetBoosterClass);
        Assert.Equal(BoosterType.ExtraPower, unit.GetBoosterType);
        // Guards the premise of the test: at a price of 10 or less the starting crystals would be
        // enough, and the factory would prove nothing.
        Assert.True(unit.CostAt(level).ResourceCount > crystals, "the crystals held would have paid for it without the factory");
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void AKeyOrPressOfAPersonStopsItAndLetsGoOfTheStick()
    {
        using var game = new GameHarness();
        var auto = new AutoPlayer(game.World, game.Content) { StopOnPersonInput = true };
        game.Launch();
        var watch = new ProgressWatch(game, auto);
        Play(game, auto, watch, minutes: 0.25f);
        // The stick has to be in use at this point, or finding it at zero later would not show
        // that it was let go.
        Assert.NotEqual(Vector2.Zero, game.World.Input.GamepadStick);

        var input = game.World.Input;
        input.BeginFrame();
        input.SetKey(Key.D, true);
        // Drive is called without stepping the world, so the stop and the release of the stick
        // must both happen within this one call.
        auto.Drive(input);

        Assert.True(auto.IsStopped);
        Assert.Equal(AutoPlayer.Stopped, auto.Goal);
        Assert.Equal(Vector2.Zero, input.GamepadStick);
        input.BeginFrame();
        input.SetKey(Key.D, false);
        // Letting go of the key must not bring the automatic player back: the stick stays at zero
        // on the next call too.
        auto.Drive(input);
        Assert.Equal(Vector2.Zero, input.GamepadStick);
    }

    [Fact]
    public void AResultPanelInTheWayIsClosedWithAPressOnItsButton()
    {
        using var game = new GameHarness();
        var auto = new AutoPlayer(game.World, game.Content) { StopOnPersonInput = true };
        // Written with its full name because inside this class Play means the method below, not
        // the helper class.
        Delvehold.Game.Tests.Play.ReachBase(game);
        game.StepSeconds(1f);
        var result = game.Find<ResultPanelController>();
        UIController.RaiseShowUIPanelAlong(UIPanelType.LevelResult);
        Assert.True(result.IsShown);

        // 2 / 60 of a minute is two seconds, about 120 frames. The player's own press closes the
        // panel, and with StopOnPersonInput set it must not be mistaken for a person's.
        Play(game, auto, new ProgressWatch(game, auto), minutes: 2f / 60f, until: () => !result.IsShown);

        Assert.False(result.IsShown);
        Assert.False(auto.IsStopped);
    }

    /// <summary>
    /// Plays up to the given minutes of game time, or until the condition holds. The condition is
    /// tested before each frame, so one that is already true plays none. Running out of time
    /// returns quietly and leaves the verdict to the caller.
    /// </summary>
    private void Play(GameHarness game, AutoPlayer auto, ProgressWatch watch, float minutes, Func<bool>? until = null)
    {
        var frames = (int)(minutes * 60f / GameHarness.FrameTime);
        for (var i = 0; i < frames && (until == null || !until()); i++)
        {
            // The order matters: BeginFrame opens the input frame, Drive writes into it, the
            // world's step acts on it, and only then can the watch judge the result.
            game.World.Input.BeginFrame();
            auto.Drive(game.World.Input);
            game.World.Step(GameHarness.FrameTime);
            watch.Frame();
            // One line of progress for every 600 frames, which is ten seconds of game time.
            if (i % 600 == 0)
            {
                output.WriteLine($"{i / 60,4} s {game.World.ActiveScene?.Name}: {auto.Goal}");
            }
        }
    }

    private static int TechnologySum(Player player)
    {
        var sum = 0;
        foreach (var line in Lines)
        {
            sum += player.CheckTechnology(line);
        }
        return sum;
    }

    /// <summary>
    /// Fails the test when, for <see cref="Patience"/> seconds of play, the hero neither walked anywhere
    /// nor changed anything: no resource, enemy hit point, level, technology or room moved, no panel opened.
    /// Loading screens and the death sequence do not count.
    /// </summary>
    private sealed class ProgressWatch
    {
        private const float Patience = 20f;

        private readonly GameHarness game;
        private readonly AutoPlayer auto;
        private readonly List<EnemyController> enemies = new();
        /// <summary>
        /// Where the hero stood when progress was last seen. Distance is measured from here and not
        /// from the previous frame, so slow walking adds up, while pacing within one unit counts as
        /// standing still.
        /// </summary>
        private Vector3 anchor;
        /// <summary>
        /// The minimum value stands for "nothing seen yet", so the first frame of play counts as a
        /// change and sets the anchor.
        /// </summary>
        private long signature = long.MinValue;
        private float still;

        public ProgressWatch(GameHarness game, AutoPlayer auto)
        {
            this.game = game;
            this.auto = auto;
        }

        public void Frame()
        {
            var scene = game.World.ActiveScene;
            var hero = scene?.FindComponent<PlayerController>();
            // Time without a living, controllable hero is not held against the player. Resetting
            // the signature makes the first frame afterwards start a new measurement.
            if (hero == null || hero.IsDead || game.Find<SceneLoader>().IsLoading)
            {
                still = 0f;
                signature = long.MinValue;
                return;
            }
            var now = Signature(scene!);
            var at = hero.Transform.Position;
            if (now != signature || Vector3.Distance(at, anchor) > 1f)
            {
                signature = now;
                anchor = at;
                still = 0f;
                return;
            }
            // Adds game time, not real time, so a slow machine cannot fail the test. Patience runs
            // out after about 1200 frames in a row without progress.
            still += GameHarness.FrameTime;
            Assert.True(still < Patience, $"stuck for {Patience} s at {at} in {scene!.Name} while '{auto.Goal}'");
        }

        /// <summary>
        /// Folds everything that counts as progress into one number, which is only ever compared
        /// for equality with the previous one. Multiplying by 31 before each addition makes
        /// position matter: resources of 5 and 3 give a different result from 4 and 4, though their
        /// total is the same.
        /// </summary>
        private long Signature(Delvehold.Engine.Scenes.Scene scene)
        {
            var player = game.Content.PlayerStorage.ConcretePlayer;
            long sum = player.CurrentLevel * 7919L + TechnologySum(player) * 104729L;
            foreach (var resource in player.Resources)
            {
                sum = sum * 31 + resource.ResourceCount;
            }
            foreach (var room in player.Rooms)
            {
                sum = sum * 31 + room.OpeningStatus;
            }
            enemies.Clear();
            scene.FindComponents(enemies);
            foreach (var enemy in enemies)
            {
                sum = sum * 31 + enemy.CurrentHP;
            }
            foreach (var panel in UIController.InterfacePanels)
            {
                // Each panel acts as a digit in base 3, so closing one while another opens still
                // changes the number: shown then hidden adds 3, hidden then shown adds 1.
                sum = sum * 3 + (panel is InterfacePanel { IsShown: true } ? 1 : 0);
            }
            return sum;
        }
    }
}
