using Delvehold.Engine.Core;

namespace Delvehold.Engine.Scenes;

/// <summary>
/// A set of root objects loaded together and unloaded together. A scene that is not yet running (still
/// being built) holds its objects' lifecycle back; when it starts running, its objects wake and enable.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(EngineWorld world, string name)
    {
        World = world;
        Name = name;
    }

    public EngineWorld World { get; }

    public string Name { get; }

    /// <summary>Objects in the scene wake, enable and update only while it runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Anything a facility wants to keep per scene (the injection container of the scene, for example).</summary>
    public object? Context { get; set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"scene '{Name}' is unloaded; cannot create '{name}' in it");
        }
        var obj = new GameObject(name, this);
        roots.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            obj.RefreshActive();
        }
        return obj;
    }

    /// <summary>Moves a root object of another scene into this one.</summary>
    public void MoveObject(GameObject obj) => obj.MoveToScene(this);

    /// <summary>Every component of the type in the scene, active or not, appended in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = true) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Starts the scene: every active object in it wakes and enables, in hierarchy order.</summary>
    public void Run()
    {
        if (IsRunning || !IsLoaded)
        {
            return;
        }
        IsRunning = true;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshActive();
        }
    }

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    /// <summary>Destroys everything in the scene at once (disable, then destroy) and marks it unloaded.</summary>
    internal void UnloadNow()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            roots[i].MarkDestroyed();
        }
        while (roots.Count > 0)
        {
            roots[^1].RunDestroy();
        }
        IsRunning = false;
        IsLoaded = false;
    }
}
