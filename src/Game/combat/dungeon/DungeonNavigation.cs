using Delvehold.Engine.Core;
using Delvehold.Engine.Navigation;

namespace CodeBase.DungeonCode;

/// <summary>
/// Bakes the scene's navigation mesh from the layout's floors and obstacles the moment the layout wakes.
/// It sits first on the layout's root, so the mesh exists before the enemies are spawned onto it.
/// </summary>
public sealed class DungeonNavigation : Component
{
    public NavBakeSettings settings = NavBakeSettings.Default;

    public NavMesh? Mesh { get; private set; }

    protected override void Awake() => Mesh = World.GetSystem<NavigationSystem>().Bake(GameObject.Scene, settings);
}
