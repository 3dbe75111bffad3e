using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// Marks something agents walk around: its footprint on the floor, widened by the agent radius, is cut out
/// of the mesh when the scene is baked. Sizes are in the object's local space and follow its scale and turn.
/// Only obstacles that are enabled on active objects count.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Box;

    public Vector3 Center { get; set; }

    /// <summary>The box's size (for <see cref="NavObstacleShape.Box"/>).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The cylinder's radius (for <see cref="NavObstacleShape.Cylinder"/>), scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get; set; } = 0.5f;
}
