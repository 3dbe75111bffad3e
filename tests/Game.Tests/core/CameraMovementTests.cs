/*
 * Drives a CameraMovement rig directly through Move and Zoom, without stepping frames, and checks
 * where the rig and its camera child end up. The constructor builds a new world, rig and child for
 * each test case, so a position or zoom level reached in one case cannot leak into the next.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Core;

public class CameraMovementTests : IDisposable
{
    private readonly EngineWorld world = new(1) { RethrowComponentExceptions = true };
    private readonly CameraMovement rig;

    public CameraMovementTests()
    {
        var scene = world.CreateScene("s");
        var obj = scene.CreateObject("rig");
        // The zoom test reads this child back as child 0, so it must stay the rig's first child.
        obj.CreateChild("camera");
        rig = obj.AddComponent<CameraMovement>();
    }

    public void Dispose() => world.Shutdown();

    [Theory]
    [InlineData(2f, 50f, 1f, 0f)]
    [InlineData(98f, 50f, -1f, 0f)]
    [InlineData(50f, 2f, 0f, 1f)]
    [InlineData(50f, 98f, 0f, -1f)]
    [InlineData(50f, 50f, 0f, 0f)]
    [InlineData(-3f, 50f, 0f, 0f)]
    [InlineData(120f, -10f, 0f, 0f)]
    public void EdgesMoveTheRigAndAPointerOutsideTheWindowDoesNot(float h, float v, float dx, float dz)
    {
        // Half a unit of time moves the rig 10 units, which is a speed of 20.
        rig.Move(h, v, 0.5f);
        Assert.Equal(new Vector3(dx * 10f, 0f, dz * 10f), rig.Transform.Position);
    }

    [Fact]
    public void MovementIsClampedToTheRigBounds()
    {
        for (var i = 0; i < 100; i++)
        {
            // At 20 units a call the fourth call would reach 80, so the clamp at 64 holds from
            // there on.
            rig.Move(1f, 1f, 1f);
        }
        Assert.Equal(new Vector3(64f, 0f, 64f), rig.Transform.Position);
    }

    [Fact]
    public void ZoomStaysBetweenItsLimitsAndPlacesTheCameraOnTheTiltedAxis()
    {
        Assert.Equal(25f, rig.CurrentZoomLevel);
        // A full unit of zoom overshoots the near limit and stops at 10; -0.02 then backs out by
        // 6, to 16.
        rig.Zoom(1f, 1f);
        Assert.Equal(10f, rig.CurrentZoomLevel);
        rig.Zoom(-0.02f, 1f);
        Assert.Equal(16f, rig.CurrentZoomLevel, 3);
        var child = rig.Transform.GetChild(0);
        Assert.Equal(16f, child.LocalPosition.Length(), 3);
        // Tilted 30 degrees off vertical, and looking back down toward the rig.
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f) * 16f, child.LocalPosition.Y, 3);
        // The rig still stands at the origin, so the negated camera position points at it.
        Assert.True(Vector3.Dot(child.Forward, Vector3.Normalize(-child.Position)) > 0.999f, "the camera looks at the rig");
    }
}
