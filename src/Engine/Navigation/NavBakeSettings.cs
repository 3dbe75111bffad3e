namespace Delvehold.Engine.Navigation;

/// <summary>
/// How a navigation mesh is baked: the size of its square cells and the clearance kept from walls, obstacles
/// and floor edges, so that an agent of this radius standing anywhere on the mesh touches nothing.
/// </summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of one mesh cell in world units. Smaller cells follow obstacles more closely and cost more.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Clearance carved around every obstacle and in from every floor edge.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>A bake that would need more cells than this fails instead of eating the memory.</summary>
    public int MaxCells { get; init; } = 1_000_000;

    public static NavBakeSettings Default { get; } = new();

    internal void Validate()
    {
        if (!(CellSize >= 0.01f) || float.IsInfinity(CellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "cell size must be at least 0.01");
        }
        if (!(AgentRadius >= 0f) || float.IsInfinity(AgentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "agent radius must be 0 or more");
        }
        if (MaxCells < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxCells), MaxCells, "the cell limit must be positive");
        }
    }
}
