using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Injection;

/// <summary>
/// Holds the single shared instance of each registered type and hands them to components. There is one
/// game-wide container and one child per scene; a child sees its own registrations first, then the
/// game-wide ones, and never another scene's.
/// </summary>
/// <remarks>
/// <para>Injecting a component gives it, in this order: every field marked <see cref="InjectAttribute"/>,
/// then every method named <c>Construct</c> (public or not, any parameters), base class first. Each field
/// and parameter is resolved by its exact type among the registrations made so far; an interface or base
/// class resolves only if it was registered as that type. <see cref="DiContainer"/> itself always resolves,
/// to the container doing the injection. A missing registration throws an <see cref="InjectionException"/>
/// that names the component, the member and the missing type.</para>
/// <para>A component is resolved through its own scene's container when that scene has one (in
/// <see cref="Scene.Context"/>), otherwise through the container it was handed to. Each component is
/// injected at most once, so a scene injected after its installers made objects through the container does
/// not construct those objects twice.</para>
/// </remarks>
public sealed class DiContainer
{
    private static readonly object Injected = new();

    private readonly Dictionary<Type, object> instances = new();
    private readonly ConditionalWeakTable<object, object> injected = new();

    /// <summary>Makes a top-level container; objects it creates without a parent go to <paramref name="scene"/>, else to the active scene.</summary>
    public DiContainer(EngineWorld world, Scene? scene = null)
    {
        World = world;
        Scene = scene;
    }

    private DiContainer(DiContainer parent, Scene scene)
    {
        World = parent.World;
        Scene = scene;
        Parent = parent;
    }

    public EngineWorld World { get; }

    /// <summary>The scene objects made by <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/> go to when no parent is given.</summary>
    public Scene? Scene { get; }

    public DiContainer? Parent { get; }

    /// <summary>Makes a container for a scene that sees this container's registrations behind its own.</summary>
    public DiContainer CreateChild(Scene scene) => new(this, scene);

    /// <summary>Registers an existing object as the single shared instance of <typeparamref name="T"/>.</summary>
    public void RegisterInstance<T>(T instance) where T : class => RegisterInstance(typeof(T), instance);

    public void RegisterInstance(Type type, object instance)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(instance);
        if (!type.IsInstanceOfType(instance))
        {
            throw new ArgumentException($"{instance.GetType().Name} is not a {type.Name}", nameof(instance));
        }
        if (type == typeof(DiContainer))
        {
            throw new InjectionException("DiContainer resolves to the container itself and cannot be registered");
        }
        if (!instances.TryAdd(type, instance))
        {
            throw new InjectionException($"{type.Name} is already registered {Where()}");
        }
    }

    /// <summary>Whether <paramref name="type"/> resolves here (own registrations, then the parents').</summary>
    public bool IsRegistered(Type type) => TryResolve(type, out _);

    public bool TryResolve(Type type, out object instance)
    {
        if (type == typeof(DiContainer))
        {
            instance = this;
            return true;
        }
        for (var container = this; container != null; container = container.Parent)
        {
            if (container.instances.TryGetValue(type, out instance!))
            {
                return true;
            }
        }
        instance = null!;
        return false;
    }

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        if (TryResolve(type, out var instance))
        {
            return instance;
        }
        throw new InjectionException($"{type.Name} is not registered {Where()}");
    }

    /// <summary>
    /// Builds a template, injects every component of the new object tree, then lets it wake: every
    /// Construct has run before any Awake or OnEnable of the new objects. Without a parent the object goes
    /// to this container's scene, or the active scene.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scene ?? World.ActiveScene
            ?? throw new InvalidOperationException($"cannot create '{template.Name}': no parent, no scene and no active scene");
        var root = template.BuildHeld(scene, position, rotation, parent);
        try
        {
            InjectGameObject(root);
        }
        catch
        {
            // It never woke, so it goes without OnDestroy; a half-injected object must never run.
            World.Destroy(root);
            throw;
        }
        root.ReleaseHold();
        return root;
    }

    /// <summary>Creates the template at the parent's position and rotation, as its child.</summary>
    public GameObject Instantiate(Template template, Transform parent) =>
        Instantiate(template, parent.Position, parent.Rotation, parent);

    /// <summary>Injects every component of the object and its children, active or not, in hierarchy order.</summary>
    public void InjectGameObject(GameObject obj)
    {
        var components = new List<Component>();
        obj.GetComponentsInChildren(components, includeInactive: true);
        InjectAll(components);
    }

    /// <summary>
    /// Injects every component of a scene, active or not, in hierarchy order. Call it while the scene is
    /// not yet running, so every Construct comes before any Awake.
    /// </summary>
    public void InjectScene(Scene scene)
    {
        var components = new List<Component>();
        scene.FindComponents(components, includeInactive: true);
        InjectAll(components);
    }

    /// <summary>Gives one object its [Inject] fields and calls its Construct methods; nothing happens the second time.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var container = this;
        if (target is Component component)
        {
            if (component.IsDestroyed)
            {
                return;
            }
            if (component.GameObject.Scene.Context is DiContainer sceneContainer)
            {
                container = sceneContainer;
            }
        }
        container.InjectInto(target);
    }

    public override string ToString() => Parent == null ? "game-wide container" : $"container of scene '{Scene!.Name}'";

    private void InjectAll(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            Inject(components[i]);
        }
    }

    private void InjectInto(object target)
    {
        if (injected.TryGetValue(target, out _))
        {
            return;
        }
        var plan = InjectionPlan.For(target.GetType());
        if (plan.Fields.Length == 0 && plan.Methods.Length == 0)
        {
            return;
        }
        // Marked first, so a Construct that injects its own scene again does not come back here.
        injected.Add(target, Injected);
        try
        {
            foreach (var field in plan.Fields)
            {
                field.SetValue(target, ResolveFor(target, $"field '{field.Name}'", field.FieldType));
            }
            for (var m = 0; m < plan.Methods.Length; m++)
            {
                var types = plan.Parameters[m];
                var arguments = new object[types.Length];
                for (var p = 0; p < types.Length; p++)
                {
                    arguments[p] = ResolveFor(target, InjectionPlan.MethodName, types[p]);
                }
                plan.Methods[m].Invoke(target, BindingFlags.DoNotWrapExceptions, null, arguments, null);
            }
        }
        catch
        {
            injected.Remove(target);
            throw;
        }
    }

    private object ResolveFor(object target, string member, Type type)
    {
        if (TryResolve(type, out var instance))
        {
            return instance;
        }
        var owner = target is Component component ? $" (object '{component.GameObject.Name}')" : "";
        throw new InjectionException(
            $"Cannot build {target.GetType().Name}: {member} needs {type.Name}, which is not registered {Where()}{owner}");
    }

    /// <summary>"in scene 'Dungeon' or game-wide": where a lookup from this container searched.</summary>
    private string Where()
    {
        var parts = new List<string>();
        for (var container = this; container != null; container = container.Parent)
        {
            parts.Add(container.Parent == null ? "game-wide" : $"in scene '{container.Scene!.Name}'");
        }
        return string.Join(" or ", parts);
    }
}
