using System.Numerics;

namespace Delvehold.Engine.Navigation;

/// <summary>
/// A path over the mesh as its corners, from the start point to the goal. Keep one and pass it to
/// <see cref="NavigationSystem.CalculatePath"/> again and again: it reuses its storage.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = new(16);

    /// <summary>The start point, every turn, and the goal; empty when no path was found.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>Length along the corners, in world units, measured on the floor plane.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                length += NavMesh.FlatDistance(corners[i - 1], corners[i]);
            }
            return length;
        }
    }

    public void Clear() => corners.Clear();

    internal void Add(Vector3 corner) => corners.Add(corner);

    internal void SetLast(Vector3 corner) => corners[^1] = corner;

    internal void Set(int index, Vector3 corner) => corners[index] = corner;

    internal void RemoveAt(int index) => corners.RemoveAt(index);
}
