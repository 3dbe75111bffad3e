using System.Reflection;
using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Scenes;
using CodeBase.Content.Scenes.Sandbox;
using CodeBase.Effects;
using Delvehold.App.Launch;
using Delvehold.Engine.Core;
using Delvehold.Engine.Desktop;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;
using Delvehold.FrameTime;
using SoundManagerCode;

namespace Delvehold.App;

public static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitBadArguments = 2;

    private const string GameScene = "game";

    // The step the game is tuned and tested at.
    private const float FixedStepSeconds = 1f / 60f;

    /// <summary>The scenes the command line can open besides the game itself, by the name it uses.</summary>
    private static readonly Dictionary<string, (string SceneName, Action<Scene> Build)> Scenes = new()
    {
        ["sandbox"] = (SandboxScene.Name, SandboxScene.Build),
        ["figures"] = (FiguresScene.Name, FiguresScene.Build),
    };

    private static IEnumerable<string> SceneNames => Scenes.Keys.Prepend(GameScene);

    public static int Main(string[] args)
    {
        LaunchOptions options;
        InputScript? script = null;
        try
        {
            options = LaunchOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(LaunchOptions.HelpText);
                Console.WriteLine($"Scenes: {string.Join(", ", SceneNames)}");
                return ExitOk;
            }
            if (options.Scene != GameScene && !Scenes.ContainsKey(options.Scene))
            {
                throw new LaunchOptionsException($"there is no scene '{options.Scene}'; known scenes: {string.Join(", ", SceneNames)}");
            }
            if (options.ScriptPath != null)
            {
                script = InputScript.Load(options.ScriptPath);
            }
            if (options.Bench && (options.Scene != GameScene || script != null))
            {
                throw new LaunchOptionsException("--bench plays its own scenario in the game; it cannot be combined with --scene or --script");
            }
            if (options.AutoPlay && (options.Bench || options.Scene != GameScene))
            {
                throw new LaunchOptionsException("--autoplay plays the game itself; it cannot be combined with --bench or another --scene");
            }
        }
        catch (Exception e) when (e is LaunchOptionsException or FormatException)
        {
            Console.Error.WriteLine($"Delvehold: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitBadArguments;
        }

        if (options.ExportSoundsDirectory != null)
        {
            return ExportSounds(options);
        }

        // A run without a seed is a new game's worth of chance each time; the benchmark always plays the same one.
        var seed = options.Seed ?? (options.Bench ? 0 : Environment.TickCount);
        var world = new EngineWorld(seed);
        if (options.Seed == null && !options.Bench)
        {
            world.Log.Info($"World seed {seed} (play the same chances again with --seed {seed})");
        }
        world.Application.Version = ApplicationVersion();
        // The benchmark starts from a record of its own in a fresh folder, never from the player's save.
        var benchDirectory = options.Bench && options.SaveDirectory == null ? Directory.CreateTempSubdirectory("delvehold-bench-").FullName : null;
        var saveDirectory = benchDirectory ?? SaveLocation.Resolve(options.SaveDirectory);
        // A folder asked for on the command line that cannot keep saves is a mistake to say at once; the
        // default folder failing is the machine's problem, and the game plays on with the notice on screen.
        var saveProblem = KeyValueStore.CheckFolder(saveDirectory);
        if (saveProblem != null && options.SaveDirectory != null)
        {
            Console.Error.WriteLine($"Delvehold: --save-dir {options.SaveDirectory} cannot keep saves: {saveProblem}");
            return ExitBadArguments;
        }
        if (saveProblem != null)
        {
            world.Log.Error($"Saves cannot be kept in '{saveDirectory}': {saveProblem}");
        }
        try
        {
            return Play(options, script, world, saveDirectory);
        }
        finally
        {
            if (benchDirectory != null)
            {
                Directory.Delete(benchDirectory, recursive: true);
            }
        }
    }

    /// <summary>Writes the sound table's clips as WAV files and lists what was measured of each; no window opens.</summary>
    private static int ExportSounds(LaunchOptions options)
    {
        var dataDirectory = options.DataDirectory ?? GameContent.DefaultDataDirectory;
        try
        {
            var storage = SoundsStorage.Load(DataReader.Load(dataDirectory, SoundsStorage.FileName));
            foreach (var sound in SoundExport.Export(storage, options.ExportSoundsDirectory!))
            {
                Console.WriteLine(SoundExport.Describe(sound));
            }
            Console.WriteLine($"{SoundExport.PileUpFile}: {SoundExport.PileUpVoices} effects at once through the limiter");
            return ExitOk;
        }
        catch (DataException e)
        {
            Console.Error.WriteLine($"Delvehold cannot export its sounds: the game data is broken. {e.Message}");
            return ExitFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Delvehold cannot write the sounds to '{options.ExportSoundsDirectory}': {e.Message}");
            return ExitFailed;
        }
    }

    private static int Play(LaunchOptions options, InputScript? script, EngineWorld world, string saveDirectory)
    {
        var store = KeyValueStore.Open(saveDirectory, world.Log);
        if (store.SaveBlockedReason != null && options.SaveDirectory != null)
        {
            Console.Error.WriteLine($"Delvehold: --save-dir {options.SaveDirectory} cannot keep saves: {store.SaveBlockedReason}");
            return ExitBadArguments;
        }
        var dataDirectory = options.DataDirectory ?? GameContent.DefaultDataDirectory;
        GameContent? content = null;
        var rumble = new GamepadRumble();

        if (options.Scene == GameScene)
        {
            try
            {
                content = GameContent.Load(dataDirectory, store, world.Log);
            }
            catch (DataException e)
            {
                Console.Error.WriteLine($"Delvehold cannot start: the game data is broken. {e.Message}");
                return ExitFailed;
            }
            // Registered before the game-wide services are made, so the camera rig finds the gamepad.
            world.GetSystem<ProjectContext>().Container.RegisterInstance<IGamepadRumble>(rumble);
            GameScenes.Launch(world, content);
        }
        else
        {
            world.GetSystem<ProjectContext>().Container.RegisterInstance(store);
            var (sceneName, build) = Scenes[options.Scene];
            var scenes = world.GetSystem<SceneManager>();
            scenes.Register(sceneName, build);
            scenes.LoadSceneAsync(sceneName);
        }
        var host = new DesktopHost(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            // The benchmark measures the frame's work, not the wait for the display.
            VSync = options.VSync && !options.Bench,
            Msaa = options.Msaa,
            MaxFrames = options.Bench ? null : options.Frames,
            FixedStep = options.FixedStep ? FixedStepSeconds : null,
            FinalScreenshotPath = options.ScreenshotPath,
        });
        if (script != null)
        {
            host.Script = new InputScriptPlayer(script);
        }
        AutoPlayer? autoPlayer = null;
        if (options.AutoPlay)
        {
            // A person's key or click takes the game over from the built-in player.
            autoPlayer = new AutoPlayer(world, content!) { StopOnPersonInput = true };
            host.InputDriver = autoPlayer.Drive;
        }
        // The camera rig shakes the view for every pulse and passes it on to the gamepad.
        rumble.Host = host;
        try
        {
            if (options.Bench)
            {
                var bench = BenchScenario.Prepare(host, content!, store, dataDirectory, options.Frames ?? BenchScenario.DefaultFrames);
                return bench.Run() == 0 ? ExitOk : ExitFailed;
            }
            host.Run();
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Delvehold: {e.Message}");
            return ExitFailed;
        }
        Console.WriteLine($"Delvehold: {host.Statistics}");
        if (autoPlayer != null)
        {
            Console.WriteLine($"Delvehold autoplay: dungeons={autoPlayer.DungeonVisits} wins={autoPlayer.Wins} losses={autoPlayer.Losses} "
                + $"rooms={autoPlayer.RoomsPaid} purchases={autoPlayer.Purchases} stalls={autoPlayer.Stalls} stopped={autoPlayer.IsStopped} goal='{autoPlayer.Goal}'");
        }
        if (store.SaveProblem != null)
        {
            var when = store.LastSaveFailure?.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) ?? "start";
            Console.WriteLine($"Delvehold: progress was not saved: the last save failed at {when}: {store.SaveProblem}");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>The version players see: the assembly's informational version without the source hash.</summary>
    private static string ApplicationVersion()
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
