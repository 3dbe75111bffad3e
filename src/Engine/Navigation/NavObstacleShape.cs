namespace Delvehold.Engine.Navigation;

public enum NavObstacleShape
{
    /// <summary>A box of <see cref="NavObstacle.Size"/>, turned with its object.</summary>
    Box,

    /// <summary>An upright cylinder of <see cref="NavObstacle.Radius"/>.</summary>
    Cylinder,
}
