/*
 * Turns stick input into camera-relative ground movement, adds a hand-kept fall speed, and passes
 * both to the CharacterMover on the same object each frame. Without a mover, Update does nothing;
 * without a joystick, the capsule only falls.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Moves its character mover by the scene's joystick (or W A S D), relative to the main camera, under gravity.</summary>
public sealed class JoystickSteering : Component
{
    public float speed = 5f;
    public float turnDegreesPerSecond = 540f;

    private CharacterMover? mover;
    private FloatingJoystick? joystick;
    private float fallSpeed;

    protected override void Start()
    {
        mover = GetComponent<CharacterMover>();
        joystick = GameObject.Scene.FindComponent<FloatingJoystick>();
    }

    protected override void Update()
    {
        if (mover == null)
        {
            return;
        }
        var input = joystick?.Direction ?? Vector2.Zero;
        var camera = World.GetSystem<RenderSettings>().MainCamera?.Transform;
        var forward = camera == null ? Vector3.UnitZ : MathUtil.NormalizeSafe(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        // A quarter turn of the flattened forward: (0, 0, 1) gives (1, 0, 0), so stick right is
        // screen right.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = (right * input.X + forward * input.Y) * speed;
        // Positive means downward. Grounded, it stays at 1 to keep pressing the mover onto the
        // floor; airborne, it gains 20 units per second each second.
        fallSpeed = mover.IsGrounded ? 1f : fallSpeed + 20f * Time.DeltaTime;
        mover.Move((move + new Vector3(0f, -fallSpeed, 0f)) * Time.DeltaTime);
        if (move.LengthSquared() > 0.01f)
        {
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(move), turnDegreesPerSecond * Time.DeltaTime);
        }
    }
}
