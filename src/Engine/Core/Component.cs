using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Subclasses override the lifecycle calls they need.
/// </summary>
/// <remarks>
/// <para>The lifecycle, in the only order it ever runs:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time the component's object is active in the hierarchy
/// (at once when added to an active object; when its object, a parent or its scene becomes active
/// otherwise). Injected references (<c>Construct</c>) have already been given. Other objects may not have
/// woken yet. Runs even when the component is disabled.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/> and every later time the component is both
/// enabled and active in the hierarchy. Subscribe to events here.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/>, at the start of the frame's
/// update step after the component was first enabled (a component enabled during a frame starts in the
/// next frame). Every object created before it has woken.</item>
/// <item><see cref="Update"/>: every frame while enabled and active, after physics and before routines.</item>
/// <item><see cref="LateUpdate"/>: every frame while enabled and active, after tweens, navigation and
/// animation have moved things.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, its object or a parent is deactivated,
/// its scene unloads, or it is destroyed while enabled. Unsubscribe here.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it (or its object) was destroyed,
/// after <see cref="OnDisable"/>, only if it had woken.</item>
/// </list>
/// <para>Deactivating an object also stops the routines its components started and pauses their timers.
/// Trigger, pause and quit calls reach only components that have woken and are not destroyed.</para>
/// </remarks>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} has no object yet");

    public Transform Transform => GameObject.Transform;

    public EngineWorld World => GameObject.World;

    public GameTime Time => GameObject.World.Time;

    public Log Log => GameObject.World.Log;

    public string Name => GameObject.Name;

    public bool IsAwake { get; private set; }

    public bool IsStarted { get; internal set; }

    /// <summary>True between the destroy request and forever after.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component is on at all (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>Enabled, woken, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int RoutineCount { get; set; }

    internal bool StartQueued { get; set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application lost (true) or regained (false) focus, or was minimised and restored.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is about to close; the last chance to save.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds, under a name that can cancel it.</summary>
    public void Invoke(string name, Action action, float delay) => World.Timers.Start(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> game seconds and then every <paramref name="period"/>.</summary>
    public void InvokeRepeating(string name, Action action, float firstDelay, float period) =>
        World.Timers.Start(this, name, action, firstDelay, MathF.Max(period, 0f));

    public void CancelInvoke(string name) => World.Timers.Cancel(this, name);

    public void CancelInvoke() => World.Timers.CancelAll(this);

    public bool IsInvoking(string name) => World.Timers.IsRunning(this, name);

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Wakes the component if needed and enables it; called when its object becomes active in the hierarchy.</summary>
    internal void OnObjectActivated()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!IsAwake)
        {
            IsAwake = true;
            Awake();
            if (IsDestroyed || gameObject == null || !gameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (enabled)
        {
            RunEnable();
        }
    }

    internal void OnObjectDeactivated()
    {
        if (IsActiveAndEnabled)
        {
            RunDisable();
        }
        if (RoutineCount > 0)
        {
            World.Routines.StopAll(this);
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RunDestroy()
    {
        if (IsActiveAndEnabled)
        {
            RunDisable();
        }
        if (RoutineCount > 0)
        {
            World.Routines.StopAll(this);
        }
        World.Timers.CancelAll(this);
        if (IsAwake)
        {
            OnDestroy();
        }
    }

    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    private void RunEnable()
    {
        if (IsActiveAndEnabled)
        {
            return;
        }
        IsActiveAndEnabled = true;
        World.AddToFrameLists(this);
        OnEnable();
    }

    private void RunDisable()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        IsActiveAndEnabled = false;
        World.RemoveFromFrameLists(this);
        OnDisable();
    }
}
