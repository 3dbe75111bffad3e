using System.Numerics;
using System.Runtime.CompilerServices;
using CodeBase.CommonCode;
using CodeBase.Content.Scenes;
using CodeBase.DungeonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests.Combat;

/// <summary>
/// Back at the base from a dungeon, nothing of the dungeon may stay reachable: its scene, its fog's
/// textures (made for its map, the biggest part of a large generated dungeon) and the layout it was built from.
/// </summary>
public class DungeonUnloadTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    public void TheBaseHoldsNothingOfTheDungeonItCameBackFrom(int level, bool fogInTheBackground)
    {
        using var game = new GameHarness();
        StartAt(game, level);
        game.World.GetSystem<ComputeQueue>().RunsInBackground = fogInTheBackground;

        var dungeon = VisitAndComeBack(game, level);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        var kept = dungeon.Where(d => d.Reference.IsAlive).Select(d => d.Name).ToList();
        Assert.True(kept.Count == 0, $"at the base after level {level}, still held: {string.Join(", ", kept)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNextDungeonsFogWorksAfterTheLastOneLetGoOfTheSharedPrograms(bool fogInTheBackground)
    {
        using var game = new GameHarness();
        StartAt(game, 7);
        game.World.GetSystem<ComputeQueue>().RunsInBackground = fogInTheBackground;
        VisitAndComeBack(game, 7);

        EnterDungeon(game);
        var fog = game.World.ActiveScene!.FindComponent<FogOfWarManager>()!;
        var hero = Play.Hero(game).Transform.Position;
        var exit = game.World.ActiveScene!.FindComponent<DungeonMarkers>()!.exitPortal!.Position;

        Assert.False(fog.IsPositionInFog(hero), "the hero stands in fog");
        Assert.True(fog.IsPositionInFog(exit), "the far exit is already revealed");
    }

    private static void StartAt(GameHarness game, int level)
    {
        var player = new Player { MoveTutorialCompleted = true, IsTutorialCompleted = true, CurrentLevel = level };
        foreach (var room in TutorialStorage.ResumeRooms)
        {
            player.AddRoom(new PlayerRoom(room, 0, game.Content.BaseSettings.For(room).OpeningCost));
        }
        game.Store.Set("_playerSave", PlayerJson.ToJson(player));
        game.Store.Save();
    }

    private static void EnterDungeon(GameHarness game)
    {
        Play.WalkTo(game, PlayerBaseScene.PortalPosition, reach: 0.8f);
        game.Step(2);
        Play.Tap(game, Key.Enter);
        game.StepUntil(() => Play.IsReady(game, SceneType.Dungeon), what: "the dungeon");
        // Every fog pass runs; the queue's work is waited for, so a slow machine still sees the fog shown.
        var queue = game.World.GetSystem<ComputeQueue>();
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            queue.Finish();
        }
    }

    // Every strong reference to the dungeon lives in this frame only, so none outlives the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> VisitAndComeBack(GameHarness game, int level)
    {
        Play.ReachBase(game);
        EnterDungeon(game);
        var scene = game.World.ActiveScene!;
        var markers = scene.FindComponent<DungeonMarkers>()!;
        var fog = scene.FindComponent<FogOfWarManager>()!;
        Assert.Equal(level >= 7, game.Content.Combat.Dungeons.IsGenerated(level));
        var dungeon = new List<(string, WeakReference)>
        {
            ("the scene", new WeakReference(scene)),
            ("the fog", new WeakReference(fog)),
            ("the fog's final texture", new WeakReference(fog.FinalTexture!.Data)),
            ("the fog's blended texture", new WeakReference(fog.BlendedFog!.Data)),
            ("the fog's coarse texture", new WeakReference(fog.CoarseFog!.Data)),
            ("the hero", new WeakReference(Play.Hero(game))),
            ("the layout's markers", new WeakReference(markers)),
        };

        // The exit opens once the boss is dead: clear the dungeon at a stroke and step onto the exit.
        var targets = scene.FindComponent<TargetStorage>()!;
        foreach (var enemy in targets.Enemies.ToList())
        {
            targets.AttackEnemy(enemy.TargetTransform, 1_000_000);
        }
        game.Step(2);
        Play.Hero(game).Transform.Position = markers.exitPortal!.Position + new Vector3(0f, 0f, -0.5f);
        var panel = game.Find<GamePanelController>();
        game.StepUntil(() => panel.IsPortalButtonShown, 5f, "the exit's button");
        Play.Tap(game, Key.Space);
        game.StepUntil(() => Play.IsReady(game, SceneType.PlayerBase), what: "the base again");
        Assert.Equal(level + 1, game.Content.PlayerStorage.ConcretePlayer.CurrentLevel);
        // The player reads the visit's outcome, puts it away and looks around the base for a moment.
        var result = game.Find<ResultPanelController>();
        game.StepUntil(() => result.IsShown, 5f, "the outcome screen");
        Play.Tap(game, Key.Enter);
        game.StepSeconds(0.5f);
        Assert.False(result.IsShown);
        return dungeon;
    }
}
