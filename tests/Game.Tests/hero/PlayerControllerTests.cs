/*
 * Exercises the hero in complete games: walking, boosters, healing, death, weapons and effects. A
 * test first reaches the base or a dungeon, then usually calls Free, because a tutorial camera
 * showing holds the hero in place, and only then moves it with Walk. Events such as the level
 * start and the player's death are static on GameManager, so listeners are taken off in finally
 * blocks. Each change of scene brings a new hero, which must be looked up again.
 */
using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.UserInterface;
using CodeBase.World;
using Delvehold.Engine.Input;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Game.Tests.Hero;

public class PlayerControllerTests
{
    /// <summary>A dungeon with its enemies already beaten, so only the test touches the hero.</summary>
    private static void ReachDungeon(GameHarness game)
    {
        Play.ReachBase(game);
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        var targets = game.World.ActiveScene!.FindComponent<CodeBase.WarCode.TargetStorage>()!;
        // Works on a copy, since beating an enemy may take it out of the list being walked.
        foreach (var enemy in targets.Enemies.ToList())
        {
            targets.AttackEnemy(enemy.TargetTransform, 100000);
        }
        game.Step(2);
    }

    /// <summary>
    /// Lets the hero walk at once: past a new record's first move (whose tutorial showing holds the hero
    /// while the camera is away) and with the camera back from any showing already under way.
    /// </summary>
    private static void Free(GameHarness game)
    {
        game.Content.PlayerStorage.ConcretePlayer.MoveTutorialCompleted = true;
        // The tutorial answers the level start a frame or two late; its showing must have begun to be waited out.
        game.Step(3);
        game.StepUntil(() => !Play.Hero(game).IsHeldByCamera, maxSeconds: PlayerController.CameraHoldLimit, what: "the camera's return");
    }

    /// <summary>
    /// Drops the height and scales to length 1, so directions compare by dot product. The vector
    /// must have some extent on the floor, as a purely vertical one would divide by zero.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>
    /// Once the camera is back from any tutorial showing (the hero stands meanwhile), holds a key for a
    /// number of frames and returns how far the hero went on the floor.
    /// </summary>
    private static Vector3 Walk(GameHarness game, Key key, int frames)
    {
        var hero = Play.Hero(game);
        game.StepUntil(() => !hero.IsHeldByCamera, maxSeconds: PlayerController.CameraHoldLimit, what: "the camera's return");
        var start = hero.Transform.Position;
        Play.Hold(game, key, true);
        game.Step(frames);
        // No frame runs after the release, so the hero still acts as if walking when this returns.
        // Callers that need it standing must step once more.
        Play.Hold(game, key, false);
        var moved = hero.Transform.Position - start;
        return new Vector3(moved.X, 0f, moved.Z);
    }

    /// <summary>
    /// Finds the first splash in use with exactly this text, in pool order, or null if there is
    /// none. Tests therefore use amounts that give distinct texts.
    /// </summary>
    private static InfoSplashObject? LatestSplash(GameHarness game, string text) =>
        game.World.ActiveScene!.FindComponent<InfoSplashPool>()!.InfoSplashObjects.FirstOrDefault(s => s.IsBusy && s.splashText!.Value == text);

    /// <summary>
    /// The second value counts quarter turns clockwise from the camera's view direction: 0 is away
    /// from it, 1 to its right, 2 toward it, 3 to its left.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.S, 2)]
    [InlineData(Key.A, 3)]
    public void TheStickMovesTheHeroRelativeToTheCameraAndTheBodyTurnsThatWay(Key key, int quarter)
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        Free(game);
        var camera = game.Find<CameraController>().GetMainCamera!.Transform;
        var away = Flat(camera.Forward);
        var right = Flat(camera.Right);
        var expected = quarter switch { 0 => away, 1 => right, 2 => -away, _ => -right };

        var moved = Walk(game, key, 30);
        // Makes sure there is a real direction to normalize in the next check.
        Assert.True(moved.Length() > 1f, $"moved only {moved.Length()}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}, expected along {expected}");
        var hero = Play.Hero(game);
        Assert.True(Vector3.Dot(Flat(hero.playerBody!.Forward), expected) > 0.99f);
        // Walk returns before the hero has seen the key go up, so it still counts as moving; one
        // frame later it may attack.
        Assert.False(hero.CanAttack);
        game.Step();
        Assert.True(hero.CanAttack);
    }

    /// <summary>
    /// Each sequence holds as many steps one way as the other, so any leftover distance comes from
    /// movement that depends on where the hero or the camera is at the time.
    /// </summary>
    [Theory]
    [InlineData(false, "A D A D A D A D A D A D A D A D A D A D")]
    [InlineData(false, "W D S A W D S A W D S A")]
    [InlineData(true, "W D S A W D S A W D S A")]
    [InlineData(true, "D A D A D A D A D A D A D A D A D A D A")]
    public void WalkingAClosedLoopOfKeysEndsWhereItStarted(bool inDungeon, string keys)
    {
        using var game = new GameHarness();
        if (inDungeon)
        {
            ReachDungeon(game);
            // Out of the entrance, into the open room, once the hero may walk.
            game.StepSeconds(1f);
            // Free is not needed in this branch, because Walk itself waits for the camera to
            // return.
            Walk(game, Key.W, 45);
        }
        else
        {
            Play.ReachBase(game);
            Free(game);
        }
        var hero = Play.Hero(game);
        var start = hero.Transform.Position;
        var farthest = 0f;

        foreach (var key in keys.Split(' ').Select(Enum.Parse<Key>))
        {
            farthest = MathF.Max(farthest, Walk(game, key, 20).Length());
            // Lets the release be seen, so that each leg starts from standing.
            game.Step();
        }

        // Each leg is long enough that a loop bent by the camera would miss its start by far more.
        Assert.True(farthest > 2f, $"the legs were only {farthest} long");
        var miss = hero.Transform.Position - start;
        // Height is left out; the tolerance covers the rounding of up to twenty legs.
        Assert.True(new Vector2(miss.X, miss.Z).Length() < 0.05f, $"ended {miss} from the start");
    }

    /// <summary>
    /// Covers the animation state, the visible weapon and the arm pose together, since all three
    /// must change with the scene.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle", "Run")]
    [InlineData(true, "ArmedIdle", "ArmedRun")]
    public void TheHeroHoldsItsWeaponReadyInADungeonAndWalksEmptyHandedInTheBase(bool inDungeon, string standing, string running)
    {
        using var game = new GameHarness();
        if (inDungeon)
        {
            ReachDungeon(game);
        }
        else
        {
            Play.ReachBase(game);
        }
        Free(game);
        game.StepSeconds(0.5f);
        var hero = Play.Hero(game);
        var animator = hero.playerBody!.GameObject.GetComponent<Delvehold.Engine.Animation.Animator>()!;
        var rig = hero.playerBody.GameObject.GetComponent<Delvehold.Engine.Animation.ProceduralRig>()!;
        // True as soon as one object of one item is active, whichever weapon that is.
        var weaponShown = hero.itemSelector!.itemTransforms.Any(item => item.ItemObjects.Any(o => o.ActiveSelf));

        Assert.Equal(inDungeon, weaponShown);
        Assert.Equal(standing, animator.CurrentStateInfo.Name);
        // Both arms must be raised past 40 degrees with a weapon. Without one, it is enough that
        // either arm is not.
        Assert.Equal(inDungeon, rig.Pose.ArmRight.X < -40f && rig.Pose.ArmLeft.X < -40f);

        Play.Hold(game, Key.W, true);
        game.StepSeconds(0.5f);
        Assert.Equal(running, animator.CurrentStateInfo.Name);
        // Armed, both hands stay on the weapon through the stride; empty-handed, the arms swing.
        Assert.Equal(inDungeon, rig.Pose.ArmRight.X < -40f && rig.Pose.ArmLeft.X < -40f);
        Play.Hold(game, Key.W, false);
    }

    /// <summary>
    /// Sixty frames are about a second, so the distance walked should come close to the speed
    /// itself.
    /// </summary>
    [Fact]
    public void TheHeroWalksAtItsSpeedAndTurnsNoFasterThanItsTurningSpeed()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        Free(game);
        var hero = Play.Hero(game);
        var moved = Walk(game, Key.W, 60);
        Assert.InRange(moved.Length(), hero.speedFactor * 0.95f, hero.speedFactor * 1.02f);

        var before = Flat(hero.playerBody!.Forward);
        Play.Hold(game, Key.S, true);
        // W to S asks for a half turn, far more than one frame allows, so the angle covered in
        // this single frame is the limit itself: the turning speed in radians per second times the
        // frame time.
        game.Step();
        Play.Hold(game, Key.S, false);
        // Rounding can push the dot product slightly past 1, where Acos would return NaN; the
        // clamp prevents that.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, Flat(hero.playerBody.Forward)), -1f, 1f));
        Assert.InRange(turned, hero.rotationFactor * GameHarness.FrameTime * 0.98f, hero.rotationFactor * GameHarness.FrameTime * 1.02f);
    }

    [Fact]
    public void BeforeTheLevelStartsTheStickDoesNothingToTheHero()
    {
        using var game = new GameHarness();
        game.Launch();
        // The hero is awaited by scene name because it must be watched from before the level
        // start, while the ReachBase helper would run past that moment.
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.FindComponent<PlayerController>() != null, what: "the hero");
        var hero = game.World.GetScene("PlayerBase")!.FindComponent<PlayerController>()!;
        var start = hero.Transform.Position;
        var started = false;
        void Started() => started = true;
        GameManager.LevelStartAction += Started;
        try
        {
            Play.Hold(game, Key.W, true);
            // The checks come before each step, so the frame that raises the level start is not
            // held to them.
            while (!started)
            {
                Assert.False(hero.canMove);
                Assert.Equal(start, hero.Transform.Position);
                game.Step();
            }
        }
        finally
        {
            GameManager.LevelStartAction -= Started;
        }
        Free(game);
        // W has been held since before the loop and is not released, so these frames alone must
        // carry the hero forward.
        game.Step(10);
        Assert.True(hero.Transform.Position.Z > start.Z + 0.5f);
    }

    /// <summary>
    /// Opening another panel is not enough to free the hero: the result panel in between must leave
    /// it standing, and only the game display lets it go. A stopped hero must not move at all,
    /// hence the comparison with exactly zero, while a free one covers more than a unit in the same
    /// 20 frames.
    /// </summary>
    [Theory]
    [InlineData(UIPanelType.Upgrade)]
    [InlineData(UIPanelType.Booster)]
    [InlineData(UIPanelType.Mercenary)]
    public void APurchasePanelStopsTheHeroOnTheSpotAndTheGameDisplayLetsItWalkAgain(UIPanelType panel)
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        Free(game);
        UIController.RaiseShowUIPanelAlone(panel);
        Assert.Equal(Vector3.Zero, Walk(game, Key.W, 20));
        UIController.RaiseShowUIPanelAlone(UIPanelType.LevelResult);
        Assert.Equal(Vector3.Zero, Walk(game, Key.W, 20));
        UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
        Assert.True(Walk(game, Key.W, 20).Length() > 1f);
    }

    /// <summary>
    /// Two games share one save folder, one after the other. The first must have saved and closed
    /// before the second opens, which the block around it ensures.
    /// </summary>
    [Fact]
    public void TheFirstMoveOfANewRecordIsAnnouncedOnceAndNeverAgainAfterARestart()
    {
        var folder = Directory.CreateTempSubdirectory("delvehold-first-move-").FullName;
        try
        {
            using (var first = new GameHarness(folder))
            {
                Play.ReachBase(first);
                var panel = first.Find<GamePanelController>();
                Assert.True(panel.moveTutorial!.ActiveSelf);
                // Two walks in different directions must still raise the event a single time.
                Assert.Equal(1, CountFirstMoves(first, () =>
                {
                    Walk(first, Key.W, 5);
                    Walk(first, Key.D, 5);
                }));
                Assert.False(panel.moveTutorial.ActiveSelf);
                // Stands in for the player closing the game, so that the record is written before
                // the second game reads it.
                first.World.NotifyQuit();
            }
            using var second = new GameHarness(folder);
            Play.ReachBase(second);
            Assert.False(second.Find<GamePanelController>().moveTutorial!.ActiveSelf);
            Assert.Equal(0, CountFirstMoves(second, () => Walk(second, Key.W, 5)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Counts how often the event is raised while the given action runs. The listener is removed
    /// even if the action throws, because the event is static and would otherwise go on counting
    /// for later games.
    /// </summary>
    private static int CountFirstMoves(GameHarness game, Action play)
    {
        var moves = 0;
        void Count() => moves++;
        GameManager.FirstMoveAction += Count;
        try
        {
            play();
        }
        finally
        {
            GameManager.FirstMoveAction -= Count;
        }
        return moves;
    }

    /// <summary>
    /// The index is a percentage on top of normal speed: 1 + 50 / 100 = 1.5. The boosted walk goes
    /// back the way the plain one came, so the hero stays on ground it has already crossed.
    /// </summary>
    [Fact]
    public void AMoveSpeedBoosterOfFiftyMakesTheHeroHalfAgainAsFastUntilItStops()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        Free(game);
        var boosters = game.Find<BoosterManager>();
        var booster = new BoosterUnit { GetBoosterType = BoosterType.MoveSpeed, GetBoosterIndex = 50f };
        var plain = Walk(game, Key.W, 30).Length();
        boosters.RaiseStartBooster(booster);
        Assert.Equal(1.5f, Play.Hero(game).additionalSpeed);
        var boosted = Walk(game, Key.S, 30).Length();
        Assert.InRange(boosted / plain, 1.47f, 1.53f);
        boosters.RaiseStopBooster(booster);
        Assert.Equal(1f, Play.Hero(game).additionalSpeed);
        Assert.InRange(Walk(game, Key.W, 30).Length() / plain, 0.98f, 1.02f);
    }

    /// <summary>
    /// The index is points per minute, so 12 gives one point every 60 / 12 = 5 seconds. The checks
    /// fall at 4.9, 5.1 and 10.1 seconds, just before the first point and just after the first and
    /// second.
    /// </summary>
    [Fact]
    public void ARegenerationBoosterOfTwelveHealsOnePointEveryFiveSecondsInADungeonUpToTheMaximum()
    {
        using var game = new GameHarness();
        ReachDungeon(game);
        var hero = Play.Hero(game);
        var full = hero.startingHP;
        hero.GetDamage(2);
        game.Find<BoosterManager>().RaiseStartBooster(new BoosterUnit { GetBoosterType = BoosterType.Regeneration, GetBoosterIndex = 12f });
        game.StepSeconds(4.9f);
        Assert.Equal(full - 2, hero.currentHP);
        game.StepSeconds(0.2f);
        Assert.Equal(full - 1, hero.currentHP);
        game.StepSeconds(5f);
        Assert.Equal(full, hero.currentHP);
        game.StepSeconds(10f);
        Assert.Equal(full, hero.currentHP);
        // Full health stops the healing but not the booster; only the stop event ends it.
        Assert.True(hero.IsRegenerating);

        game.Find<BoosterManager>().RaiseStopBooster(new BoosterUnit());
        Assert.False(hero.IsRegenerating);
        Assert.Equal(0, hero.additionalRegeneration);
    }

    [Fact]
    public void RegenerationHealsNothingInTheBase()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var hero = Play.Hero(game);
        hero.GetDamage(3);
        // An index of 60 would give a point a second, so in a dungeon the five seconds below would
        // be enough to heal all three points.
        game.Find<BoosterManager>().RaiseStartBooster(new BoosterUnit { GetBoosterType = BoosterType.Regeneration, GetBoosterIndex = 60f });
        Assert.False(hero.IsRegenerating);
        game.StepSeconds(5f);
        Assert.Equal(hero.startingHP - 3, hero.currentHP);
    }

    /// <summary>
    /// Healing is capped at the starting hit points, so 95 + 10 ends at 100. The splash still shows
    /// the full "+10" and not the five points actually gained.
    /// </summary>
    [Fact]
    public void AHealOfTenAtNinetyFiveOfAHundredFillsUpWithAGreenSplashAndTheHealEffect()
    {
        using var game = new GameHarness();
        ReachDungeon(game);
        var hero = Play.Hero(game);
        Assert.Equal(100, hero.startingHP);
        hero.GetDamage(5);
        Assert.Equal(95, hero.currentHP);
        var hit = LatestSplash(game, "-5")!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), hit.splashText!.Color);
        Assert.True(hero.playerStatusBar!.IsBarShown);

        hero.Treat(10);
        Assert.Equal(100, hero.currentHP);
        var heal = LatestSplash(game, "+10")!;
        Assert.Equal(new Color(0f, 1f, 0f, 1f), heal.splashText!.Color);
        Assert.InRange(heal.Transform.Position.Y - hero.Transform.Position.Y, 2f, 2.5f);
        // Single also fails if the heal started a second effect.
        var effect = game.World.ActiveScene!.FindComponent<ParticlePool>()!.ParticleObjects.Single(p => p.IsBusy && p.GetParticleType == ParticleType.Treat);
        Assert.Equal(hero.Transform.Position + new Vector3(0f, 5f, 0f), effect.Transform.Position);

        // At full health a heal does nothing at all.
        var splashes = game.World.ActiveScene!.FindComponent<InfoSplashPool>()!.InfoSplashObjects;
        var busy = splashes.Count(s => s.IsBusy);
        hero.Treat(10);
        // No frame has run since the count was taken, so no splash can have ended meanwhile and
        // hidden a new one.
        Assert.Equal(busy, splashes.Count(s => s.IsBusy));
        Assert.Equal(100, hero.currentHP);
    }

    [Fact]
    public void HitPointsReachingExactlyZeroEndTheRunAsALossOnceFourSecondsLaterWhateverHitsFollow()
    {
        using var game = new GameHarness();
        ReachDungeon(game);
        var hero = Play.Hero(game);
        // Kept as lists so that a second death or a second result would show up, not just the
        // first.
        var deaths = new List<bool>();
        var results = new List<LevelResult>();
        void Died(bool dead) => deaths.Add(dead);
        void Finished(LevelResult result) => results.Add(result);
        GameManager.PlayerDieAction += Died;
        GameManager.LevelFinishAction += Finished;
        try
        {
            // Leaves exactly one hit point, so the next hit lands on zero and not below it.
            hero.GetDamage(hero.startingHP - 1);
            Assert.Empty(deaths);
            hero.GetDamage(1);
            Assert.Equal(0, hero.currentHP);
            Assert.False(hero.IsAlive);
            Assert.Equal(new[] { true }, deaths);
            Assert.False(hero.canMove);
            Assert.False(hero.characterController!.Enabled);
            Assert.False(hero.playerStatusBar!.IsBarShown);
            Assert.All(hero.unitRenderers, r => Assert.Equal(hero.deathColor, r.Material!.Color));

            // Neither further damage nor healing may change a dead hero; hit points stay at zero
            // and do not go negative.
            hero.GetDamage(30);
            hero.Treat(50);
            Assert.Equal(0, hero.currentHP);
            Assert.Equal(Vector3.Zero, Walk(game, Key.W, 30));
            // The game display normally lets the hero walk again, but it must not revive movement
            // after death.
            UIController.RaiseShowUIPanelAlone(UIPanelType.Game);
            Assert.False(hero.canMove);

            // The walk attempt above already used about half a second, so this reaches about 3.9
            // seconds after the death and the 0.2 below passes four. The hit in between must not
            // start the wait again.
            game.StepSeconds(3.4f);
            Assert.Empty(results);
            hero.GetDamage(10);
            game.StepSeconds(0.2f);
            Assert.Equal(new[] { LevelResult.Lose }, results);
            game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base after the loss");
            // Checked again in the base, after the whole return trip, to catch a late duplicate.
            Assert.Equal(new[] { LevelResult.Lose }, results);
            Assert.Equal(new[] { true }, deaths);
        }
        finally
        {
            GameManager.PlayerDieAction -= Died;
            GameManager.LevelFinishAction -= Finished;
        }
    }

    [Fact]
    public void ADeadHeroesStickTakesNoKeysAndTheNextLevelStartFreesIt()
    {
        using var game = new GameHarness();
        ReachDungeon(game);
        Free(game);
        var stick = (HeroJoystick)game.Find<JoyPanelController>().GetJoystick!;
        Assert.True(stick.CanWork);
        Play.Hero(game).GetDamage(1000);
        // The stick stops with the blow itself; no frame has run in between.
        Assert.False(stick.CanWork);
        Play.Hold(game, Key.W, true);
        game.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Play.Hold(game, Key.W, false);

        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base");
        // The base's level start has come by now, and it is what switches the stick on again.
        Assert.True(stick.CanWork);
        // Home, the outcome screen has the keys until it is continued.
        var outcome = game.Find<ResultPanelController>();
        game.StepUntil(() => outcome.IsShown, maxSeconds: 2f, what: "the outcome screen");
        Play.Tap(game, Key.Enter);
        game.Step();
        Assert.True(Walk(game, Key.D, 10).Length() > 0.5f);
    }

    /// <summary>
    /// Only gains are announced; a negative change must add no splash.
    /// </summary>
    [Fact]
    public void PickingUpCoinsShowsAWhiteCountWithTheCoinIconBesideTheHeroAndPayingShowsNothing()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var hero = Play.Hero(game);
        var pool = game.World.ActiveScene!.FindComponent<ResourcesPool>()!;
        pool.RaiseResourceChange(ResourceType.Coin, 3);
        var splash = LatestSplash(game, "+3")!;
        Assert.Equal(Color.White, splash.splashText!.Color);
        Assert.Same(game.Content.ResourcesStorage.GetResourceSprite(ResourceType.Coin), splash.splashIcon!.Sprite);
        Assert.True(splash.splashIcon.GameObject.ActiveSelf);
        var offset = splash.Transform.Position - hero.Transform.Position;
        // The splash appears at the hero's side and above the floor, so its offset is checked on
        // both axes.
        Assert.InRange(offset.Y, 1.3f, 1.8f);
        Assert.InRange(offset.X, 2f, 3f);

        var busy = game.World.ActiveScene!.FindComponent<InfoSplashPool>()!.InfoSplashObjects.Count(s => s.IsBusy);
        pool.RaiseResourceChange(ResourceType.Coin, -3);
        Assert.Equal(busy, game.World.ActiveScene!.FindComponent<InfoSplashPool>()!.InfoSplashObjects.Count(s => s.IsBusy));
    }

    [Fact]
    public void InTheBaseTheHeroIsUnarmedWithoutBarAndInADungeonItCarriesTheWeaponOfItsLevelAndRegistersAsAlly()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var hero = Play.Hero(game);
        Assert.Equal(ItemType.None, hero.currentItem);
        Assert.False(hero.playerStatusBar!.GameObject.ActiveSelf);
        Assert.False(game.Content.TutorialStorage.InDungeon);
        Assert.All(hero.mercenaryPoints, p => Assert.False(p.GameObject.ActiveSelf));

        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        // The dungeon has its own hero; the one from the base would still report no weapon.
        hero = Play.Hero(game);
        Assert.Equal(ItemType.SubmachineGun, hero.currentItem);
        Assert.NotNull(hero.shotPosition);
        Assert.True(hero.playerStatusBar!.GameObject.ActiveSelf);
        Assert.True(game.Content.TutorialStorage.InDungeon);
        Assert.True(game.World.ActiveScene!.FindComponent<CodeBase.WarCode.TargetStorage>()!.IsAlly(hero.Transform));
        game.Step(2);
        var gun = hero.itemSelector!.itemTransforms.Single(t => t.GetItemType == ItemType.SubmachineGun);
        Assert.True(gun.ItemObjects[0].ActiveSelf);
        // Exactly one weapon model may be visible, so all the other items must be hidden.
        Assert.All(hero.itemSelector.itemTransforms.Where(t => t != gun), t => Assert.False(t.ItemObjects[0].ActiveSelf));
    }

    /// <summary>
    /// The weapon changes at each multiple of ten: level 9 still has the first, 10 the second, 20
    /// to 29 the third and 30 the fourth. The fourth is the last, so level 100 keeps it. The cases
    /// sit on both sides of the steps, where an error of one would show.
    /// </summary>
    [Theory]
    [InlineData(9, ItemType.SubmachineGun)]
    [InlineData(10, ItemType.AssaultRifle)]
    [InlineData(29, ItemType.Shotgun)]
    [InlineData(30, ItemType.Flamethrower)]
    [InlineData(100, ItemType.Flamethrower)]
    public void TheWeaponFollowsTheWeaponLevelANewOneEveryTenLevels(int level, ItemType expected)
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        var player = game.Content.PlayerStorage.ConcretePlayer;
        // Raises the level through the upgrade call until the wanted one is reached. This must
        // happen before the dungeon is prepared, since the weapon is read from the new hero there.
        while (player.CheckTechnology(TechnologyType.Weapon) < level)
        {
            player.AddUpgradeTechnology(TechnologyType.Weapon);
        }
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        Assert.Equal(expected, Play.Hero(game).currentItem);
    }

    [Fact]
    public void FootfallsOfTheWalkPutDustUnderTheFeet()
    {
        using var game = new GameHarness();
        Play.ReachBase(game);
        Free(game);
        var pool = game.World.ActiveScene!.FindComponent<ParticlePool>()!;
        Walk(game, Key.W, 40);
        // Only effects still in use count, so they are gathered right after the walk, before the
        // dust has time to settle.
        var steps = pool.ParticleObjects.Where(p => p.GetParticleType == ParticleType.Step && p.IsBusy).ToList();
        Assert.NotEmpty(steps);
        // Dust belongs at floor height; an effect placed at the hero's middle or above would fall
        // outside this band.
        Assert.All(steps, s => Assert.InRange(s.Transform.Position.Y, -0.1f, 0.3f));
    }
}
