using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.DungeonCode;

/// <summary>
/// Bakes the scene's navigation mesh from the layout's floors and obstacles, ready the moment the layout
/// wakes. It sits first on the layout's root, so the mesh exists before the enemies are spawned onto it.
/// </summary>
public sealed class DungeonNavigation : Component
{
    public NavBakeSettings settings = NavBakeSettings.Default;

    private NavBake? early;

    public NavMesh? Mesh { get; private set; }

    // A layout made with a scene that does not run yet has all its floors and obstacles in place a frame
    // before it wakes: the bake starts here and works beside that frame, so the wake-up only takes it.
    private void Construct()
    {
        if (!GameObject.Scene.IsRunning)
        {
            early = World.GetSystem<NavigationSystem>().BeginBake(GameObject.Scene, settings);
        }
    }

    protected override void Awake()
    {
        var navigation = World.GetSystem<NavigationSystem>();
        var bake = early;
        early = null;
        Mesh = bake != null ? navigation.FinishBake(bake) : navigation.Bake(GameObject.Scene, settings);
    }
}
