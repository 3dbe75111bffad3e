using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Input;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Core;

/// <summary>
/// The root of the engine: the loaded scenes, the clocks, input, the log, the routines and timers, and the
/// systems (physics, tweens, animation, …). A backend or a test calls <see cref="Step"/> once per frame;
/// nothing in the engine runs on its own.
/// </summary>
public sealed class EngineWorld
{
    private readonly List<Scene> scenes = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private readonly List<EngineSystem>[] systemsByPhase;
    private readonly List<Component?> frameComponents = new();
    private readonly List<Component> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private Component[] startBuffer = new Component[64];
    private int removedFrameSlots;

    public EngineWorld(int seed = 0)
    {
        Seed = seed;
        Random = new Random(seed);
        Log.SetFrameSource(() => Time.FrameCount);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        systemsByPhase = new List<EngineSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systemsByPhase.Length; i++)
        {
            systemsByPhase[i] = new List<EngineSystem>();
        }
    }

    public int Seed { get; }

    /// <summary>The world's one random source, seeded, so headless runs repeat exactly.</summary>
    public Random Random { get; }

    public GameTime Time { get; } = new();

    public Screen Screen { get; } = new();

    public ApplicationInfo Application { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; } = new();

    public RoutineScheduler Routines { get; }

    public TimerScheduler Timers { get; }

    /// <summary>
    /// When true an exception thrown by a component's lifecycle call propagates (tests want this); when
    /// false it is written to the log as an error and the frame goes on (a player wants this). Guarded calls
    /// catch through a filter on this, so a fault let through keeps its stack and stops a debugger where it
    /// was thrown.
    /// </summary>
    public bool RethrowComponentExceptions { get; set; }

    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>The scene new objects belong to when nobody says otherwise; set by the scene loader.</summary>
    public Scene? ActiveScene { get; set; }

    public bool IsPaused { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>Makes an empty scene. A running scene wakes its objects as they are created.</summary>
    public Scene CreateScene(string name, bool running = true)
    {
        var scene = new Scene(this, name);
        scenes.Add(scene);
        ActiveScene ??= scene;
        if (running)
        {
            scene.Run();
        }
        return scene;
    }

    public Scene? GetScene(string name)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == name)
            {
                return scenes[i];
            }
        }
        return null;
    }

    /// <summary>Destroys every object of the scene now and forgets it.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scenes.Remove(scene))
        {
            return;
        }
        scene.UnloadNow();
        if (ActiveScene == scene)
        {
            ActiveScene = scenes.Count > 0 ? scenes[0] : null;
        }
    }

    /// <summary>The world's instance of a system, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var system = new T();
        AddSystem(system);
        return system;
    }

    /// <summary>Adds a system made by the caller, for systems that need constructor arguments.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (!systemsByType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"the world already has a {system.GetType().Name}");
        }
        var list = systemsByPhase[(int)system.Phase];
        var index = list.FindIndex(s => s.OrderInPhase > system.OrderInPhase);
        list.Insert(index < 0 ? list.Count : index, system);
        system.Attach(this);
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : EngineSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var found))
        {
            system = (T)found;
            return true;
        }
        system = null!;
        return false;
    }

    /// <summary>Destroys an object, its children and their components at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.MarkDestroyed();
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.MarkDestroyed();
        componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// Runs one frame. The order below is the engine's contract; each step says why it stands where it does.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsShutDown)
        {
            return;
        }
        // Clocks first, so every step of the frame sees the same times.
        Time.Advance(realDeltaSeconds);
        // Interface hit testing and the joystick read the pointer before any game code asks where it is.
        RunSystems(FramePhase.Input);
        // Scene loads progress here, so a newly activated scene's objects start in this same frame.
        RunSystems(FramePhase.Scenes);
        // Components enabled since the last frame get Start before anybody's Update.
        RunStarts();
        // Triggers report before Update, so Update sees this frame's zone entries and hits.
        RunSystems(FramePhase.Physics);
        RunUpdates(late: false);
        // Routines and timers resume after Update, so a routine sees the state Update left.
        Routines.Tick();
        Timers.Tick();
        // Tweens, navigation agents and animators move things after game code has set their goals.
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Navigation);
        RunSystems(FramePhase.Animation);
        // LateUpdate sees final poses (follow logic, bars that sit above heads).
        RunUpdates(late: true);
        // Cameras follow last, then effects and sound play from where things ended up.
        RunSystems(FramePhase.Cameras);
        RunSystems(FramePhase.Effects);
        RunSystems(FramePhase.Audio);
        // Destruction is deferred to here, so nothing above ever iterates a half-removed object.
        FlushDestroys();
        CompactFrameList();
    }

    /// <summary>Tells every woken component that the application was paused (focus lost, minimised) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        ForEachAwakeComponent(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every woken component that the application is quitting. Happens once.</summary>
    public void NotifyQuit()
    {
        if (IsShutDown)
        {
            return;
        }
        ForEachAwakeComponent(c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>Unloads every scene and shuts the systems down; the world does nothing afterwards.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        FlushDestroys();
        for (var i = scenes.Count - 1; i >= 0; i--)
        {
            UnloadScene(scenes[i]);
        }
        foreach (var list in systemsByPhase)
        {
            foreach (var system in list)
            {
                system.Shutdown();
            }
        }
        IsShutDown = true;
    }

    internal void AddToFrameLists(Component component)
    {
        if (component.UpdateSlot < 0)
        {
            component.UpdateSlot = frameComponents.Count;
            frameComponents.Add(component);
        }
        if (!component.IsStarted && !component.StartQueued)
        {
            component.StartQueued = true;
            startQueue.Add(component);
        }
    }

    internal void RemoveFromFrameLists(Component component)
    {
        if (component.UpdateSlot >= 0)
        {
            frameComponents[component.UpdateSlot] = null;
            component.UpdateSlot = -1;
            removedFrameSlots++;
        }
    }

    /// <summary>
    /// Runs a lifecycle call on a component, logging (or rethrowing) what it throws. The call takes the
    /// component, so callers pass one cached delegate instead of making one per component each time an
    /// object is switched on or off.
    /// </summary>
    internal void Guard(Component component, Action<Component> call, string what)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (!RethrowComponentExceptions)
        {
            Log.Error($"{component.GetType().Name}.{what} on '{SafeName(component)}' failed: {e}");
        }
    }

    /// <summary>Runs a lifecycle call, logging (or rethrowing) what it throws.</summary>
    internal void Guard(Component component, Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e) when (!RethrowComponentExceptions)
        {
            Log.Error($"{component.GetType().Name}.{what} on '{SafeName(component)}' failed: {e}");
        }
    }

    private static string SafeName(Component component)
    {
        try
        {
            return component.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systemsByPhase[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Step();
            }
            catch (Exception e) when (!RethrowComponentExceptions)
            {
                Log.Error($"{list[i].GetType().Name} failed in {phase}: {e}");
            }
        }
    }

    private void RunStarts()
    {
        var count = startQueue.Count;
        if (count == 0)
        {
            return;
        }
        if (startBuffer.Length < count)
        {
            startBuffer = new Component[Math.Max(count, startBuffer.Length * 2)];
        }
        startQueue.CopyTo(startBuffer);
        startQueue.Clear();
        for (var i = 0; i < count; i++)
        {
            var component = startBuffer[i];
            startBuffer[i] = null!;
            component.StartQueued = false;
            if (component.IsStarted || !component.IsActiveAndEnabled)
            {
                // Disabled before it could start: it starts when it is enabled again.
                continue;
            }
            try
            {
                component.RunStart();
            }
            catch (Exception e) when (!RethrowComponentExceptions)
            {
                Log.Error($"{component.GetType().Name}.Start on '{SafeName(component)}' failed: {e}");
            }
        }
    }

    private void RunUpdates(bool late)
    {
        // Components enabled during this loop are appended past `count` and wait for their Start next frame.
        var count = frameComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var component = frameComponents[i];
            if (component == null || !component.IsStarted || !component.IsActiveAndEnabled || component.GameObject.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (late)
                {
                    component.LateUpdate();
                }
                else
                {
                    component.Update();
                }
            }
            catch (Exception e) when (!RethrowComponentExceptions)
            {
                Log.Error($"{component.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{SafeName(component)}' failed: {e}");
            }
        }
    }

    private void FlushDestroys()
    {
        // OnDestroy may destroy more; keep going until nothing is left.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            while (componentDestroyQueue.Count > 0)
            {
                var component = componentDestroyQueue[^1];
                componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
                Guard(component, static c => c.RunDestroy(), "OnDestroy");
                component.GameObject.RemoveComponent(component);
            }
            while (destroyQueue.Count > 0)
            {
                var obj = destroyQueue[^1];
                destroyQueue.RemoveAt(destroyQueue.Count - 1);
                obj.RunDestroy();
            }
        }
    }

    private void CompactFrameList()
    {
        if (removedFrameSlots < 64 || removedFrameSlots * 4 < frameComponents.Count)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < frameComponents.Count; read++)
        {
            var component = frameComponents[read];
            if (component == null)
            {
                continue;
            }
            component.UpdateSlot = write;
            frameComponents[write++] = component;
        }
        frameComponents.RemoveRange(write, frameComponents.Count - write);
        removedFrameSlots = 0;
    }

    private void ForEachAwakeComponent(Action<Component> call, string what)
    {
        var all = new List<Component>();
        foreach (var scene in scenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }
        }
        foreach (var component in all)
        {
            if (component.IsAwake && !component.IsDestroyed)
            {
                Guard(component, () => call(component), what);
            }
        }
    }
}
