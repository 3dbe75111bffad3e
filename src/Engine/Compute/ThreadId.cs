namespace Delvehold.Engine.Compute;

/// <summary>
/// The ids a GPU gives one thread of a dispatch: its position in the whole dispatch (X, Y, Z), its group, its
/// position inside the group, and that position flattened. None of them is ever negative.
/// </summary>
public readonly record struct ThreadId(
    int X, int Y, int Z,
    int GroupX, int GroupY, int GroupZ,
    int GroupThreadX, int GroupThreadY, int GroupThreadZ,
    int GroupIndex);
