using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a <see cref="Transform"/> and components. Objects are made
/// with <see cref="Scene.CreateObject"/>, <see cref="CreateChild"/> or from a <see cref="Template"/>, and
/// removed with <see cref="EngineWorld.Destroy(GameObject)"/> at the end of the frame.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int holdCount;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        World = scene.World;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The layer number, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public EngineWorld World { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, in a running scene, and not being built.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Makes a child object at the parent's position with no local rotation.</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, Scene);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed object '{Name}'");
        }
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy)
        {
            World.Guard(component, static c => c.OnObjectActivated(), "Awake/OnEnable");
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && holdCount == 0)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first component of the type on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Turns the object on or off; components below it are enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Holds back the lifecycle of this object and everything below it until <see cref="ReleaseHold"/>:
    /// used while a template is built and its references are injected, so no component wakes half-made.
    /// </summary>
    public void Hold()
    {
        holdCount++;
        RefreshActive();
    }

    public void ReleaseHold()
    {
        if (holdCount == 0)
        {
            throw new InvalidOperationException($"'{Name}' is not held");
        }
        holdCount--;
        RefreshActive();
    }

    public bool IsHeld => holdCount > 0 || (Transform.Parent?.GameObject.IsHeld ?? false);

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        if (oldParent == null)
        {
            Scene.RemoveRoot(this);
        }
        if (newParent == null)
        {
            Scene.AddRoot(this);
        }
        else if (newParent.GameObject.Scene != Scene)
        {
            SetSceneRecursive(newParent.GameObject.Scene);
        }
        RefreshActive();
    }

    /// <summary>Moves a root object to another scene.</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null || scene == Scene)
        {
            return;
        }
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        Scene.AddRoot(this);
        RefreshActive();
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
        }
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var shouldBeActive = activeSelf && !IsDestroyed && holdCount == 0 &&
                             (parent == null ? Scene.IsRunning : parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = shouldBeActive;
        // Components wake and enable parent first, then children; a component added meanwhile wakes on its own.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (shouldBeActive != ActiveInHierarchy)
            {
                // A component switched the object again from its own call; that change has done the rest.
                return;
            }
            if (shouldBeActive)
            {
                World.Guard(component, static c => c.OnObjectActivated(), "Awake/OnEnable");
            }
            else
            {
                World.Guard(component, static c => c.OnObjectDeactivated(), "OnDisable");
            }
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActive();
        }
    }

    /// <summary>Marks this object, its components and its children destroyed; the lifecycle calls follow at the flush.</summary>
    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MarkDestroyed();
        }
    }

    /// <summary>Runs OnDisable and OnDestroy below this object and takes it out of its scene.</summary>
    internal void RunDestroy()
    {
        // Deactivate first so every enabled component gets OnDisable before any OnDestroy.
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            DeactivateTree(this);
        }
        DestroyTree(this);
        var parent = Transform.Parent;
        if (parent != null)
        {
            parent.RemoveChildInternal(Transform);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    private static void DeactivateTree(GameObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            var component = obj.components[i];
            obj.World.Guard(component, static c => c.OnObjectDeactivated(), "OnDisable");
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            if (child.ActiveInHierarchy)
            {
                child.ActiveInHierarchy = false;
                DeactivateTree(child);
            }
        }
    }

    private static void DestroyTree(GameObject obj)
    {
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).GameObject);
        }
        for (var i = 0; i < obj.components.Count; i++)
        {
            var component = obj.components[i];
            component.MarkDestroyed();
            obj.World.Guard(component, static c => c.RunDestroy(), "OnDestroy");
        }
    }
}
