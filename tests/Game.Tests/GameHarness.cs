using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Scenes;
using CodeBase.Effects;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests;

/// <summary>
/// The whole game, headless: a world with the real data, a store in a fresh temporary folder, stepped
/// at a fixed 60 frames per second. Disposing shuts the world down and checks nothing still listens to
/// the game-wide events.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool ownsDirectory;

    public GameHarness(string? saveDirectory = null, int seed = 7)
    {
        ownsDirectory = saveDirectory == null;
        SaveDirectory = saveDirectory ?? Directory.CreateTempSubdirectory("delvehold-test-").FullName;
        World = new EngineWorld(seed) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        World.Application.Version = "1.2.3";
        Log = World.Log.Capture(LogLevel.Warning);
        Store = KeyValueStore.Open(SaveDirectory, World.Log);
        Content = GameContent.Load(GameContent.DefaultDataDirectory, Store, World.Log);
        // As the desktop does before the game starts: a gamepad, here one that records what the player feels.
        World.GetSystem<ProjectContext>().Container.RegisterInstance<IGamepadRumble>(Rumble);
    }

    public RumbleRecorder Rumble { get; } = new();

    public string SaveDirectory { get; }

    public EngineWorld World { get; }

    public KeyValueStore Store { get; }

    /// <summary>Warnings and errors written since the harness was made, opening the store included.</summary>
    public LogCapture Log { get; }

    public GameContent Content { get; }

    public SceneManager Scenes => World.GetSystem<SceneManager>();

    public string? StoredPlayer => Store.TryGet("_playerSave", out var text) ? text : null;

    public void Launch() => GameScenes.Launch(World, Content);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds, failing after a bounded number of frames.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, string what = "condition")
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }
            World.Step(FrameTime);
        }
        Assert.Fail($"{what} not reached within {maxSeconds} s of game frames");
    }

    public T Find<T>() where T : class
    {
        foreach (var scene in World.Scenes)
        {
            var found = scene.FindComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in any loaded scene");
    }

    public void Dispose()
    {
        World.Shutdown();
        Log.Dispose();
        UIController.ClearPanels();
        var left = GameManager.EventsWithListeners().ToList();
        if (ownsDirectory)
        {
            Directory.Delete(SaveDirectory, recursive: true);
        }
        Assert.True(left.Count == 0, $"still subscribed after shutdown: {string.Join(", ", left)}");
    }
}
