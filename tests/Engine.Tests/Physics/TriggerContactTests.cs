/*
 * Checks which enter, stay and exit calls trigger contacts produce, in what order and on which
 * objects. Tests attach recorders through the fixture's Listen, step the world, and compare the
 * lines from Take, which also clears them so that each comparison covers only the steps since the
 * last one. Colliders are swept from their previous place to the new one, so a fast trigger can
 * report a target it never stands in; ResetSweep drops that path. Pairs are reported in
 * registration order, so the order in which a test creates its colliders matters.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    [Fact]
    public void ObjectSetIntoAndOutOfAZoneHearsEnterStayExitOnBothSides()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: true);
        var hero = f.Capsule("hero", new Vector3(5f, 0f, 0f), 0.5f, 2f);
        f.Listen(zone.GameObject);
        f.Listen(hero.GameObject);

        f.Step();
        Assert.Empty(f.Take());

        // The capsule's side is at 1.2 - 0.5 = 0.7, inside the zone's edge at 1.
        hero.Transform.Position = new Vector3(1.2f, 0f, 0f);
        f.Step();
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone" }, f.Take());
        f.Step(2);
        // Each step gives one stay per side, so two steps give four lines.
        Assert.Equal(new[] { "zone:stay:hero", "hero:stay:zone", "zone:stay:hero", "hero:stay:zone" }, f.Take());

        // Now the side is at 1.1, just past the edge.
        hero.Transform.Position = new Vector3(1.6f, 0f, 0f);
        f.Step();
        Assert.Equal(new[] { "zone:exit:hero", "hero:exit:zone" }, f.Take());
        f.Step();
        Assert.Empty(f.Take());
    }

    [Fact]
    public void JumpFromOneZoneToAnotherReportsTheExitBeforeTheEnter()
    {
        var f = new PhysicsFixture();
        var first = f.Box("first", Vector3.Zero, Vector3.One, trigger: true);
        // Registered before the first zone's partner, so a key-ordered report would put its enter first.
        var hero = f.Sphere("hero", Vector3.Zero, 0.3f);
        var second = f.Box("second", new Vector3(40f, 0f, 0f), Vector3.One, trigger: true);
        f.Listen(hero.GameObject);
        f.Step();
        // Discards the enter for the first zone, so only the jump is compared.
        f.Take();

        hero.Transform.Position = new Vector3(40f, 0f, 0f);
        f.Step();

        Assert.Equal(new[] { "hero:exit:first", "hero:enter:second" }, f.Take());
        // Only the contact with the second zone may remain; the ended one must be dropped.
        Assert.Equal(1, f.Physics.ContactCount);
        _ = first;
        _ = second;
    }

    /// <summary>
    /// The ways a collider can leave. They differ in whether its object stays active, which decides
    /// if its own listener still hears the exit.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DestroyCollider, true)]
    public void ColliderThatGoesAwayInsideAZoneEndsTheContact(Removal removal, bool ownListenerStillHears)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var hero = f.Capsule("hero", Vector3.Zero, 0.5f, 2f);
        f.Listen(zone.GameObject);
        f.Listen(hero.GameObject);
        f.Step();
        f.Take();

        switch (removal)
        {
            case Removal.DisableCollider:
                hero.Enabled = false;
                break;
            case Removal.DeactivateObject:
                hero.GameObject.SetActive(false);
                break;
            case Removal.DestroyObject:
                f.World.Destroy(hero.GameObject);
                break;
            case Removal.DestroyCollider:
                f.World.Destroy(hero);
                break;
        }
        // The extra steps show that the exit comes once and is not repeated.
        f.Step(3);

        // The zone hears the exit in each case. The hero hears it only when just the collider went
        // away, since an inactive or destroyed object gets no call.
        var expected = ownListenerStillHears ? new[] { "zone:exit:hero", "hero:exit:zone" } : new[] { "zone:exit:hero" };
        Assert.Equal(expected, f.Take());
        Assert.Equal(0, f.Physics.ContactCount);
    }

    [Fact]
    public void ColliderSwitchedOffAndOnWithinOneFrameKeepsItsContact()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, Vector3.One * 4f, trigger: true);
        var hero = f.Sphere("hero", Vector3.Zero, 0.5f);
        f.Listen(zone.GameObject);
        f.Step();
        f.Take();

        hero.Enabled = false;
        hero.Enabled = true;
        // Contacts are settled in the step, which sees the collider enabled again, so the pair
        // goes on with a stay instead of an exit and a new enter.
        f.Step();

        Assert.Equal(new[] { "zone:stay:hero" }, f.Take());
    }

    [Fact]
    public void BulletThatHidesOnItsFirstHitNeverReachesASecondTargetInTheSameStep()
    {
        var f = new PhysicsFixture();
        // Near spans z 1.6 to 2.4 and far 2.2 to 3, so the bullet's single move from 0 to 4
        // crosses both.
        var near = f.Capsule("near", new Vector3(0f, 0f, 2f), 0.4f, 2f);
        var far = f.Capsule("far", new Vector3(0f, 0f, 2.6f), 0.4f, 2f);
        var bullet = f.Sphere("bullet", new Vector3(0f, 0f, 0f), 0.1f, trigger: true);
        f.Listen(near.GameObject);
        f.Listen(far.GameObject);
        // The callback disables the bullet while the step's contacts are still being reported, so
        // later pairs must be checked again before they are announced.
        f.Listen(bullet.GameObject).OnEnter = _ => bullet.Enabled = false;
        f.Step();

        bullet.Transform.Position = new Vector3(0f, 0f, 4f);
        f.Step(2);

        // The hidden bullet never entered the far target, so that target hears nothing at all; the bullet's
        // object is still active, so it hears its own contact end.
        Assert.Equal(new[] { "near:enter:bullet", "bullet:enter:near", "near:exit:bullet", "bullet:exit:near" }, f.Take());
    }

    [Fact]
    public void EntersOfOneStepComeInRegistrationOrderWhereverTheZonesStand()
    {
        var f = new PhysicsFixture();
        // With radius 10 at z = 100 the hero touches no zone in the first step.
        var hero = f.Sphere("hero", new Vector3(0f, 0f, 100f), 10f);
        f.Listen(hero.GameObject);
        // The names and x positions are deliberately out of order, so only registration order
        // gives the expected list.
        f.Box("z3", new Vector3(8f, 0f, 0f), Vector3.One, trigger: true);
        f.Box("z1", new Vector3(-8f, 0f, 0f), Vector3.One, trigger: true);
        f.Box("z2", new Vector3(0f, 0f, 0f), Vector3.One, trigger: true);
        f.Step();

        hero.Transform.Position = Vector3.Zero;
        // Without the path from z = 100, the zones are judged only by where the hero now stands;
        // its radius reaches all three.
        hero.ResetSweep();
        f.Step();

        Assert.Equal(new[] { "hero:enter:z3", "hero:enter:z1", "hero:enter:z2" }, f.Take());
    }

    /// <summary>
    /// The radii add up to 0.4 + 0.05 = 0.45, so a side offset of 0.44 touches and 0.46 misses.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.44f, true)]
    [InlineData(0.46f, false)]
    public void FastBulletIsReportedWhenItsPathCrossesAThinCapsule(float sideOffset, bool hits)
    {
        var f = new PhysicsFixture();
        var enemy = f.Capsule("enemy", Vector3.Zero, 0.4f, 2f);
        // 60 units per second at 60 frames per second: one unit per step, never standing inside the enemy.
        var bullet = f.Sphere("bullet", new Vector3(sideOffset, 0f, -3.5f), 0.05f, trigger: true);
        // The bullet stands at z -0.5 and then 0.5, both outside the reach of 0.45, so only the
        // sweep between them can find the enemy.
        bullet.GameObject.AddComponent<MoveEachFrame>().Step = new Vector3(0f, 0f, 1f);
        f.Listen(enemy.GameObject);

        f.Step(8);

        var lines = f.Take();
        // A crossing gives one enter and one exit with no stay between them.
        Assert.Equal(hits ? new[] { "enemy:enter:bullet", "enemy:exit:bullet" } : Array.Empty<string>(), lines);
    }

    [Fact]
    public void TweenedBulletHitsAnEnemyItFliesThroughBetweenFrames()
    {
        var f = new PhysicsFixture();
        // Reached at z 10.05 to 10.95: the bullet stands at whole z values, never in that range.
        var enemy = f.Capsule("enemy", new Vector3(0f, 1f, 10.5f), 0.4f, 2f);
        var bullet = f.Sphere("bullet", new Vector3(0f, 1f, 0f), 0.05f, trigger: true);
        f.Listen(enemy.GameObject);
        // Gives the bullet a settled starting place before the tween begins.
        f.Step();

        // 20 units in a third of a second: one unit per frame.
        bullet.Transform.TweenMove(new Vector3(0f, 1f, 20f), 20f / 60f).SetEase(Ease.Linear);
        // The tween takes 20 frames; the other ten leave time for the exit and would show any
        // repeated report.
        f.Step(30);

        Assert.Equal(new[] { "enemy:enter:bullet", "enemy:exit:bullet" }, f.Take());
    }

    [Fact]
    public void FastBoxTriggerIsReportedCrossingAThinWall()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", Vector3.Zero, new Vector3(4f, 4f, 0.1f));
        var piece = f.Box("piece", new Vector3(0f, 0f, -1.5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        piece.Transform.Rotation = Delvehold.Engine.Mathematics.MathUtil.Euler(0f, 30f, 0f);
        // The piece goes from z -1.5 to -0.2 to 1.1. Turned by 30 degrees it reaches about 0.137
        // along z, so at -0.2 it ends 0.013 short of the wall's face at -0.05.
        piece.GameObject.AddComponent<MoveEachFrame>().Step = new Vector3(0f, 0f, 1.3f);
        f.Listen(wall.GameObject);

        f.Step(4);

        Assert.Equal(new[] { "wall:enter:piece", "wall:exit:piece" }, f.Take());
    }

    [Fact]
    public void ResetSweepMakesAJumpAPlaceRatherThanAPath()
    {
        var f = new PhysicsFixture();
        var between = f.Capsule("between", new Vector3(0f, 0f, 5f), 0.5f, 2f);
        var bullet = f.Sphere("bullet", Vector3.Zero, 0.1f, trigger: true);
        f.Listen(between.GameObject);
        f.Step();

        bullet.Transform.Position = new Vector3(0f, 0f, 10f);
        // Must follow the position change and precede the step, or the move from 0 to 10 would
        // sweep through the capsule at z = 5.
        bullet.ResetSweep();
        f.Step(2);
        Assert.Empty(f.Take());

        bullet.Transform.Position = Vector3.Zero;
        // The same jump backwards without a reset counts as a path and reports the capsule.
        f.Step(2);
        Assert.Equal(new[] { "between:enter:bullet", "between:exit:bullet" }, f.Take());
    }

    [Fact]
    public void TwoStaticTriggersReportEachOther()
    {
        var f = new PhysicsFixture();
        var a = f.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        var b = f.Sphere("b", new Vector3(0.9f, 0f, 0f), 0.5f, trigger: true);
        f.Listen(a.GameObject);
        f.Listen(b.GameObject);

        // Neither object has a body or moves, yet the first step must find the overlap: the sphere
        // begins at x = 0.4, inside the box's edge at 0.5.
        f.Step();

        Assert.Equal(new[] { "a:enter:b", "b:enter:a" }, f.Take());
    }

    [Fact]
    public void CollidersOfOneBodyNeverTouchButTheBodyHearsItsChildTriggers()
    {
        var f = new PhysicsFixture();
        var hero = f.Scene.CreateObject("hero");
        hero.AddComponent<CharacterMover>();
        // The sensor sits on a child of the mover's object, which makes both colliders part of one
        // body.
        var sensor = hero.CreateChild("sensor").AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 1f;
        // Out of the mover's own reach (radius 0.5) but inside the sensor's.
        f.Box("zone", new Vector3(1.2f, 0f, 0f), Vector3.One, trigger: true);
        f.Listen(hero);
        f.Listen(sensor.GameObject);

        f.Step();

        // The mover's capsule and its sensor overlap but are one body, so only the zone contact is heard,
        // by the sensor's object and by the body's.
        Assert.Equal(new[] { "sensor:enter:zone", "hero:enter:zone" }, f.Take());
        // A contact between the mover and its own sensor would make this 2.
        Assert.Equal(1, f.Physics.ContactCount);
    }

    [Fact]
    public void IgnoredLayersDoNotReportAndReportAgainOnceAllowed()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var ghost = f.Sphere("ghost", Vector3.Zero, 0.3f);
        ghost.GameObject.Layer = 8;
        f.Listen(zone.GameObject);
        f.Physics.IgnoreLayerCollision(8, 0);

        f.Step();
        Assert.Empty(f.Take());
        // The layers are given in the opposite order here because the rule applies to the pair,
        // whichever comes first.
        Assert.True(f.Physics.GetIgnoreLayerCollision(0, 8));

        f.Physics.IgnoreLayerCollision(0, 8, ignore: false);
        f.Step();
        // Nothing has moved, so lifting the rule alone must start the contact, and as an enter.
        Assert.Equal(new[] { "zone:enter:ghost" }, f.Take());
    }

    [Fact]
    public void DisabledListenerIsSkippedAndNoStepRunsWhileTimeStandsStill()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        f.Sphere("hero", Vector3.Zero, 0.3f);
        var recorder = f.Listen(zone.GameObject);
        // The contact still begins in the next step; only the call to this listener is left out.
        recorder.Enabled = false;
        f.Step();
        Assert.Empty(f.Take());

        recorder.Enabled = true;
        f.World.Time.TimeScale = 0f;
        f.Step(3);
        // At time scale 0 the frames run no physics step, so even a lasting contact gives no stay.
        Assert.Empty(f.Take());

        f.World.Time.TimeScale = 1f;
        f.Step();
        // The enter passed while the listener was disabled and is not made up for, so the first
        // line heard is a stay.
        Assert.Equal(new[] { "zone:stay:hero" }, f.Take());
    }
}
