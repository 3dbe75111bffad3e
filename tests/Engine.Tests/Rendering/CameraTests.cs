/*
 * Checks the camera's mapping between world and screen by building a camera with a known pose and
 * comparing projected points, pixel rays and culling answers with values worked out by hand.
 * MakeCamera gives each case its own world and a 1280 by 720 screen, so the screen centre is (640,
 * 360). Screen points carry depth in Z, which lets the round trip tests go from pixel to ray to
 * world and back.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 target, int width = 1280, int height = 720)
    {
        var world = new EngineWorld { RethrowComponentExceptions = true };
        world.Screen.SetSize(width, height);
        var obj = world.CreateScene("view").CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void ATiltedCameraBehindTheOriginSeesPlusXOnTheRightAndPlusZFurtherUp()
    {
        var camera = MakeCamera(new Vector3(0f, 10f, -10f), Vector3.Zero);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(Vector3.UnitX);
        var ahead = camera.WorldToScreenPoint(Vector3.UnitZ);

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // On the view axis depth equals plain distance: from (0, 10, -10) to the origin is
        // sqrt(100 + 100), about 14.14.
        Assert.Equal(MathF.Sqrt(200f), centre.Z, 3);
        Assert.True(right.X > centre.X + 10f);
        Assert.Equal(centre.Y, right.Y, 0);
        // Screen Y grows downwards, so a higher point has the smaller Y.
        Assert.True(ahead.Y < centre.Y - 10f, "farther along +z must be higher on the screen");
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepth()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);

        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1279f, 719f)]
    [InlineData(100f, 650f)]
    [InlineData(640f, 360f)]
    public void ARayThroughAPixelPassesThroughThePointsDrawnThere(float x, float y)
    {
        var camera = MakeCamera(new Vector3(3f, 8f, -6f), new Vector3(1f, 0f, 2f));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var far = ray.GetPoint(25f);
        var seen = camera.WorldToScreenPoint(far);

        Assert.Equal(x, seen.X, 2);
        Assert.Equal(y, seen.Y, 2);
        // seen still holds its depth in Z, which is what lets a flat pixel be turned back into one
        // world point.
        Assert.Equal(far.X, camera.ScreenToWorldPoint(seen).X, 3);
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(camera.NearClip, camera.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void ClickingTheScreenCentreOfATopDownViewHitsTheFloorBelowTheTarget()
    {
        var camera = MakeCamera(new Vector3(2f, 10f, -8f), new Vector3(2f, 0f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        Assert.True(ray.IntersectHorizontalPlane(0f, out var distance));
        Assert.Equal(2f, ray.GetPoint(distance).X, 3);
        Assert.Equal(0f, ray.GetPoint(distance).Z, 3);
    }

    /// <summary>
    /// Bounds takes half sizes, so these boxes are 2 units wide. The last row lies straight ahead,
    /// so distance alone must rule it out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(7f, 0f, 10f, true)]
    [InlineData(0f, 0f, 2000f, false)]
    public void VisibilityTestDropsBoxesOutsideTheView(float x, float y, float z, bool visible)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(visible, camera.MayBeVisible(new Bounds(new Vector3(x, y, z), new Vector3(1f))));
    }
}
