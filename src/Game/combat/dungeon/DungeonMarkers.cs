using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;

namespace CodeBase.DungeonCode;

/// <summary>
/// What a built layout offers to the systems that work over it: its walkable extent (where the fog's grid
/// lies), the walls that block sight, and where its chests and exit portal stand.
/// </summary>
public sealed class DungeonMarkers : Component
{
    /// <summary>The floor's extent in the layout's own space, walls included.</summary>
    public Bounds floorBounds;

    public readonly List<Transform> sightBlockers = new();
    public readonly List<Transform> chests = new();
    public Transform? exitPortal;
    public Transform? bossPoint;
}
