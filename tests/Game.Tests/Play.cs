using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Input;

namespace Delvehold.Game.Tests;

/// <summary>Playing the headless game by hand: reaching a scene, holding and tapping keys, walking somewhere.</summary>
internal static class Play
{
    public static bool IsReady(GameHarness game, SceneType scene) =>
        game.World.GetScene(scene.ToString())?.IsRunning == true && !game.Find<SceneLoader>().IsLoading;

    public static void ReachBase(GameHarness game)
    {
        game.Launch();
        game.StepUntil(() => IsReady(game, SceneType.PlayerBase), what: "the base");
    }

    public static PlayerController Hero(GameHarness game) => game.World.ActiveScene!.FindComponent<PlayerController>()!;

    /// <summary>One frame with the key going down, then it is let go.</summary>
    public static void Tap(GameHarness game, Key key)
    {
        var input = game.World.Input;
        input.BeginFrame();
        input.SetKey(key, true);
        game.Step();
        input.BeginFrame();
        input.SetKey(key, false);
    }

    /// <summary>A gamepad button goes down for one frame and comes up in the next.</summary>
    public static void PressPad(GameHarness game, GamepadButton button)
    {
        var input = game.World.Input;
        input.BeginFrame();
        input.SetGamepadButton(button, true);
        game.Step();
        input.BeginFrame();
        input.SetGamepadButton(button, false);
        game.Step();
    }

    public static void Hold(GameHarness game, Key key, bool down)
    {
        game.World.Input.BeginFrame();
        game.World.Input.SetKey(key, down);
    }

    /// <summary>Steers with the keys toward a point on the floor until the hero is within reach of it.</summary>
    public static void WalkTo(GameHarness game, Vector3 goal, float reach = 0.6f, float maxSeconds = 20f)
    {
        var frames = (int)(maxSeconds / GameHarness.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            var hero = Hero(game);
            var offset = goal - hero.Transform.Position;
            offset.Y = 0f;
            if (offset.Length() <= reach)
            {
                ReleaseKeys(game);
                return;
            }
            // The camera looks north from the south, so up is +z and right is +x on the floor.
            game.World.Input.BeginFrame();
            game.World.Input.SetKey(Key.W, offset.Z > reach * 0.5f);
            game.World.Input.SetKey(Key.S, offset.Z < -reach * 0.5f);
            game.World.Input.SetKey(Key.D, offset.X > reach * 0.5f);
            game.World.Input.SetKey(Key.A, offset.X < -reach * 0.5f);
            game.Step();
        }
        ReleaseKeys(game);
        Assert.Fail($"the hero did not reach {goal} within {maxSeconds} s (stands at {Hero(game).Transform.Position})");
    }

    public static void ReleaseKeys(GameHarness game)
    {
        var input = game.World.Input;
        input.BeginFrame();
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
    }
}
