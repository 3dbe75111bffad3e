using CodeBase.Content.Scenes.Sandbox;
using Delvehold.Engine.Core;
using Delvehold.Engine.Desktop;
using Delvehold.Engine.Desktop.Launch;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.Storage;

namespace Delvehold.App;

public static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitBadArguments = 2;

    /// <summary>The scenes the command line can open, by the name it uses.</summary>
    private static readonly Dictionary<string, (string SceneName, Action<Scene> Build)> Scenes = new()
    {
        ["sandbox"] = (SandboxScene.Name, SandboxScene.Build),
    };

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
                Console.WriteLine($"Scenes: {string.Join(", ", Scenes.Keys)}");
                return ExitOk;
            }
            if (!Scenes.ContainsKey(options.Scene))
            {
                throw new LaunchOptionsException($"there is no scene '{options.Scene}'; known scenes: {string.Join(", ", Scenes.Keys)}");
            }
            if (options.ScriptPath != null)
            {
                script = InputScript.Load(options.ScriptPath);
            }
        }
        catch (Exception e) when (e is LaunchOptionsException or FormatException)
        {
            Console.Error.WriteLine($"Delvehold: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitBadArguments;
        }

        var world = new World(options.Seed);
        var saveDirectory = SaveLocation.Resolve(options.SaveDirectory);
        world.GetSystem<ProjectContext>().Container.RegisterInstance(KeyValueStore.Open(saveDirectory, world.Log));

        var (sceneName, build) = Scenes[options.Scene];
        var scenes = world.GetSystem<SceneManager>();
        scenes.Register(sceneName, build);
        scenes.LoadSceneAsync(sceneName);

        var host = new DesktopHost(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            VSync = options.VSync,
            Msaa = options.Msaa,
            MaxFrames = options.Frames,
            FinalScreenshotPath = options.ScreenshotPath,
        });
        if (script != null)
        {
            host.Script = new InputScriptPlayer(script);
        }
        try
        {
            host.Run();
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Delvehold: {e.Message}");
            return ExitFailed;
        }
        Console.WriteLine($"Delvehold: {host.Statistics}");
        return ExitOk;
    }
}
