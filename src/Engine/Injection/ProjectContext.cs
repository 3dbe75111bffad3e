using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Injection;

/// <summary>
/// The game-wide side of injection: the game-wide container, the scene its objects live in for the whole
/// run, and the hook that wires every scene the <see cref="SceneManager"/> activates.
/// </summary>
/// <remarks>
/// <para>Start-up, in order:</para>
/// <list type="number">
/// <item><see cref="Install"/> builds the game-wide template held, injects and runs each of its
/// <see cref="Installer"/>s in hierarchy order (each may create objects through the container; those wake
/// as they are created, because the game-wide scene runs), then injects the template's other components
/// and lets it wake. It runs once per world.</item>
/// <item>Each scene the scene manager activates, after its builder and before it runs: the scene gets a
/// child container (kept in <see cref="Scene.Context"/>); each of its installers, active or not, in
/// hierarchy order, is injected and runs; then every other component of the scene is injected, in
/// hierarchy order (objects the installers made through the container already were, and are skipped).
/// Only then does the scene run, so every Construct comes before every Awake and OnEnable of the scene.</item>
/// <item>When a scene unloads, its container and everything registered in it go with it.</item>
/// </list>
/// </remarks>
public sealed class ProjectContext : EngineSystem
{
    public const string SceneName = "ProjectContext";

    private DiContainer? container;
    private Scene? scene;

    public override FramePhase Phase => FramePhase.Scenes;

    public DiContainer Container => container ?? throw new InvalidOperationException("ProjectContext is not attached to a world");

    /// <summary>The scene that holds the game-wide objects; it runs from the start and is never unloaded by the game.</summary>
    public Scene Scene => scene ?? throw new InvalidOperationException("ProjectContext is not attached to a world");

    public bool IsInstalled { get; private set; }

    /// <summary>Runs the game-wide installers on a fresh object built from <paramref name="template"/>; returns that object.</summary>
    public GameObject Install(Template template)
    {
        if (IsInstalled)
        {
            throw new InvalidOperationException("the game-wide installers have already run");
        }
        IsInstalled = true;
        var root = template.BuildHeld(Scene, Vector3.Zero, Quaternion.Identity, null);
        var installers = new List<Installer>();
        root.GetComponentsInChildren(installers, includeInactive: true);
        RunInstallers(installers, Container);
        Container.InjectGameObject(root);
        root.ReleaseHold();
        return root;
    }

    /// <summary>The scene's container, made (as a child of the game-wide one) if the scene has none yet.</summary>
    public DiContainer ContainerFor(Scene target)
    {
        if (target.Context is DiContainer existing)
        {
            return existing;
        }
        if (target.Context != null)
        {
            throw new InvalidOperationException($"scene '{target.Name}' already keeps a {target.Context.GetType().Name} in its context");
        }
        var child = Container.CreateChild(target);
        target.Context = child;
        return child;
    }

    /// <summary>
    /// Runs a scene's installers and injects its components. The scene manager calls this for every scene
    /// it activates; call it directly only for a scene made by hand that is not running yet.
    /// </summary>
    public void InstallScene(Scene target)
    {
        var sceneContainer = ContainerFor(target);
        var installers = new List<Installer>();
        target.FindComponents(installers, includeInactive: true);
        RunInstallers(installers, sceneContainer);
        sceneContainer.InjectScene(target);
    }

    /// <summary>Nothing happens per frame; being a system gives each world exactly one game-wide context.</summary>
    public override void Step()
    {
    }

    protected override void OnAttached()
    {
        // The game-wide scene must not become the default scene for new objects just by being first.
        var previousActive = World.ActiveScene;
        scene = World.CreateScene(SceneName);
        World.ActiveScene = previousActive;
        container = new DiContainer(World, scene);
        scene.Context = container;
        World.GetSystem<SceneManager>().AddActivationHook(InstallScene);
    }

    private static void RunInstallers(List<Installer> installers, DiContainer target)
    {
        for (var i = 0; i < installers.Count; i++)
        {
            target.Inject(installers[i]);
            installers[i].InstallBindings(target);
        }
    }
}
