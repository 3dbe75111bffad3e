using System.Numerics;
using Delvehold.Engine.Navigation;

namespace Delvehold.Engine.Tests.Navigation;

public class NavPathTests
{
    private const float Radius = 0.5f;
    private const float CellSize = 0.25f;

    private readonly TestWorld test = new();
    private readonly NavLevel level;
    private readonly NavPath path = new();

    public NavPathTests()
    {
        level = new NavLevel(test);
    }

    /// <summary>
    /// The true shortest walk from (-5, 0) to (5, 0) past the wall's top end keeping the radius from it:
    /// a tangent to the rounded corner at (-0.5, 4), round it, along the wall's end, round the other corner
    /// and a tangent down to the goal.
    /// </summary>
    private static float ShortestWalkPastWall()
    {
        var toCorner = new Vector2(4.5f, 4f);
        var d = toCorner.Length();
        var tangent = MathF.Sqrt(d * d - Radius * Radius);
        var heading = MathF.Atan2(toCorner.Y, toCorner.X) + MathF.Asin(Radius / d);
        return 2f * (tangent + Radius * heading) + 1f;
    }

    [Fact]
    public void PathGoesRoundTheWallWithClearanceAndNoLongerThanNeeded()
    {
        level.RoomWithWall();
        Assert.True(level.Navigation.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));

        var corners = path.Corners;
        Assert.Equal(new Vector3(-5f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(5f, 0f, 0f), corners[^1]);
        // Smoothed: the walk turns only at the wall's end, not at every cell.
        Assert.InRange(corners.Count, 3, 5);
        // Turns sit on cell centres clear of the wall, so a walk may run up to about a cell longer per turn.
        Assert.InRange(path.Length, ShortestWalkPastWall() - 0.1f, ShortestWalkPastWall() + 2f * CellSize);
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            for (var s = 0f; s <= 1f; s += 0.01f)
            {
                var point = Vector3.Lerp(a, b, s);
                // Lines between cell centres may graze a cell whose centre is clear: at most half a diagonal.
                Assert.True(NavLevel.DistanceToRect(point, -0.5f, -4f, 0.5f, 4f) >= Radius - CellSize * 0.71f, $"{point} is too close to the wall");
            }
        }
    }

    [Fact]
    public void PathThroughAZigzagHasOnlyClearLegsAndEveryTurnOnTheMesh()
    {
        level.Floor(0f, 0f, 20f, 20f);
        // Two walls from opposite sides force an S-shaped walk.
        level.Box(-3f, -2f, 1f, 16f);
        level.Box(3f, 2f, 1f, 16f);
        var mesh = level.Bake();
        Assert.True(level.Navigation.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), path));
        Assert.True(path.CornerCount >= 4);
        for (var i = 1; i < path.CornerCount; i++)
        {
            Assert.True(mesh.IsOnMesh(path.Corners[i]));
            Assert.True(mesh.IsClear(path.Corners[i - 1], path.Corners[i]));
        }
        // Through the gap above the first wall (z > 6) and below the second (z < -6).
        Assert.Contains(path.Corners, c => c.X < 0f && c.Z > 6f);
        Assert.Contains(path.Corners, c => c.X > 0f && c.Z < -6f);
    }

    [Fact]
    public void ClearLineGivesJustTheTwoEnds()
    {
        level.RoomWithWall();
        Assert.True(level.Navigation.CalculatePath(new Vector3(-5f, 0f, -6f), new Vector3(5f, 0f, -6f), path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(10f, path.Length, 3);
    }

    [Theory]
    // Inside a walled-in pocket; far off the floor; from off the floor to a good point.
    [InlineData(-5f, -5f, 5f, 5f)]
    [InlineData(-5f, -5f, 30f, 0f)]
    [InlineData(30f, 0f, -5f, -5f)]
    public void NoPathToWhatCannotBeReached(float fromX, float fromZ, float toX, float toZ)
    {
        level.Floor(0f, 0f, 20f, 20f);
        level.Box(5f, 7.5f, 6f, 1f);
        level.Box(5f, 2.5f, 6f, 1f);
        level.Box(2.5f, 5f, 1f, 6f);
        level.Box(7.5f, 5f, 1f, 6f);
        level.Bake();
        path.Clear();
        Assert.True(level.Navigation.CalculatePath(new Vector3(-5f, 0f, 8f), new Vector3(-5f, 0f, -8f), path));
        Assert.False(level.Navigation.CalculatePath(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), path));
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void EndsJustInsideTheClearanceAreMovedOntoTheMesh()
    {
        level.RoomWithWall();
        // Touching the wall: inside its clearance, within the placement tolerance.
        Assert.True(level.Navigation.CalculatePath(new Vector3(-0.55f, 0f, 0f), new Vector3(0.6f, 0f, 0f), path));
        Assert.True(path.Corners[0].X <= -1f + 0.01f);
        Assert.True(path.Corners[^1].X >= 1f - 0.01f);
    }
}
