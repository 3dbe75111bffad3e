namespace Delvehold.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress, advanced by the <see cref="SceneManager"/> once per frame. Callers
/// poll it (a routine checking <see cref="IsDone"/> each frame) rather than wait on it.
/// </summary>
public sealed class SceneOperation
{
    /// <summary>Where a load stops while <see cref="AllowSceneActivation"/> is false.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneOperation(string sceneName, bool isLoad, int frames)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Frames = Math.Max(1, frames);
    }

    public string SceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    /// <summary>
    /// 0 to 1. A load climbs to exactly <see cref="HeldProgress"/>, stays there until activation is allowed,
    /// and becomes 1 when the scene is running. An unload climbs to 1 as it finishes.
    /// </summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// While false, a load holds at <see cref="HeldProgress"/> and its scene is not made. Unloads ignore it.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>
    /// The loaded scene from the frame it is made (it runs, and the load is done, a frame later, or two with
    /// <see cref="SceneManager.CollectAfterMaking"/>), or the scene being unloaded.
    /// </summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when the operation can never finish (an unknown scene name, a builder that threw, a cancelled load).</summary>
    public bool HasFailed { get; internal set; }

    internal int Frames { get; }

    internal int FramesElapsed { get; set; }

    /// <summary>Set when the scene is made and a collection is to have a frame before it runs.</summary>
    internal bool CollectBeforeRunning { get; set; }

    public override string ToString() =>
        $"{(IsLoad ? "load" : "unload")} '{SceneName}' {Progress:0.##}{(IsDone ? " done" : "")}{(HasFailed ? " failed" : "")}";
}
