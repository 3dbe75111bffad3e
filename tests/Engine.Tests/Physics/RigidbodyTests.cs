/*
 * Runs crates with a Rigidbody over a floor and compares their motion with results worked out from
 * mass, friction and gravity. Crate builds the floor and the body; tests then apply forces or
 * moves and step the fixture at 60 frames per second. Tolerances allow for motion being computed
 * in frames rather than continuously. The last test drives a CharacterMover whose PushOnHit
 * listener does the pushing.
 */
using System.Numerics;
using Delvehold.Engine.Physics;

namespace Delvehold.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>A 1 x 1 x 1 crate resting on a floor whose top is y = 0.</summary>
    private static Rigidbody Crate(PhysicsFixture f, Vector3 position, float friction = 0.6f, float mass = 1f)
    {
        // Each call adds its own floor, so call this once per fixture.
        f.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var crate = f.Box("crate", position, Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();
        body.Friction = friction;
        body.Mass = mass;
        return body;
    }

    [Theory]
    [InlineData(0.3f, 2f, 1f)]
    [InlineData(0.6f, 2f, 1f)]
    [InlineData(0.6f, 6f, 3f)]
    public void ImpulseSlidesACrateThatFrictionBringsToRest(float friction, float impulse, float mass)
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 0.5f, 0f), friction, mass);
        // The crate settles first, so the push acts on a body already in contact with the floor.
        f.Step(30);

        body.AddForce(new Vector3(impulse, 0f, 0f), ForceMode.Impulse);
        // An impulse changes velocity at once, before the next step: 6 / 3 = 2.
        Assert.Equal(impulse / mass, body.Velocity.X, 4);
        var lowest = float.MaxValue;
        // Three seconds is ample: at friction 0.3 the crate stops after 2 / (0.3 x 9.81), about
        // 0.68 s.
        for (var i = 0; i < 180; i++)
        {
            f.Step();
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
        }

        // Sliding friction slows it by friction x gravity: it stops after v^2 / (2 mu g).
        var speed = impulse / mass;
        // Each case starts at speed 2, giving about 0.68 at friction 0.3 and 0.34 at 0.6, whatever
        // the mass.
        var expected = speed * speed / (2f * friction * 9.81f);
        Assert.Equal(expected, body.Transform.Position.X, expected * 0.05f + 0.01f);
        // The comparison is exact, so the crate must come to a full stop and not creep.
        Assert.Equal(Vector3.Zero, body.Velocity with { Y = 0f });
        Assert.True(lowest > 0.5f - 1e-3f, $"sank to {lowest}");
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void FrictionlessCrateKeepsSliding()
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 0.5f, 0f), friction: 0f);
        f.Step();

        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        f.Step(60);

        Assert.Equal(3f, body.Velocity.Z, 3);
        Assert.Equal(3f, body.Transform.Position.Z, 1);
    }

    [Fact]
    public void DroppedCrateLandsOnTheFloor()
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 6f, 0f));

        // The fall of 5.5 takes about 1.06 s, which leaves nearly two seconds to settle.
        f.Step(180);

        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.2f);
    }

    [Fact]
    public void FastCrateStopsAtAWallInsteadOfPassingThrough()
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 0.5f, 0f), friction: 0f);
        f.Box("wall", new Vector3(5f, 1f, 0f), new Vector3(0.2f, 2f, 10f));
        f.Step();

        // At 120 units per second the crate covers 2 units per frame, ten times the wall's
        // thickness. It must stop at 4.9 - 0.5 = 4.4.
        body.AddForce(new Vector3(120f, 0f, 0f), ForceMode.Impulse);
        f.Step(30);

        Assert.Equal(4.4f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravity()
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 3f, 0f));
        body.IsKinematic = true;

        body.AddForce(new Vector3(10f, 0f, 0f));
        f.Step(30);

        // The crate hangs in the air, so gravity alone would already break this exact match.
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Transform.Position);
    }

    [Fact]
    public void ContinuousForceAcceleratesByForceOverMass()
    {
        var f = new PhysicsFixture();
        var body = Crate(f, new Vector3(0f, 0.5f, 0f), friction: 0f, mass: 2f);
        f.Step();

        for (var i = 0; i < 60; i++)
        {
            // The force is added before each step and must act for that step only: 4 / 2 over one
            // second gives 2.
            body.AddForce(new Vector3(4f, 0f, 0f));
            f.Step();
        }

        Assert.Equal(2f, body.Velocity.X, 2);
    }

    [Fact]
    public void MoverBumpingACrateCanPushItAwayHorizontally()
    {
        var f = new PhysicsFixture();
        // The crate stands 0.3 to the side of the mover's path, so a push away from the mover also
        // raises z.
        var body = Crate(f, new Vector3(1.6f, 0.5f, 0.3f));
        var mover = f.Scene.CreateObject("hero").AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        var pusher = mover.GameObject.AddComponent<PushOnHit>();
        f.Step(10);

        for (var i = 0; i < 30; i++)
        {
            f.Step();
            mover.Move(new Vector3(5f * PhysicsFixture.Frame, -0.1f, 0f));
        }

        Assert.True(pusher.Pushes > 0);
        Assert.True(body.Transform.Position.X > 2f, $"crate at {body.Transform.Position}");
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.True(body.Transform.Position.Z > 0.3f, "pushed away from the pusher's centre, to its side");
    }
}
