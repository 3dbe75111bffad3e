/*
 * Walks a CharacterMover carrying an ObstaclePush into a box and checks what the bump does to it.
 * Pusher and Thing set up the two sides, and WalkInto moves one against the other while the
 * physics steps. A box without a Rigidbody must stop the mover and stay put, while one with a
 * Rigidbody must slide away level with the ground. The push's own hitBody and forceDirection are
 * read as well as the positions.
 */
using System.Numerics;
using CodeBase.DummyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Game.Tests.Combat;

namespace Delvehold.Game.Tests.Dummy;

public class ObstaclePushTests
{
    private static (CharacterMover Mover, ObstaclePush Push) Pusher(CombatWorld fight, Vector3 at)
    {
        var pusher = fight.Scene.CreateObject("Pusher");
        pusher.Transform.Position = at;
        var mover = pusher.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        // A centre at half the height puts the mover's feet at the object's own position, so
        // placing it at zero stands it on the floor.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        var push = pusher.AddComponent<ObstaclePush>();
        push.forceMagnitude = 2f;
        return (mover, push);
    }

    private static GameObject Thing(CombatWorld fight, Vector3 at, bool loose, bool gravity = true)
    {
        var thing = fight.Scene.CreateObject(loose ? "Barrel" : "Wall");
        thing.Transform.Position = at;
        thing.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        // Only the Rigidbody makes a thing movable; gravity is ignored for a wall.
        if (loose)
        {
            thing.AddComponent<Rigidbody>().UseGravity = gravity;
        }
        return thing;
    }

    /// <summary>Walks the mover along +x into whatever stands there, as the hero walks.</summary>
    private static void WalkInto(CombatWorld fight, CharacterMover mover, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moves at 4 units a second. The step after each move lets the physics carry a body
            // that was just pushed before the next bump.
            mover.Move(new Vector3(4f * CombatWorld.FrameTime, 0f, 0f));
            fight.Step();
        }
    }

    [Fact]
    public void ABumpAgainstSomethingWithoutABodyPushesNothing()
    {
        using var fight = new CombatWorld();
        fight.Floor(20f, 20f);
        var (mover, push) = Pusher(fight, Vector3.Zero);
        var wall = Thing(fight, new Vector3(1.2f, 0.4f, 0f), loose: false);
        fight.Step();

        WalkInto(fight, mover, 30);

        Assert.Null(push.hitBody);
        Assert.Equal(new Vector3(1.2f, 0.4f, 0f), wall.Transform.Position);
        // The wall's near face is at 1.2 - 0.4 = 0.8, so a mover that got through would be past
        // that.
        Assert.True(mover.Transform.Position.X < 0.8f, "the wall stops the mover");
    }

    /// <summary>
    /// At height 0.4 the 0.8 box rests on the floor. At 1.5 it spans 1.1 to 1.9, which still meets
    /// the 1.8 tall pusher but lies above its middle at 0.9. The sides differ in sign to test both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f, true)]
    // Far above the pusher's middle and floating: still shoved along the ground, never lifted.
    [InlineData(1.5f, -0.3f, false)]
    public void ALooseThingIsShovedStraightAwayAlongTheGround(float height, float side, bool gravity)
    {
        using var fight = new CombatWorld();
        fight.Floor(20f, 20f);
        var (mover, push) = Pusher(fight, Vector3.Zero);
        var start = new Vector3(1.3f, height, side);
        var barrel = Thing(fight, start, loose: true, gravity);
        fight.Step(gravity ? 30 : 1);
        // Read again after the box has settled, so that dropping onto the floor is not counted as
        // being pushed.
        start = barrel.Transform.Position;

        WalkInto(fight, mover, 40);

        Assert.Same(barrel.GetComponent<Rigidbody>(), push.hitBody);
        Assert.Equal(0f, push.forceDirection.Y);
        // The direction is levelled and still has length 1, so a box higher up gets no weaker a
        // push.
        Assert.Equal(1f, push.forceDirection.Length(), 4);
        var moved = barrel.Transform.Position - start;
        Assert.True(moved.X > 0.5f, $"moved {moved}");
        Assert.Equal(0f, moved.Y, 3);
        // Away from the pusher: to the side it stood on.
        Assert.Equal(MathF.Sign(side), MathF.Sign(moved.Z));
    }
}
