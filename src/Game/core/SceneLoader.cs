using System.Collections;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace CodeBase.CommonCode;

/// <summary>
/// The one service that changes scenes. Every load except the first unloads the active playable scene
/// first, then loads the new one additively next to the start scene, with game time frozen until the
/// load reaches 90 %.
/// </summary>
public sealed class SceneLoader : Component
{
    public float startingDelay = 0.5f;

    private RoutineHandle loadingCoroutine;
    private SceneOperation? sceneAO;
    private WaitForSeconds? startWait;
    private SceneManager? sceneManager;
    // The load of a stopped routine, which goes on by itself; the next routine cancels or unloads it.
    private SceneOperation? abandonedLoad;

    /// <summary>A load begins, with the scene to be loaded.</summary>
    public event Action<SceneType>? StartSceneLoadingAction;

    /// <summary>The loaded scene is active and one frame has passed.</summary>
    public event Action<SceneType>? FinishSceneLoadingAction;

    /// <summary>The scene of the last load that was begun.</summary>
    public SceneType CurrentScene { get; private set; }

    public float LoadingProgress => sceneAO?.Progress ?? 0f;

    public bool IsLoading => loadingCoroutine.IsRunning;

    private SceneManager Scenes => sceneManager ??= World.GetSystem<SceneManager>();

    /// <summary>Loads the base; without <paramref name="_needUnload"/> nothing is unloaded (the first load).</summary>
    public void LoadBase(bool _needUnload) => StartLoad(SceneType.PlayerBase, _needUnload);

    /// <summary>Loads the dungeon, unloading the base first.</summary>
    public void LoadDungeon() => StartLoad(SceneType.Dungeon, true);

    private void StartLoad(SceneType scene, bool unloadFirst)
    {
        if (loadingCoroutine.IsRunning)
        {
            StopRoutine(loadingCoroutine);
            // The stopped load may have frozen game time; the new one's start delay runs on game time.
            Time.TimeScale = 1f;
            if (sceneAO is { IsLoad: true, HasFailed: false } stopped && !(stopped.IsDone && stopped.Scene == Scenes.ActiveScene))
            {
                abandonedLoad = stopped;
            }
            sceneAO = null;
        }
        loadingCoroutine = StartRoutine(LoadRoutine(scene, unloadFirst));
    }

    private IEnumerator LoadRoutine(SceneType scene, bool unloadFirst)
    {
        CurrentScene = scene;
        StartSceneLoadingAction?.Invoke(scene);

        startWait ??= new WaitForSeconds(startingDelay);
        startWait.Seconds = startingDelay;
        yield return startWait;

        if (abandonedLoad != null)
        {
            // A stopped load may already have made its scene (with its own hero) or still make it:
            // only one playable scene may ever run, so it goes before anything else is loaded.
            // The field is cleared only once that is done, so a routine stopped meanwhile hands it on.
            var abandoned = abandonedLoad;
            if (!Scenes.CancelLoad(abandoned))
            {
                while (!abandoned.IsDone && !abandoned.HasFailed)
                {
                    yield return null;
                }
                if (abandoned.Scene is { IsLoaded: true } made)
                {
                    sceneAO = Scenes.UnloadSceneAsync(made);
                    while (!sceneAO.IsDone)
                    {
                        yield return null;
                    }
                }
            }
            abandonedLoad = null;
        }

        if (unloadFirst)
        {
            var active = Scenes.ActiveScene;
            if (active != null && active != GameObject.Scene)
            {
                sceneAO = Scenes.UnloadSceneAsync(active);
                while (!sceneAO.IsDone)
                {
                    yield return null;
                }
            }
        }

        var name = scene.ToString();
        sceneAO = Scenes.LoadSceneAsync(name);
        sceneAO.AllowSceneActivation = false;
        Time.TimeScale = 0f;
        while (true)
        {
            if (sceneAO.IsDone)
            {
                var loaded = Scenes.GetSceneByName(name);
                if (loaded != null)
                {
                    Scenes.SetActiveScene(loaded);
                }
                yield return null;
                break;
            }
            if (sceneAO.Progress >= SceneOperation.HeldProgress)
            {
                sceneAO.AllowSceneActivation = true;
                Time.TimeScale = 1f;
            }
            yield return null;
        }

        FinishSceneLoadingAction?.Invoke(scene);
        loadingCoroutine = RoutineHandle.None;
    }
}
