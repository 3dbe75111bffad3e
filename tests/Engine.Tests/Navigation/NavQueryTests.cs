using System.Numerics;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

public class NavQueryTests
{
    private readonly TestWorld test = new();
    private readonly NavLevel level;

    public NavQueryTests()
    {
        level = new NavLevel(test);
        level.RoomWithWall();
    }

    [Theory]
    // Into the wall (its mesh border at x = -1), out past the floor's edge (border at z = 9.5), and diagonally
    // into the wall's side.
    [InlineData(-5f, 0f, 5f, 0f, -1f, 0f, -1f, 0f, 4f)]
    [InlineData(-5f, 0f, -5f, 15f, -5f, 9.5f, 0f, -1f, 9.5f)]
    [InlineData(-4f, -2f, 2f, 1f, -1f, -0.5f, -1f, 0f, 3.354f)]
    public void RayStopsAtTheMeshBorderAndReportsWhere(float fromX, float fromZ, float toX, float toZ,
        float hitX, float hitZ, float normalX, float normalZ, float distance)
    {
        var from = new Vector3(fromX, 0f, fromZ);
        Assert.True(level.Navigation.Raycast(from, new Vector3(toX, 0f, toZ), out var hit));
        Assert.True(hit.Hit);
        // The border is made of cell edges: within a cell of the exact clearance line.
        Assert.InRange(hit.Position.X, hitX - 0.26f, hitX + 0.26f);
        Assert.InRange(hit.Position.Z, hitZ - 0.26f, hitZ + 0.26f);
        Assert.Equal(new Vector3(normalX, 0f, normalZ), hit.Normal);
        Assert.Equal(distance, hit.Distance, 0.3f);
        // On the line, and on the mesh, so a follow-up query finds it there.
        var direction = Vector3.Normalize(new Vector3(toX - fromX, 0f, toZ - fromZ));
        Assert.Equal(0f, Vector3.Cross(direction, hit.Position - from).Length(), 3);
        Assert.True(level.Navigation.SamplePosition(hit.Position, 0.01f, out var onMesh));
        Assert.Equal(hit.Position, onMesh.Position);
    }

    [Fact]
    public void RayThatStaysOnTheMeshHitsNothingAndEndsAtItsTarget()
    {
        var to = new Vector3(5f, 0f, -6f);
        Assert.False(level.Navigation.Raycast(new Vector3(-5f, 0f, -6f), to, out var hit));
        Assert.False(hit.Hit);
        Assert.Equal(to, hit.Position);
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void RayFromOffTheMeshIsCutAtItsStart()
    {
        var from = new Vector3(-0.8f, 0f, 0f);
        Assert.True(level.Navigation.Raycast(from, new Vector3(-5f, 0f, 0f), out var hit));
        Assert.Equal(from, hit.Position);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void RayThroughADiagonalPinchBetweenTwoBlockedCellsIsCut()
    {
        // Two pillars whose clearances touch corner to corner leave no walkable gap a line could slip through.
        var mesh = level.Navigation.GetMesh(test.Scene)!;
        Assert.True(mesh.IsClear(new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f)));
        Assert.False(mesh.IsClear(new Vector3(-5f, 0f, 3f), new Vector3(5f, 0f, 3.01f)));
    }

    [Theory]
    // On the mesh: the point itself. In the wall's clearance: the border, 0.2 away. Past the floor edge: the
    // border, 1.5 away, found only within a large enough distance. Above the floor: measured in 3D.
    [InlineData(-5f, 0f, 0f, 0.1f, true, -5f, 0f, 0f)]
    [InlineData(-0.8f, 0f, 0f, 0.5f, true, -1f, 0f, 0.2f)]
    [InlineData(-0.8f, 0f, 0f, 0.1f, false, 0f, 0f, 0f)]
    [InlineData(-5f, 0f, 11f, 1f, false, 0f, 0f, 0f)]
    [InlineData(-5f, 0f, 11f, 2f, true, -5f, 9.5f, 1.5f)]
    [InlineData(-5f, 1f, 0f, 0.5f, false, 0f, 0f, 0f)]
    [InlineData(-5f, 1f, 0f, 1.5f, true, -5f, 0f, 1f)]
    public void NearestPointIsFoundWithinItsDistanceAndNotBeyond(float x, float y, float z, float maxDistance,
        bool found, float expectedX, float expectedZ, float expectedDistance)
    {
        Assert.Equal(found, level.Navigation.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));
        Assert.Equal(found, hit.Hit);
        if (!found)
        {
            return;
        }
        Assert.Equal(expectedX, hit.Position.X, 0.01f);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Equal(expectedZ, hit.Position.Z, 0.01f);
        Assert.Equal(expectedDistance, hit.Distance, 0.01f);
    }
}
