using CodeBase.Effects;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Effects;

public class VibrationTests
{
    [Fact]
    public void WithVibrationOffNoPulseReachesTheDeviceButACancelDoesAndSwitchingOnRestoresThePulse()
    {
        using var device = new RecordingVibrator();
        VibrationController.CanVibration = false;
        VibrationController.Vibrate(30);
        VibrationController.Vibrate();
        VibrationController.Vibrate(VibrationController.ExplosionPattern, -1);
        VibrationController.Cancel();
        Assert.Empty(device.Pulses);
        Assert.Equal(0, device.PlainCalls);
        Assert.Empty(device.Patterns);
        Assert.Equal(1, device.Cancels);

        VibrationController.CanVibration = true;
        VibrationController.Vibrate(30);
        VibrationController.Vibrate();
        VibrationController.Vibrate(VibrationController.ExplosionPattern, 2);
        Assert.Equal(new long[] { 30 }, device.Pulses);
        Assert.Equal(1, device.PlainCalls);
        Assert.Equal((VibrationController.ExplosionPattern, 2), Assert.Single(device.Patterns));
        Assert.True(VibrationController.HasVibrator());
        Assert.True(VibrationController.isAndroid());
    }

    [Fact]
    public void OnTheDesktopAPulseShakesTheCameraForItsLengthInRealTimeAndPassesOnToTheGamepad()
    {
        var world = new EngineWorld(1) { RethrowComponentExceptions = true };
        var rumbles = new List<long>();
        CameraShakeVibrator.GamepadRumble = rumbles.Add;
        try
        {
            var scene = world.CreateScene("Shake");
            var rig = scene.CreateObject("Rig");
            rig.Hold();
            var camera = rig.CreateChild("Camera").AddComponent<VirtualCamera>();
            var rest = camera.LookOffset;
            var shake = rig.AddComponent<CameraShakeVibrator>();
            shake.cameras = new[] { camera };
            rig.ReleaseHold();
            Assert.Same(shake, VibrationController.Device);

            world.Time.TimeScale = 0f;
            VibrationController.Vibrate(100);
            Assert.Equal(new long[] { 100 }, rumbles);
            world.Step(0.05f);
            Assert.True(shake.IsShaking);
            Assert.NotEqual(rest, camera.LookOffset);
            world.Step(0.06f);
            Assert.False(shake.IsShaking);
            Assert.Equal(rest, camera.LookOffset);

            // A pattern pulses at its odd entries, after the pauses before them.
            VibrationController.Vibrate(new long[] { 50, 40, 50, 40 }, -1);
            world.Step(0.03f);
            Assert.False(shake.IsShaking);
            world.Step(0.03f);
            Assert.True(shake.IsShaking);
            world.Step(0.2f);
            Assert.Equal(new long[] { 100, 40, 40 }, rumbles);
        }
        finally
        {
            world.Shutdown();
            CameraShakeVibrator.GamepadRumble = null;
        }
        Assert.Null(VibrationController.Device);
    }
}
