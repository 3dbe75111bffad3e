/*
 * Checks the life of a particle system: when it emits, how long it counts as playing, how
 * particles move and look, and how parents drive their children. Tests configure a system through
 * Make, advance the shared world with Step, then read the counts, flags and particles. xUnit
 * builds a new instance of the class for each case, so worlds are not shared between tests.
 * Expected counts are worked out from rates, times and frame lengths, so a changed default or
 * frame length can shift them.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Tests.Rendering.Particles;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    private readonly EngineWorld world;
    private readonly Scene scene;

    public ParticleSystemTests()
    {
        world = new EngineWorld(seed: 3) { RethrowComponentExceptions = true };
        world.Log.WriteToConsole = false;
        // Raised so that long steps, such as the 1.3 second one in the burst test, are not cut
        // short.
        world.Time.MaximumDeltaTime = 10f;
        scene = world.CreateScene("test");
    }

    /// <summary>
    /// Creates a system on its own object, or on a child of the given parent. The seed is set
    /// before setUp runs, so systems made here share seed 11 unless a test overrides it. No time
    /// has passed when it returns, but the system is already playing unless setUp turned
    /// PlayOnAwake off.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setUp, GameObject? parent = null)
    {
        var obj = parent == null ? scene.CreateObject("effect") : parent.CreateChild("child effect");
        // Built held so the settings are in place before play-on-awake fires, as a template would do it.
        obj.Hold();
        var system = obj.AddComponent<ParticleSystem>();
        system.RandomSeed = 11;
        setUp(system);
        obj.ReleaseHold();
        return system;
    }

    private void Step(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
    }

    /// <summary>
    /// IsEmitting covers the duration, while IsPlaying lasts until the particles are gone too. 59
    /// frames are 0.98 seconds, just inside the 1 second duration, and 61 frames are 1.02, just
    /// past it.
    /// </summary>
    [Fact]
    public void OneShotSystemStopsEmittingAfterItsDurationAndStopsPlayingWhenItsLastParticleDies()
    {
        var system = Make(s =>
        {
            s.Duration = 1f;
            s.RateOverTime = 20f;
            s.StartLifetime = 0.5f;
        });
        Assert.True(system.IsPlaying);
        Step(59);
        Assert.True(system.IsEmitting);
        Step(2);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 0);

        var framesUntilQuiet = 0;
        while (system.IsPlaying)
        {
            // While the system plays without emitting, live particles must be the reason; this
            // also stops the loop from spinning on an empty system.
            Assert.True(system.ParticleCount > 0, "playing without emitting or particles");
            Step(1);
            framesUntilQuiet++;
        }
        // The last particle was born about when emission ended and lives 0.5 seconds, which is 30
        // frames, give or take the frame in which each event falls.
        Assert.InRange(framesUntilQuiet, 28, 31);
        Assert.False(system.IsAlive());
        Step(30);
        Assert.Equal(0, system.ParticleCount);
    }

    /// <summary>
    /// Step lengths run from one frame to 1.3 seconds, longer than a whole cycle, so one step may
    /// have to fire bursts from two cycles. With 1.3 the first step covers 0.2, 0.5 and 1.2, giving
    /// 3 + 7 + 3 = 13, and the second covers 1.5, 2.2 and 2.5, giving 7 + 3 + 7 = 17.
    /// </summary>
    [Theory]
    [InlineData(Frame)]
    [InlineData(0.07f)]
    [InlineData(0.45f)]
    [InlineData(1.3f)]
    public void BurstsEmitExactlyTheirCountAtTheirTimeInEveryCycle(float dt)
    {
        var system = Make(s =>
        {
            s.Duration = 1f;
            s.Looping = true;
            s.RateOverTime = 0f;
            // Nothing dies or hits the maximum during the test, so the growth in count equals the
            // number emitted.
            s.StartLifetime = 100f;
            s.MaxParticles = 1000;
            // Added out of time order, so the system must not rely on the list being sorted.
            s.Bursts.Add(new ParticleBurst(0.5f, 7));
            s.Bursts.Add(new ParticleBurst(0.2f, 3));
        });
        var elapsed = 0.0;
        // Stopping by 3.4 keeps the run within the four cycles counted below; the last burst it
        // can reach is at 3.2.
        while (elapsed + dt <= 3.4)
        {
            var before = system.ParticleCount;
            world.Step(dt);
            var from = elapsed;
            elapsed += dt;
            var expected = 0;
            for (var cycle = 0; cycle < 4; cycle++)
            {
                expected += InWindow(cycle + 0.2, from, elapsed) ? 3 : 0;
                expected += InWindow(cycle + 0.5, from, elapsed) ? 7 : 0;
            }
            Assert.Equal(expected, system.ParticleCount - before);
        }

        // The start is included and the end is not, so a burst that falls on the border of two
        // steps is counted once, in the later one.
        static bool InWindow(double t, double from, double to) => t >= from && t < to;
    }

    /// <summary>
    /// The second step ends at 0.5, exactly the duration. A one-shot system has no later step to
    /// pick that burst up, so the end of the last cycle has to be included.
    /// </summary>
    [Fact]
    public void BurstAtTheVeryEndOfAOneShotSystemStillFires()
    {
        var system = Make(s =>
        {
            s.Duration = 0.5f;
            s.RateOverTime = 0f;
            s.StartLifetime = 5f;
            s.Bursts.Add(new ParticleBurst(0f, 4));
            s.Bursts.Add(new ParticleBurst(0.5f, 6));
        });
        Step(1, 0.25f);
        Assert.Equal(4, system.ParticleCount);
        Step(1, 0.25f);
        Assert.Equal(10, system.ParticleCount);
        // Further steps must not fire the final burst again; the 5 second lifetime keeps deaths
        // from hiding a repeat.
        Step(4, 0.25f);
        Assert.Equal(10, system.ParticleCount);
    }

    /// <summary>
    /// 37 a second is about 0.62 particles a frame, so the fraction left over from one step must
    /// carry into the next for the total to come out whole. The 5 second lifetime keeps the count
    /// equal to the number emitted.
    /// </summary>
    [Theory]
    [InlineData(10f, Frame)]
    [InlineData(37f, Frame)]
    [InlineData(10f, 0.1f)]
    [InlineData(250f, 0.02f)]
    public void RateEmitsItsCountOverASecond(float rate, float dt)
    {
        var system = Make(s =>
        {
            s.Looping = true;
            s.RateOverTime = rate;
            s.StartLifetime = 5f;
            s.MaxParticles = 1000;
        });
        Step((int)MathF.Round(1f / dt), dt);
        Assert.Equal((int)rate, system.ParticleCount);
    }

    [Fact]
    public void EmissionBeyondTheMaximumIsDropped()
    {
        var system = Make(s =>
        {
            s.MaxParticles = 5;
            s.RateOverTime = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 8));
        });
        Step(1);
        Assert.Equal(5, system.ParticleCount);
        // The limit holds for direct calls to Emit as well as for bursts.
        system.Emit(3);
        Assert.Equal(5, system.ParticleCount);
    }

    /// <summary>
    /// Burst times count from the end of the delay. 29 frames are 0.48 seconds, inside the delay,
    /// and 31 are 0.52, past it. The system counts as playing while it waits.
    /// </summary>
    [Fact]
    public void StartDelayHoldsTheFirstEmissionBack()
    {
        var system = Make(s =>
        {
            s.StartDelay = 0.5f;
            s.RateOverTime = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 2));
        });
        Step(29);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Step(2);
        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishWhileStopAndClearRemovesThem()
    {
        ParticleSystem Looping() => Make(s =>
        {
            s.Looping = true;
            s.RateOverTime = 50f;
            s.StartLifetime = 1f;
        });
        var stopped = Looping();
        var cleared = Looping();
        Step(30);
        stopped.Stop();
        cleared.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(cleared.IsPlaying);
        Assert.Equal(0, cleared.ParticleCount);
        Assert.True(stopped.IsPlaying);
        var left = stopped.ParticleCount;
        // Guards the range below, which would make no sense if nothing were alive at the stop.
        Assert.True(left > 0);
        Step(1);
        Assert.InRange(stopped.ParticleCount, 1, left);
        // With the frame above this makes 61 frames since the stop, one more than the 1 second
        // lifetime, so even the youngest particle has died.
        Step(60);
        Assert.False(stopped.IsPlaying);
        Assert.Equal(0, cleared.ParticleCount);
    }

    [Fact]
    public void ClearRemovesParticlesButAPlayingSystemKeepsEmitting()
    {
        var system = Make(s =>
        {
            s.Looping = true;
            s.RateOverTime = 60f;
        });
        Step(10);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsEmitting);
        // At 60 a second one frame brings one particle, so the count shows that emission went on
        // and that nothing cleared came back.
        Step(1);
        Assert.Equal(1, system.ParticleCount);
    }

    /// <summary>
    /// Play, Stop and IsAlive reach down the object tree unless withChildren is false,
    /// grandchildren included. The parent is a short one-shot and its descendants loop, so their
    /// states can be told apart.
    /// </summary>
    [Fact]
    public void PlayingAParentPlaysAndStopsItsChildSystems()
    {
        var parent = Make(s =>
        {
            s.PlayOnAwake = false;
            s.RateOverTime = 0f;
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var child = Make(s =>
        {
            s.PlayOnAwake = false;
            s.Looping = true;
            s.RateOverTime = 30f;
        }, parent.GameObject);
        var grandchild = Make(s =>
        {
            s.PlayOnAwake = false;
            s.Looping = true;
            s.RateOverTime = 30f;
        }, child.GameObject);
        Step(5);
        Assert.False(parent.IsAlive());

        parent.Play();
        Step(10);
        Assert.True(child.IsEmitting);
        Assert.True(grandchild.ParticleCount > 0);
        Step(70);
        Assert.False(parent.IsPlaying);
        // The parent has run out by itself, but its looping descendants keep the effect as a whole
        // alive.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
        // The stop above has silenced the children, so a child that emits now could have been
        // started only by this call.
        parent.Play(withChildren: false);
        Assert.False(child.IsEmitting);
    }

    /// <summary>
    /// Emit adds its particles at once, without waiting for a step, and makes the system count as
    /// playing although Play was not called. 16 frames are 0.27 seconds, just over the 0.25 second
    /// lifetime.
    /// </summary>
    [Fact]
    public void EmitWorksOnAStoppedSystemWhichPlaysUntilThoseParticlesDie()
    {
        var system = Make(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = 0.25f;
        });
        system.Emit(4);
        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Step(16);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void ReactivatedEffectStartsFreshAndPlaysAgainOnAwake()
    {
        var system = Make(s =>
        {
            s.Looping = true;
            s.RateOverTime = 60f;
        });
        Step(20);
        system.GameObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        // Play on an inactive object has no effect; it is the reactivation below that starts the
        // system again, from time zero.
        system.Play();
        Assert.False(system.IsPlaying);
        system.GameObject.SetActive(true);
        Assert.True(system.IsEmitting);
        Assert.Equal(0f, system.PlaybackTime);
    }

    [Fact]
    public void LocalParticlesRideAlongWithTheSystemWhileWorldParticlesStayBehind()
    {
        ParticleSystem Burst(ParticleSimulationSpace space) => Make(s =>
        {
            s.SimulationSpace = space;
            s.RateOverTime = 0f;
            // Without speed of their own, the particles can change place only through the system's
            // move.
            s.StartSpeed = 0f;
            s.StartLifetime = 10f;
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var local = Burst(ParticleSimulationSpace.Local);
        var worldSpace = Burst(ParticleSimulationSpace.World);
        Step(1);
        local.Transform.Position = new Vector3(4f, 0f, 0f);
        worldSpace.Transform.Position = new Vector3(4f, 0f, 0f);
        Step(1);
        // A local particle is stored relative to the system, so ToWorld adds the new position. A
        // world particle is stored in world space and comes back unchanged.
        Assert.Equal(new Vector3(4f, 0f, 0f), local.ToWorld(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, worldSpace.ToWorld(worldSpace.Particles[0].Position));
    }

    [Fact]
    public void GravityPullsDownInTheWorldWhicheverWayTheSystemIsTurned()
    {
        var system = Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 0f;
            s.StartLifetime = 10f;
            s.GravityModifier = 0.5f;
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        system.Transform.Rotation = MathUtil.Euler(90f, 30f, 0f);
        // This step gives birth to the particle, which does not age or fall until the next one.
        // The 60 frames after it are therefore exactly one second of gravity.
        Step(1);
        Step(60);
        var p = system.Particles[0];
        // Velocity is kept in the turned system's own space, so it is rotated back before its Y is
        // compared with world down.
        var worldVelocity = system.Transform.TransformDirection(p.Velocity);
        Assert.Equal(-0.5f * ParticleSystem.GravityAcceleration, worldVelocity.Y, 0.001f);
        Assert.Equal(0f, worldVelocity.X, 3);
        Assert.True(system.ToWorld(p.Position).Y < -2f);
    }

    /// <summary>
    /// Plain fades through end multipliers, curved through a curve and a gradient; both scale the
    /// start value. At half life plain has size 2 x 0.5 = 1 and alpha 0.5, while curved has size 2
    /// x 2 = 4, as the curve from 1 to 3 is at 2.
    /// </summary>
    [Fact]
    public void SizeAndColourFollowTheParticleLifeByMultipliersOrByCurveAndGradient()
    {
        var plain = Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            s.StartColor = new Color(1f, 0.5f, 0f);
            s.EndSizeMultiplier = 0f;
            s.EndColorMultiplier = Color.White.WithAlpha(0f);
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var curved = Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            s.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
            s.ColorOverLifetime = Gradient.Between(Color.White, Color.Red);
            s.Bursts.Add(new ParticleBurst(0f, 1));
        });
        Step(1, 0.25f);
        // Still the full start size after 0.25 seconds, because a particle does not age in the
        // step it is born in.
        Assert.Equal(2f, plain.Particles[0].Size);
        Step(1, 0.5f);
        var p = plain.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 4);
        Assert.Equal(1f, p.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), p.Color);
        var q = curved.Particles[0];
        Assert.Equal(4f, q.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), q.Color);
    }

    [Fact]
    public void ShapesPlaceAndAimParticlesAsDescribed()
    {
        var sphere = Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 1f;
            s.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 2f, EmitFromSurface = true };
            s.Bursts.Add(new ParticleBurst(0f, 100));
        });
        var volume = Make(s =>
        {
            s.RateOverTime = 0f;
            s.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 2f };
            s.Bursts.Add(new ParticleBurst(0f, 100));
        });
        var cone = Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = 1f;
            s.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 20f, Radius = 0f };
            s.Bursts.Add(new ParticleBurst(0f, 100));
        });
        // A frame too short to move anything shows where and how the particles were born.
        Step(1, 1e-6f);
        foreach (var p in sphere.Particles)
        {
            Assert.Equal(2f, p.Position.Length(), 2);
            // The start speed is 1, so the dot product near 1 checks direction and speed together.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity) > 0.99f);
        }
        var inner = 0;
        foreach (var p in volume.Particles)
        {
            Assert.True(p.Position.Length() <= 2.0001f);
            inner += p.Position.Length() < 1.5f ? 1 : 0;
        }
        // An even fill puts (1.5 / 2) cubed, about 42 of 100, inside radius 1.5. Surface emission
        // would give none, and picking the radius evenly would crowd the middle with about 75.
        Assert.InRange(inner, 20, 70);
        foreach (var p in cone.Particles)
        {
            // Angle is measured from the axis, +z, to the cone's side, so the full opening is 40
            // degrees.
            Assert.True(MathUtil.Angle(Vector3.UnitZ, p.Velocity) <= 20.01f);
        }
    }

    /// <summary>
    /// Both systems get seed 11 from Make and are stepped together, so equal arrays also show that
    /// neither draws from a random source the other uses.
    /// </summary>
    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        ParticleSystem Seeded() => Make(s =>
        {
            s.RateOverTime = 0f;
            s.StartSpeed = ParticleRange.Between(1f, 3f);
            s.StartSize = ParticleRange.Between(0.1f, 0.4f);
            s.StartColorMax = Color.Red;
            s.Bursts.Add(new ParticleBurst(0f, 20));
        });
        var a = Seeded();
        var b = Seeded();
        Step(5);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // Shows that the ranges do vary; with constant values the comparison above would prove
        // nothing.
        Assert.NotEqual(a.Particles[0].StartSize, a.Particles[1].StartSize);
    }

    [Fact]
    public void PausedGameFreezesParticlesUnlessTheSystemRunsOnRealTime()
    {
        var scaled = Make(s => s.Looping = true);
        var unscaled = Make(s =>
        {
            s.Looping = true;
            s.UseUnscaledTime = true;
        });
        world.Time.TimeScale = 0f;
        Step(60);
        Assert.Equal(0, scaled.ParticleCount);
        // One real second at the default rate of 10. This count depends on the defaults for rate
        // and lifetime, since the test sets neither.
        Assert.Equal(10, unscaled.ParticleCount);
    }
}
