using Delvehold.Engine.Core;

namespace Delvehold.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes by name, additively and over several frames, so a loading screen can show
/// progress and the caller decides when the new scene may start.
/// </summary>
/// <remarks>
/// <para>A load goes through these steps, all in the frame's scene step:</para>
/// <list type="number">
/// <item>For <see cref="LoadFrames"/> frames its progress climbs to exactly 0.9; it counts frames, never
/// game time, because loads usually run while the time scale is 0.</item>
/// <item>It holds at 0.9 until <see cref="SceneOperation.AllowSceneActivation"/> is true.</item>
/// <item>Activation, over two frames so neither carries the whole scene. On the first the scene is made
/// (not running), the builder creates its objects (held, since the scene does not run yet) and the
/// activation hooks run in the order they were added (the injection facility runs the scene's installers
/// and gives every component its references here). On the second the scene runs, so every active object
/// wakes and enables; then the operation is done with progress 1. Start follows in that same frame, since
/// scene loads step before the frame's Start calls. With <see cref="CollectAfterMaking"/> a frame of its
/// own comes between the two, where a young-generation collection clears what the making left behind, so
/// the wake-up does not start one and neither frame also carries the collection.</item>
/// </list>
/// <para>An unload takes <see cref="UnloadFrames"/> frames; on its last frame every object of the scene
/// gets OnDisable and OnDestroy and the scene is forgotten, then the operation is done. Loads and unloads
/// requested together progress side by side: a caller that wants the old scene gone before the new one is
/// built waits for the unload to be done before asking for the load.</para>
/// </remarks>
public sealed class SceneManager : EngineSystem
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly List<SceneOperation> operations = new();
    private readonly List<Action<Scene>> activationHooks = new();

    public override FramePhase Phase => FramePhase.Scenes;

    /// <summary>Frames a load takes to reach 0.9 (at least 1). Read when a load is requested.</summary>
    public int LoadFrames { get; set; } = 10;

    /// <summary>Frames an unload takes (at least 1). Read when an unload is requested.</summary>
    public int UnloadFrames { get; set; } = 2;

    /// <summary>
    /// Whether a young-generation collection follows the making of each loaded scene, in the frame after it
    /// (in the window, where a collection in the frame the scene wakes is a visible hitch). Off by default:
    /// headless worlds keep the runtime's own timing and frame count.
    /// </summary>
    public bool CollectAfterMaking { get; set; }

    public Scene? ActiveScene => World.ActiveScene;

    /// <summary>Makes a scene known under <paramref name="name"/>; <paramref name="build"/> creates its objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!builders.TryAdd(name, build))
        {
            throw new ArgumentException($"a scene named '{name}' is already registered", nameof(name));
        }
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Adds a call made for every scene as it activates: after its builder, before it runs. Hooks run in the
    /// order they were added.
    /// </summary>
    public void AddActivationHook(Action<Scene> hook) => activationHooks.Add(hook);

    public void RemoveActivationHook(Action<Scene> hook) => activationHooks.Remove(hook);

    /// <summary>
    /// Starts loading the scene next to those already loaded. A name that was never registered gives an
    /// operation that never finishes, and one error in the log.
    /// </summary>
    public SceneOperation LoadSceneAsync(string name)
    {
        var operation = new SceneOperation(name, isLoad: true, LoadFrames);
        if (!builders.ContainsKey(name))
        {
            operation.HasFailed = true;
            World.Log.Error($"Cannot load scene '{name}': no scene of that name is registered");
            return operation;
        }
        operations.Add(operation);
        return operation;
    }

    /// <summary>
    /// Starts unloading a loaded scene. Asking again while it unloads gives the same operation; a scene that
    /// is not loaded gives an operation that is already done.
    /// </summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        for (var i = 0; i < operations.Count; i++)
        {
            var pending = operations[i];
            if (!pending.IsLoad && pending.Scene == scene && !pending.IsDone)
            {
                return pending;
            }
        }
        var operation = new SceneOperation(scene.Name, isLoad: false, UnloadFrames) { Scene = scene };
        if (!IsLoaded(scene))
        {
            World.Log.Warning($"Scene '{scene.Name}' is not loaded; nothing to unload");
            operation.Progress = 1f;
            operation.IsDone = true;
            return operation;
        }
        operations.Add(operation);
        return operation;
    }

    /// <summary>
    /// Stops a load whose scene has not started running; it then never finishes (<see cref="SceneOperation.HasFailed"/>).
    /// A scene already made but not yet running is dropped unwoken, so none of its objects ever wake.
    /// False when the scene already runs (unload it instead) or the operation is not a load in progress.
    /// </summary>
    public bool CancelLoad(SceneOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!operation.IsLoad || operation.IsDone || operation.HasFailed || !operations.Contains(operation))
        {
            return false;
        }
        operation.HasFailed = true;
        if (operation.Scene is { } made)
        {
            operation.Scene = null;
            World.UnloadScene(made);
        }
        return true;
    }

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name) => World.GetScene(name);

    /// <summary>Makes a loaded scene the one new objects go to by default. False if it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!IsLoaded(scene))
        {
            return false;
        }
        World.ActiveScene = scene;
        return true;
    }

    public override void Step()
    {
        // Operations finished last frame leave now, so a caller polling IsDone saw them done for a frame.
        operations.RemoveAll(static o => o.IsDone || o.HasFailed);
        // Operations requested from inside this loop (by a builder or a hook) start advancing next frame.
        var count = operations.Count;
        for (var i = 0; i < count; i++)
        {
            var operation = operations[i];
            if (operation.IsDone || operation.HasFailed)
            {
                continue;
            }
            if (operation.IsLoad)
            {
                AdvanceLoad(operation);
            }
            else
            {
                AdvanceUnload(operation);
            }
        }
    }

    private bool IsLoaded(Scene scene)
    {
        if (!scene.IsLoaded || scene.World != World)
        {
            return false;
        }
        var scenes = World.Scenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return true;
            }
        }
        return false;
    }

    private void AdvanceLoad(SceneOperation operation)
    {
        if (operation.FramesElapsed < operation.Frames)
        {
            operation.FramesElapsed++;
            operation.Progress = operation.FramesElapsed == operation.Frames
                ? SceneOperation.HeldProgress
                : SceneOperation.HeldProgress * operation.FramesElapsed / operation.Frames;
        }
        if (operation.FramesElapsed < operation.Frames || !operation.AllowSceneActivation)
        {
            return;
        }
        if (operation.Scene == null)
        {
            Make(operation);
        }
        else if (operation.CollectBeforeRunning)
        {
            // Only the young generation: what survives it is mostly the new scene, which stays anyway.
            operation.CollectBeforeRunning = false;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
        else
        {
            operation.Scene.Run();
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }

    private void Make(SceneOperation operation)
    {
        var scene = World.CreateScene(operation.SceneName, running: false);
        operation.Scene = scene;
        try
        {
            builders[operation.SceneName](scene);
            for (var i = 0; i < activationHooks.Count; i++)
            {
                activationHooks[i](scene);
            }
        }
        catch (Exception e)
        {
            // A half-built scene never runs: drop it, so nothing in it wakes with missing references.
            operation.HasFailed = true;
            operation.Scene = null;
            World.UnloadScene(scene);
            if (World.RethrowComponentExceptions)
            {
                throw;
            }
            World.Log.Error($"Scene '{operation.SceneName}' failed to activate and was dropped: {e}");
            return;
        }
        operation.CollectBeforeRunning = CollectAfterMaking;
    }

    private void AdvanceUnload(SceneOperation operation)
    {
        operation.FramesElapsed++;
        if (operation.FramesElapsed < operation.Frames)
        {
            operation.Progress = (float)operation.FramesElapsed / operation.Frames;
            return;
        }
        World.UnloadScene(operation.Scene!);
        operation.Progress = 1f;
        operation.IsDone = true;
    }
}
