/*
 * Drives dungeon runs through the headless game to check loading, fighting, the exit portal,
 * winning and losing. Each test builds its own GameHarness, reaches the base and raises the
 * level-prepare event, and the tests that play on inside use EnterDungeon to wait until the
 * dungeon is ready. Fight turns the state of the scene into W, A, S and D presses, one simulated
 * frame at a time. Targets, markers and portals are looked up in the active scene, so those
 * lookups must come after the dungeon is entered.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.Combat;

/// <summary>Whole dungeon runs in the headless game, played with the keys as a player would.</summary>
public class DungeonRunTests
{
    /// <summary>
    /// Raises the level-prepare event directly instead of walking to the base's portal, so the base
    /// has to be reached first. StepUntil returns only when the dungeon is ready for play.
    /// </summary>
    private static void EnterDungeon(GameHarness game)
    {
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
    }

    [Fact]
    public void TheLayoutIsMadeWithTheDungeonSceneAFrameBeforeItWakesWithEverythingElse()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        // Stops at the first frame on which the scene exists, before it runs. The checks up to the
        // next Step depend on catching exactly that moment.
        game.StepUntil(() => game.World.GetScene("Dungeon") != null, what: "the dungeon scene made");
        var dungeon = game.World.GetScene("Dungeon")!;

        Assert.False(dungeon.IsRunning);
        var layout = dungeon.FindComponent<DungeonLoader>(includeInactive: true)!.LoadedDungeon;
        Assert.NotNull(layout);
        var navigation = layout!.GetComponent<DungeonNavigation>()!;
        Assert.Null(navigation.Mesh);
        var enemies = new List<EnemyController>();
        // Inactive objects are searched too, so an empty list means the enemies have not been
        // created yet, not merely that they are asleep.
        dungeon.FindComponents(enemies, includeInactive: true);
        Assert.Empty(enemies);
        // The fog's textures and passes are made with the layout; it starts working only as it wakes.
        var fog = dungeon.FindComponent<FogOfWarManager>(includeInactive: true)!;
        Assert.NotNull(fog.BlendedFog);
        Assert.False(fog.IsInitialized);

        game.Step();

        Assert.True(fog.IsInitialized);

        Assert.True(dungeon.IsRunning);
        Assert.NotNull(navigation.Mesh);
        dungeon.FindComponents(enemies, includeInactive: false);
        Assert.NotEmpty(enemies);
        var layouts = new List<DungeonNavigation>();
        // Waking must use the layout that was made beforehand; a second one built on waking would
        // make this list longer than one.
        dungeon.FindComponents(layouts, includeInactive: true);
        Assert.Single(layouts);
    }

    private static TargetStorage Targets(GameHarness game) => game.World.ActiveScene!.FindComponent<TargetStorage>()!;

    /// <summary>
    /// Plays the fight as a careful player: walks up to the nearest of the enemies to beat until it is in
    /// range, then stands and lets the hero shoot, and steps back out of a boss's growing danger disc while
    /// it warns.
    /// </summary>
    private static void Fight(GameHarness game, IReadOnlyList<ITarget> foes, float maxSeconds, string what)
    {
        // The time limit is counted in simulated frames, so a slow machine gets as many steps as a
        // fast one.
        var frames = (int)(maxSeconds / GameHarness.FrameTime);
        var bosses = new List<BossGloomcapController>();
        game.World.ActiveScene!.FindComponents(bosses);
        bool Done() => foes.All(f => !f.IsAlive);
        for (var i = 0; i < frames && !Done(); i++)
        {
            var hero = Play.Hero(game);
            Assert.True(hero.IsAlive, $"the hero died before {what} ({foes.Count(f => f.IsAlive)} foes left)");
            var position = hero.Transform.Position;
            var move = Vector3.Zero;
            foreach (var boss in bosses)
            {
                // A disc scaled above zero is the warning. The extra 1.5 units make the hero leave
                // before standing right on the edge, and the move points straight away from the
                // boss.
                if (boss.IsAlive && boss.dangerArea!.LocalScale.X > 0f && Vector3.Distance(boss.Transform.Position, position) < boss.attackRadius + 1.5f)
                {
                    move = position - boss.Transform.Position;
                }
            }
            // Retreat comes first: an approach is considered only when no boss has set a move. The
            // loop runs only while a foe lives, so MinBy has at least one candidate.
            if (move == Vector3.Zero)
            {
                var nearest = foes.Where(f => f.IsAlive).MinBy(f => Vector3.Distance(f.TargetTransform.Position, position))!;
                var offset = nearest.TargetTransform.Position - position;
                // Stopping half a unit inside the attack distance leaves some slack. With no move
                // set, the four keys below are released and the hero stands still.
                if (offset.Length() > hero.attackDistance - 0.5f)
                {
                    move = offset;
                }
            }
            game.World.Input.BeginFrame();
            // The move is not normalised, so 0.3 is a dead zone in units on each axis: an offset
            // of (-4, 0, 5) holds W and A, while (0.2, 0, 5) holds W alone. Each key is set to
            // true or false every frame, which also lets go of the last frame's direction.
            game.World.Input.SetKey(Key.W, move.Z > 0.3f);
            game.World.Input.SetKey(Key.S, move.Z < -0.3f);
            game.World.Input.SetKey(Key.D, move.X > 0.3f);
            game.World.Input.SetKey(Key.A, move.X < -0.3f);
            game.Step();
        }
        Play.ReleaseKeys(game);
        // The loop also ends when the frames run out, so Done is asked again to tell success from
        // a timeout.
        Assert.True(Done(), $"{what} not reached within {maxSeconds} s");
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void TheTutorialDungeonIsFoughtThroughTheBossOpensTheExitAndTheWinRaisesTheLevel()
    {
        using var game = new GameHarness();
        EnterDungeon(game);
        var scene = game.World.ActiveScene!;
        var targets = Targets(game);
        var boss = targets.Enemies.OfType<BossGloomcapController>().Single();
        // ToList fixes the group of foes before the fight, so Fight counts the same enemies
        // throughout, whatever the storage does later.
        var commons = targets.Enemies.Where(e => e is not BossGloomcapController).ToList();
        var markers = scene.FindComponent<DungeonMarkers>()!;
        var portal = markers.exitPortal!.GameObject.GetComponent<CodeBase.World.PortalController>()!;
        Assert.True(portal.isLocked);

        // The boss is not among these foes, yet Fight still dodges its disc, because it gathers
        // bosses from the scene and not from the list it is given.
        Fight(game, commons, 60f, "the first room cleared");
        Fight(game, new[] { boss }, 60f, "the boss's death");
        Assert.False(portal.isLocked);

        var panel = game.Find<GamePanelController>();
        Play.WalkTo(game, markers.exitPortal.Position, reach: 0.8f);
        game.Step(2);
        Assert.True(panel.IsPortalButtonShown);
        Play.Tap(game, Key.Enter);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        // A win moves the new player from level 1 to level 2; the losing run below ends still at
        // level 1.
        Assert.Equal(2, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
    }

    [Fact]
    public void AnExitPortalThatOpensOrClosesWhileTheHeroStandsInItShowsOrHidesItsButtonAtOnce()
    {
        using var game = new GameHarness();
        EnterDungeon(game);
        // The loop runs over a copy, since a killing hit may change the collection it came from.
        foreach (var enemy in Targets(game).Enemies.ToList())
        {
            enemy.GetDamage(1_000_000);
        }
        var markers = game.World.ActiveScene!.FindComponent<DungeonMarkers>()!;
        var portal = markers.exitPortal!.GameObject.GetComponent<CodeBase.World.PortalController>()!;
        var panel = game.Find<GamePanelController>();
        game.Step(2);
        Assert.False(portal.isLocked);

        // Closed again before the hero gets there: walking in offers nothing.
        portal.LockPortal();
        Play.WalkTo(game, markers.exitPortal.Position, reach: 0.8f);
        game.Step(2);
        Assert.False(panel.IsPortalButtonShown);

        // The hero does not move from here on, so the button can change only because of the lock,
        // not because the portal is entered or left. One step is allowed for each change.
        portal.UnlockPortal();
        game.Step();
        Assert.True(panel.IsPortalButtonShown);
        portal.LockPortal();
        game.Step();
        Assert.False(panel.IsPortalButtonShown);
    }

    [Fact]
    public void AHeroThatNeverStopsToShootDiesAndTheRunEndsInTheBaseWithTheLevelUnchanged()
    {
        using var game = new GameHarness();
        EnterDungeon(game);
        var hero = Play.Hero(game);
        var results = new List<LevelResult>();
        void Listen(LevelResult result) => results.Add(result);
        // The event is static and outlives this game, so the finally block removes the listener
        // even when an assertion fails.
        GameManager.LevelFinishAction += Listen;
        try
        {
            // Up the corridor and on into the wall, never letting go of the stick.
            var frames = 0;
            // The cap of 3600 steps keeps the loop finite if the hero survives; the assertion
            // after it then reports that case.
            while (hero.IsAlive && frames++ < 60 * 60)
            {
                game.World.Input.BeginFrame();
                game.World.Input.SetKey(Key.W, true);
                game.Step();
            }
            Play.ReleaseKeys(game);
            Assert.False(hero.IsAlive);
            Assert.True(Targets(game).Enemies.All(e => e.IsAlive));
            // Steps 0.2 seconds past the death sequence, so that its end has been handled before
            // the results are read.
            game.StepSeconds(PlayerController.DeathSequenceTime + 0.2f);
            // Comparing the whole list also catches a result raised twice or a win raised beside
            // the loss.
            Assert.Equal(new[] { LevelResult.Lose }, results);
        }
        finally
        {
            GameManager.LevelFinishAction -= Listen;
        }
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        Assert.Equal(1, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
    }
}
