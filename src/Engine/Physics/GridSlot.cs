namespace Delvehold.Engine.Physics;

/// <summary>Where a collider sits in the spatial grid, so it can be moved or taken out without a search.</summary>
internal struct GridSlot
{
    public bool Binned;
    public bool Oversized;
    public int X0, Y0, Z0, X1, Y1, Z1;
    public int[] Nodes;
    public int NodeCount;
}
