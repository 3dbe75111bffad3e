/*
 * Tests the path of a vibration from the static VibrationController to the device, first with a
 * recording device and then with the camera shake that the desktop uses. The controller finds the
 * vibrator through the world it is given and lets pulses through only while CanVibration is on,
 * whereas a cancel gets through either way. ShakeRig wires a camera, the shake and a recording
 * gamepad together, so that a test can step the time and compare the view and the motor calls.
 * CanVibration is static and outlives a world, so the rig puts it back when disposed.
 */
using CodeBase.Effects;
using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace Delvehold.Game.Tests.Effects;

public class VibrationTests
{
    [Fact]
    public void WithVibrationOffNoPulseReachesTheDeviceButACancelDoesAndSwitchingOnRestoresThePulse()
    {
        var world = new EngineWorld(1);
        Assert.False(VibrationController.HasVibrator(world));
        using var device = new RecordingVibrator(world);
        Assert.True(VibrationController.HasVibrator(world));
        // All three forms of Vibrate are tried with the switch off, because each has to check it
        // for itself or through another.
        VibrationController.CanVibration = false;
        VibrationController.Vibrate(world, 30);
        VibrationController.Vibrate(world);
        VibrationController.Vibrate(world, VibrationController.ExplosionPattern, -1);
        VibrationController.Cancel(world);
        Assert.Empty(device.Pulses);
        Assert.Equal(0, device.PlainCalls);
        Assert.Empty(device.Patterns);
        Assert.Equal(1, device.Cancels);

        VibrationController.CanVibration = true;
        VibrationController.Vibrate(world, 30);
        VibrationController.Vibrate(world);
        VibrationController.Vibrate(world, VibrationController.ExplosionPattern, 2);
        Assert.Equal(new long[] { 30 }, device.Pulses);
        Assert.Equal(1, device.PlainCalls);
        Assert.Equal((VibrationController.ExplosionPattern, 2), Assert.Single(device.Patterns));
        world.Shutdown();
    }

    /// <summary>The desktop's vibrator on a camera, made as the game makes it, with a gamepad that records its motors.</summary>
    private sealed class ShakeRig : IDisposable
    {
        /// <summary>
        /// Field and property initializers run before the constructor body, so this keeps the value
        /// from before the test, and World and Gamepad are ready when the constructor uses them.
        /// </summary>
        private readonly bool previousSwitch = VibrationController.CanVibration;

        public ShakeRig()
        {
            var context = World.GetSystem<ProjectContext>();
            // The gamepad is registered before the injection below, so that the shake can receive
            // it.
            context.Container.RegisterInstance<IGamepadRumble>(Gamepad);
            var rig = World.CreateScene("Shake").CreateObject("Rig");
            // Held until the cameras are set and the injection is done, so the shake does not
            // start half wired.
            rig.Hold();
            Camera = rig.CreateChild("Camera").AddComponent<VirtualCamera>();
            // Read before any pulse, as the offset the camera must return to when a shake ends.
            Rest = Camera.LookOffset;
            Shake = rig.AddComponent<CameraShakeVibrator>();
            Shake.cameras = new[] { Camera };
            context.Container.InjectGameObject(rig);
            rig.ReleaseHold();
            // From here on the controller finds the shake as the world's vibrator.
            context.Container.RegisterInstance<IVibrator>(Shake);
        }

        public EngineWorld World { get; } = new(1) { RethrowComponentExceptions = true };

        public RumbleRecorder Gamepad { get; } = new();

        public VirtualCamera Camera { get; }

        public CameraShakeVibrator Shake { get; }

        public System.Numerics.Vector3 Rest { get; }

        /// <summary>Whether the player feels anything: the view shakes away from its rest.</summary>
        public bool Shaking => Shake.IsShaking && Camera.LookOffset != Rest;

        public void Dispose()
        {
            World.Shutdown();
            VibrationController.CanVibration = previousSwitch;
        }
    }

    [Fact]
    public void OnTheDesktopAPulseShakesTheCameraForItsLengthInRealTimeAndPassesOnToTheGamepad()
    {
        using var rig = new ShakeRig();
        var world = rig.World;

        // Game time stands still for the whole test, so the shake can only advance on real time,
        // as it must in a paused game.
        world.Time.TimeScale = 0f;
        VibrationController.Vibrate(world, 100);
        Assert.Equal(new long[] { 100 }, rig.Gamepad.Calls);
        world.Step(0.05f);
        Assert.True(rig.Shaking);
        // That makes 110 ms in all, just past the 100 ms pulse.
        world.Step(0.06f);
        Assert.False(rig.Shake.IsShaking);
        Assert.Equal(rig.Rest, rig.Camera.LookOffset);

        // A pattern pulses at its odd entries, after the pauses before them.
        VibrationController.Vibrate(world, new long[] { 50, 40, 50, 40 }, -1);
        world.Step(0.03f);
        Assert.False(rig.Shake.IsShaking);
        world.Step(0.03f);
        Assert.True(rig.Shaking);
        // This step goes from 60 to 260 ms and passes over the whole second pulse, which must
        // still reach the gamepad.
        world.Step(0.2f);
        Assert.Equal(new long[] { 100, 40, 40 }, rig.Gamepad.Calls);
    }

    [Fact]
    public void CancellingStopsTheShakeAndTheGamepadAtOnceAndEndsARepeatingPattern()
    {
        using var rig = new ShakeRig();
        var world = rig.World;
        // Entry 1, the 500 ms pulse, is where the pattern starts over, so without the cancel the
        // next pulse would come at 520 ms, well inside the two seconds stepped below.
        VibrationController.Vibrate(world, new long[] { 0, 500, 20 }, 1);
        world.Step(0.05f);
        Assert.True(rig.Shaking);

        VibrationController.Cancel(world);

        Assert.False(rig.Shake.IsShaking);
        Assert.Equal(rig.Rest, rig.Camera.LookOffset);
        // The 0 is the cancel passed on to the gamepad, which ends the 500 ms rumble early.
        Assert.Equal(new long[] { 500, 0 }, rig.Gamepad.Calls);
        // The pattern repeated for ever; cancelled, it never comes back.
        world.Step(1f);
        world.Step(1f);
        Assert.False(rig.Shake.IsShaking);
        Assert.Equal(new long[] { 500, 0 }, rig.Gamepad.Calls);
    }

    [Fact]
    public void TheShakeAndTheRumbleFollowTheSettingsSwitchOffAndOnAgain()
    {
        using var rig = new ShakeRig();
        var world = rig.World;
        // With repeat index 0 the whole pattern starts over every 500 ms.
        VibrationController.Vibrate(world, new long[] { 0, 400, 100 }, 0);
        world.Step(0.05f);
        Assert.True(rig.Shaking);

        // Switched off while it runs: the player feels nothing from the next frame on.
        VibrationController.CanVibration = false;
        world.Step(0.02f);
        Assert.False(rig.Shake.IsShaking);
        Assert.Equal(rig.Rest, rig.Camera.LookOffset);
        Assert.Equal(new long[] { 400, 0 }, rig.Gamepad.Calls);
        VibrationController.Vibrate(world, 30);
        world.Step(0.02f);
        Assert.False(rig.Shake.IsShaking);
        // A second is two full rounds of the pattern, so a repeat that had survived the switch
        // would show up as another 400.
        world.Step(1f);
        Assert.Equal(new long[] { 400, 0 }, rig.Gamepad.Calls);

        // Switched on again, the next pulse is felt in full.
        VibrationController.CanVibration = true;
        VibrationController.Vibrate(world, 30);
        // The pulse lasts 30 ms: 16 ms falls inside it, and the 36 ms reached by the last step
        // falls after it.
        world.Step(0.016f);
        Assert.True(rig.Shaking);
        Assert.Equal(new long[] { 400, 0, 30 }, rig.Gamepad.Calls);
        world.Step(0.02f);
        Assert.False(rig.Shake.IsShaking);
    }
}
