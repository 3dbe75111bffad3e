namespace Delvehold.Engine.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}
