/*
 * Launches the whole game, moves from the base to the dungeon and prints the enemies' positions
 * and states on arrival and again three seconds later. It asserts nothing, so it fails only if a
 * step throws, and its value lies in the console output.
 */
using CodeBase.CommonCode;
using CodeBase.EnemyCode;
using CodeBase.WarCode;
using Delvehold.Engine.Navigation;

namespace Delvehold.Game.Tests.combat;

public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var game = new GameHarness();
        game.Launch();
        // Waits for the scene to run and for the loader to finish, so the level request is not
        // raised during a load.
        game.StepUntil(() => game.World.GetScene("PlayerBase")?.IsRunning == true && !game.Find<SceneLoader>().IsLoading, what: "base");
        GameManager.RaiseLevelPrepare();
        game.StepUntil(() => game.World.GetScene("Dungeon")?.IsRunning == true && !game.Find<SceneLoader>().IsLoading, what: "dungeon");
        var scene = game.World.GetScene("Dungeon")!;
        var enemies = new List<EnemyController>();
        scene.FindComponents(enemies);
        var mesh = game.World.GetSystem<NavigationSystem>().GetMesh(scene);
        var storage = scene.FindComponent<TargetStorage>()!;
        Console.WriteLine($"enemies {enemies.Count} registered {storage.Enemies.Count} allies {storage.Allies.Count} mesh {mesh?.WalkableCellCount} regions {mesh?.RegionCount}");
        foreach (var e in enemies) Console.WriteLine($"{e.Name} {e.Transform.Position} hp {e.CurrentHP} lvl {e.EnemyLevel} state {e.currentState}");
        game.StepSeconds(3);
        // Goes through the list collected on arrival, so each line can be compared with the
        // earlier one for the same enemy.
        foreach (var e in enemies) Console.WriteLine($"{e.Name} {e.Transform.Position} state {e.currentState} vel {e.navAgent!.Velocity}");
    }
}
