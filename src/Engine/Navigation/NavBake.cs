using System.Runtime.ExceptionServices;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// A bake begun with <see cref="NavigationSystem.BeginBake"/>: the floors and obstacles were read when it
/// began, and their grid is worked out on a pool thread until <see cref="NavigationSystem.FinishBake"/>
/// takes the mesh.
/// </summary>
public sealed class NavBake
{
    private readonly Task<NavMesh>? building;
    private readonly ExceptionDispatchInfo? failure;

    internal NavBake(Scene scene, Task<NavMesh> building)
    {
        Scene = scene;
        this.building = building;
    }

    internal NavBake(Scene scene, ExceptionDispatchInfo failure)
    {
        Scene = scene;
        this.failure = failure;
    }

    public Scene Scene { get; }

    /// <summary>True once <see cref="NavigationSystem.FinishBake"/> has taken it.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>Waits for the mesh; what the bake threw (here or on its thread) is thrown again as it was.</summary>
    internal NavMesh Take()
    {
        failure?.Throw();
        return building!.GetAwaiter().GetResult();
    }
}
