using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.EnemyCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Navigation;
using Xunit.Abstractions;
using static Delvehold.Game.Tests.Tutorial.TutorialPlay;

namespace Delvehold.Game.Tests.Tutorial;

/// <summary>
/// A new player who follows nothing but the tutorial: at each step it reads the target off the arrow,
/// walks there with the keys and does what the message asks, from the first move to the last room.
/// </summary>
public class FirstRunTests
{
    private readonly ITestOutputHelper output;

    public FirstRunTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// What the player sees for the active step: the arrow above the target, the camera sent to it and
    /// the step's message in the banner. Returns the target.
    /// </summary>
    private static Transform Guided(GameHarness game, TutorialRecorder recorder, TutorialType type, RoomType room = RoomType.None)
    {
        var tutorial = TutorialSystemOf(game);
        var step = tutorial.ActiveStep;
        Assert.NotNull(step);
        Assert.Equal((type, room), (step.GetTutorialType, step.GetRoomType));
        var target = Storage(game).TutorialTarget;
        Assert.NotNull(target);
        var height = type is TutorialType.Portal or TutorialType.Enemy or TutorialType.Chest ? TutorialSystem.ObjectHeight : TutorialSystem.RoomHeight;
        Assert.True(Arrow(game).GameObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(target.Position + new Vector3(0f, height, 0f), Arrow(game).Position) < 0.5f,
            $"the arrow of {step} hangs at {Arrow(game).Position}, not above {target.Position}");
        // The camera goes to each new target, except one still hidden in the fog.
        if (target.GameObject.GetComponent<FogHideComponent>() is { IsHidden: true })
        {
            Assert.DoesNotContain(target, recorder.Shown);
        }
        else
        {
            Assert.Same(target, recorder.Shown[^1]);
        }
        Assert.Equal(step.GetMessage, recorder.Messages[^1]);
        return target;
    }

    private static void WaitForStep(GameHarness game, TutorialType type, RoomType room = RoomType.None, float seconds = 15f) =>
        game.StepUntil(() => TutorialSystemOf(game).ActiveStep is { } s && s.GetTutorialType == type && s.GetRoomType == room && Storage(game).TutorialTarget != null,
            seconds, $"the {type} {room} step with its target");

    /// <summary>
    /// In the base the rooms' walls stand between the paths and their insides; each doorway opens onto the
    /// main path along the room's own row, so the way in or out goes straight through it.
    /// </summary>
    private static void ThroughDoorways(GameHarness game, Vector3 goal)
    {
        const float wall = CodeBase.Content.Templates.RoomTemplate.Width * 0.5f;
        static float RowOf(Vector3 p) => p.Z > 1.5f ? BaseLayout.UpgradesRoomPosition.Z : BaseLayout.RecruitmentRoomPosition.Z;
        static bool Inside(Vector3 p) => MathF.Abs(p.X) > 5.5f;
        var at = Play.Hero(game).Transform.Position;
        var sameRoom = Inside(at) && Inside(goal) && MathF.Sign(at.X) == MathF.Sign(goal.X) && RowOf(at) == RowOf(goal);
        if (Inside(at) && !sameRoom)
        {
            // Across the room along the hero's own row first: the factory's machine stands in the doorway's row.
            Play.WalkTo(game, new Vector3(MathF.Sign(at.X) * (wall + 1.5f), 0f, at.Z), reach: 0.5f, maxSeconds: 20f);
            Play.WalkTo(game, new Vector3(MathF.Sign(at.X) * (wall + 2f), 0f, RowOf(at)), reach: 0.5f, maxSeconds: 20f);
            Play.WalkTo(game, new Vector3(MathF.Sign(at.X) * (wall - 2f), 0f, RowOf(at)), reach: 0.5f, maxSeconds: 20f);
        }
        if (Inside(goal) && !sameRoom)
        {
            Play.WalkTo(game, new Vector3(MathF.Sign(goal.X) * (wall - 2f), 0f, RowOf(goal)), reach: 0.5f, maxSeconds: 20f);
            Play.WalkTo(game, new Vector3(MathF.Sign(goal.X) * (wall + 1.5f), 0f, RowOf(goal)), reach: 0.5f, maxSeconds: 20f);
        }
    }

    /// <summary>Walks to a point the way the floor allows: corner to corner along the navigation mesh's path.</summary>
    private static void WalkTo(GameHarness game, Vector3 goal, float reach)
    {
        if (game.World.ActiveScene!.Name == nameof(SceneType.PlayerBase))
        {
            ThroughDoorways(game, goal);
        }
        var path = new NavPath();
        var from = Play.Hero(game).Transform.Position;
        if (game.World.GetSystem<NavigationSystem>().CalculatePath(from, goal, path))
        {
            for (var i = 1; i < path.CornerCount - 1; i++)
            {
                Play.WalkTo(game, path.Corners[i], reach: 0.7f, maxSeconds: 20f);
            }
        }
        Play.WalkTo(game, goal, reach, maxSeconds: 30f);
    }

    /// <summary>
    /// Walks up to a portal or a chest from the south: portals face that way (their ring's pillars block
    /// the sides), and a chest is not walked round.
    /// </summary>
    private static void Approach(GameHarness game, Vector3 goal, float reach)
    {
        WalkTo(game, goal - new Vector3(0f, 0f, 2.5f), reach: 0.5f);
        Play.WalkTo(game, goal, reach);
    }

    private static void ThroughPortal(GameHarness game, Transform portal, SceneType destination)
    {
        Approach(game, portal.Position, reach: 0.8f);
        game.Step(2);
        Play.Tap(game, Key.Enter);
        game.StepUntil(() => Play.IsReady(game, destination), what: destination.ToString());
    }

    /// <summary>Stands in a shop's zone until its panel opens, then presses its close button.</summary>
    private static void VisitShop(GameHarness game, Transform zone, UIPanelType panel)
    {
        WalkTo(game, zone.Position, reach: 0.4f);
        var shown = (PurchasePanel)UIController.InterfacePanels.Single(p => p.UIPanelType == panel);
        game.StepUntil(() => shown.IsShown, 5f, $"the {panel} panel");
        game.Step();
        shown.closeButton!.OnClick.Invoke();
        game.Step();
        Assert.False(shown.IsShown);
    }

    /// <summary>
    /// The fight as a careful player plays it: up to the nearest foe until it is in range, then stand and
    /// shoot; out of a boss's growing danger disc while it warns.
    /// </summary>
    private static void Fight(GameHarness game, Func<bool> done, float maxSeconds, string what)
    {
        var targets = game.World.ActiveScene!.FindComponent<TargetStorage>()!;
        var bosses = new List<BossGloomcapController>();
        game.World.ActiveScene!.FindComponents(bosses);
        var frames = (int)(maxSeconds / GameHarness.FrameTime);
        for (var i = 0; i < frames && !done(); i++)
        {
            var hero = Play.Hero(game);
            Assert.True(hero.IsAlive, $"the hero died before {what}");
            var position = hero.Transform.Position;
            var move = Vector3.Zero;
            foreach (var boss in bosses)
            {
                if (boss.IsAlive && boss.dangerArea!.LocalScale.X > 0f && Vector3.Distance(boss.Transform.Position, position) < boss.attackRadius + 1.5f)
                {
                    move = position - boss.Transform.Position;
                }
            }
            var nearest = targets.Enemies.Where(e => e.IsAlive).MinBy(e => Vector3.Distance(e.TargetTransform.Position, position));
            if (move == Vector3.Zero && nearest != null)
            {
                var offset = nearest.TargetTransform.Position - position;
                if (offset.Length() > hero.attackDistance - 0.5f)
                {
                    move = offset;
                }
            }
            Steer(game, move);
            game.Step();
        }
        Play.ReleaseKeys(game);
        Assert.True(done(), $"{what} not reached within {maxSeconds} s");
    }

    private static void Steer(GameHarness game, Vector3 move)
    {
        game.World.Input.BeginFrame();
        game.World.Input.SetKey(Key.W, move.Z > 0.3f);
        game.World.Input.SetKey(Key.S, move.Z < -0.3f);
        game.World.Input.SetKey(Key.D, move.X > 0.3f);
        game.World.Input.SetKey(Key.A, move.X < -0.3f);
    }

    /// <summary>Walks over the drops lying about until the pool has none left to pick up.</summary>
    private static void GatherDrops(GameHarness game, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / GameHarness.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            var pieces = new List<ResourceMover>();
            game.World.ActiveScene!.FindComponents(pieces);
            var hero = Play.Hero(game).Transform.Position;
            var waiting = pieces.Where(p => p.IsBusy && p.CanReact && !p.IsFlying && p.GameObject.ActiveInHierarchy).MinBy(p => Vector3.Distance(p.Transform.Position, hero));
            if (waiting == null)
            {
                Play.ReleaseKeys(game);
                return;
            }
            Steer(game, waiting.Transform.Position - hero);
            game.Step();
        }
        Play.ReleaseKeys(game);
    }

    /// <summary>A later run as a strong player has it: into the dungeon, every enemy down at once, home with the haul.</summary>
    private static void WinALaterRun(GameHarness game, int coins = 0, int crystals = 0, int cylinders = 0)
    {
        var portal = game.World.ActiveScene!.FindComponent<PortalController>()!.Transform;
        ThroughPortal(game, portal, SceneType.Dungeon);
        var dungeon = game.World.ActiveScene!;
        var targets = dungeon.FindComponent<TargetStorage>()!;
        foreach (var enemy in targets.Enemies.ToList())
        {
            targets.AttackEnemy(enemy.TargetTransform, 100000);
        }
        var player = game.Content.PlayerStorage.ConcretePlayer;
        player.AddResource(ResourceType.Coin, coins);
        player.AddResource(ResourceType.Crystal, crystals);
        player.AddResource(ResourceType.Cylinder, cylinders);
        game.Step(2);
        ThroughPortal(game, dungeon.FindComponent<CodeBase.DungeonCode.DungeonMarkers>()!.exitPortal!, SceneType.PlayerBase);
        Continue(game);
    }

    /// <summary>Home from a run, the outcome screen comes up and Enter moves on from it.</summary>
    private static void Continue(GameHarness game)
    {
        var outcome = game.Find<ResultPanelController>();
        game.StepUntil(() => outcome.IsShown, maxSeconds: 2f, what: "the outcome screen");
        Play.Tap(game, Key.Enter);
        game.Step();
        Assert.False(outcome.IsShown);
    }

    private static bool InOrder(IReadOnlyList<string> wanted, IReadOnlyList<string> seen)
    {
        var next = 0;
        for (var i = 0; i < seen.Count && next < wanted.Count; i++)
        {
            if (seen[i] == wanted[next])
            {
                next++;
            }
        }
        return next == wanted.Count;
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void ANewPlayerIsLedFromTheFirstMoveThroughTheDungeonAndEveryRoomWithoutGettingStuck()
    {
        using var game = new GameHarness();
        game.Launch();
        using var recorder = new TutorialRecorder(TutorialSystemOf(game));
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base");
        game.StepSeconds(3f);
        Assert.True(TutorialSystemOf(game).IsWaitingForFirstMove);
        var player = game.Content.PlayerStorage.ConcretePlayer;

        // The move hint asks for a first step; the portal step follows it.
        Play.Hold(game, Key.D, true);
        game.Step(10);
        Play.ReleaseKeys(game);
        WaitForStep(game, TutorialType.Portal);
        ThroughPortal(game, Guided(game, recorder, TutorialType.Portal), SceneType.Dungeon);

        // The dungeon: the hero names the first enemy it notices and the arrow hangs over it.
        var targets = game.World.ActiveScene!.FindComponent<TargetStorage>()!;
        // The enemy step began as the portal was pressed; the dungeon starts it again once its banner is over.
        game.StepUntil(() => recorder.Starts.Count(s => s == nameof(TutorialType.Enemy)) == 2, 10f, what: "the enemy step in the dungeon");
        Fight(game, () => Storage(game).TutorialTarget != null, 40f, "an enemy named");
        var enemy = Guided(game, recorder, TutorialType.Enemy);
        Assert.Contains(targets.Enemies, e => e.TargetTransform == enemy);
        Fight(game, () => TutorialSystemOf(game).ActiveStep?.GetTutorialType == TutorialType.Chest, 60f, "the first kill");

        var chest = Guided(game, recorder, TutorialType.Chest);
        output.WriteLine($"the boss's chest is {(chest.GameObject.GetComponent<FogHideComponent>()!.IsHidden ? "hidden in" : "clear of")} the fog");
        Assert.NotNull(chest.GameObject.GetComponent<ChestController>()!.portalController);
        Fight(game, () => targets.Enemies.All(e => !e.IsAlive), 120f, "the dungeon cleared");
        GatherDrops(game);
        // The other chest glows beside the boss's: a player takes it on the way. Its coins complete the workshop's price.
        foreach (var other in game.World.ActiveScene!.FindComponent<CodeBase.DungeonCode.DungeonMarkers>()!.chests.Where(c => c != chest))
        {
            Approach(game, other.Position, reach: 1f);
            game.StepSeconds(0.5f);
            GatherDrops(game);
        }
        Approach(game, chest.Position, reach: 1f);
        WaitForStep(game, TutorialType.Portal);
        GatherDrops(game);
        var exit = Guided(game, recorder, TutorialType.Portal);
        ThroughPortal(game, exit, SceneType.PlayerBase);
        Assert.Equal(2, player.CurrentLevel);
        Continue(game);
        output.WriteLine($"home from the first run with {player.HaveResources(ResourceType.Coin)} coins");

        // Home: the first run paid for the workshop.
        WaitForStep(game, TutorialType.OpenRoom, RoomType.UpgradesRoom);
        WalkTo(game, Guided(game, recorder, TutorialType.OpenRoom, RoomType.UpgradesRoom).Position, reach: 0.4f);
        WaitForStep(game, TutorialType.RoomInteractFirst, RoomType.UpgradesRoom);
        VisitShop(game, Guided(game, recorder, TutorialType.RoomInteractFirst, RoomType.UpgradesRoom), UIPanelType.Upgrade);

        // Each later room: its steps, paid with what a later run brings home; those runs are won at a stroke.
        WinALaterRun(game, coins: 150);
        WaitForStep(game, TutorialType.OpenRoom, RoomType.BoostersRoom);
        WalkTo(game, Guided(game, recorder, TutorialType.OpenRoom, RoomType.BoostersRoom).Position, reach: 0.4f);
        WaitForStep(game, TutorialType.RoomInteractFirst, RoomType.BoostersRoom);
        VisitShop(game, Guided(game, recorder, TutorialType.RoomInteractFirst, RoomType.BoostersRoom), UIPanelType.Booster);

        WinALaterRun(game, coins: 300, cylinders: 2);
        WaitForStep(game, TutorialType.OpenRoom, RoomType.ProcessingRoom);
        WalkTo(game, Guided(game, recorder, TutorialType.OpenRoom, RoomType.ProcessingRoom).Position, reach: 0.4f);
        WaitForStep(game, TutorialType.RoomInteractFirst, RoomType.ProcessingRoom);
        WalkTo(game, Guided(game, recorder, TutorialType.RoomInteractFirst, RoomType.ProcessingRoom).Position, reach: 0.4f);
        WaitForStep(game, TutorialType.RoomInteractSecond, RoomType.ProcessingRoom);
        var grid = Guided(game, recorder, TutorialType.RoomInteractSecond, RoomType.ProcessingRoom).GameObject.GetComponent<CrystalStorage>()!;
        game.StepUntil(() => grid.StorageUnits.Any(u => !u.IsFree), 25f, what: "crystals on the grid");
        var door = new Vector3(BaseLayout.ProcessingRoomPosition.X - 4f, 0f, BaseLayout.ProcessingRoomPosition.Z);
        WalkTo(game, grid.StorageUnits.Where(u => !u.IsFree).MinBy(u => Vector3.Distance(u.Transform.Position, door))!.Transform.Position, reach: 0.3f);
        game.StepUntil(() => TutorialSystemOf(game).ActiveStep?.GetRoomType == RoomType.RecruitmentRoom, 5f, what: "the crystals collected");

        WinALaterRun(game, crystals: 60);
        WaitForStep(game, TutorialType.OpenRoom, RoomType.RecruitmentRoom);
        WalkTo(game, Guided(game, recorder, TutorialType.OpenRoom, RoomType.RecruitmentRoom).Position, reach: 0.4f);
        WaitForStep(game, TutorialType.RoomInteractFirst, RoomType.RecruitmentRoom);
        VisitShop(game, Guided(game, recorder, TutorialType.RoomInteractFirst, RoomType.RecruitmentRoom), UIPanelType.Mercenary);

        Assert.Equal(1, recorder.Completions);
        Assert.True(player.IsTutorialCompleted);
        Assert.Equal(Storage(game).LastMessage, recorder.Messages[^1]);
        Assert.False(Arrow(game).GameObject.ActiveSelf);
        Assert.False(Play.Hero(game).GetComponent<PointerController>()!.InTutorial);
        // Every step started in order (a step may start again after a scene change) and got its own report.
        var names = Storage(game).tutorial.Select(s => s.ToString()).ToList();
        Assert.Equal(names, recorder.Starts.Where((s, i) => i == 0 || s != recorder.Starts[i - 1]));
        // An opened room reports only that some room opened.
        var reports = Storage(game).tutorial.Select(s => s.GetTutorialType == TutorialType.OpenRoom ? nameof(TutorialType.OpenRoom) : s.ToString()).ToList();
        Assert.True(InOrder(reports, recorder.Finishes), $"finish reports out of order: {string.Join(", ", recorder.Finishes)}");
    }
}
