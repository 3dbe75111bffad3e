using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>
/// Particles simulated on the CPU and drawn by the backend as camera-facing squares or small meshes. A system
/// plays for <see cref="Duration"/> seconds (again and again when <see cref="Looping"/>), emitting at a rate and
/// in bursts; each particle lives its own lifetime. Particles sit in a fixed array of <see cref="MaxParticles"/>,
/// so a playing system allocates nothing. The <see cref="ParticleSimulation"/> steps every enabled system once a
/// frame, after cameras, so effects start where things ended up.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward pull, in units per second squared, that <see cref="GravityModifier"/> scales.</summary>
    public const float GravityAcceleration = 9.81f;

    private Particle[] particles = new Particle[256];
    private int count;
    private Random? random;
    private int? randomSeed;
    private bool emitting;
    private double playTime;
    private double emitCarry;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }

    public ParticleRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleRange StartSpeed { get; set; } = 2f;

    public ParticleRange StartSize { get; set; } = 0.25f;

    /// <summary>Degrees about the view axis.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second about the view axis.</summary>
    public ParticleRange RotationSpeed { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>How strongly gravity pulls the particles: 0 none, 1 as a falling stone.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Plays every time the system is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Runs on real time, so the effect goes on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Size multiplier at birth and at death when <see cref="SizeOverLifetime"/> is not set.</summary>
    public float StartSizeMultiplier { get; set; } = 1f;

    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Size multiplier over the particle's life (0 to 1); overrides the start and end multipliers.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier at birth and at death when <see cref="ColorOverLifetime"/> is not set.</summary>
    public Color StartColorMultiplier { get; set; } = Color.White;

    public Color EndColorMultiplier { get; set; } = Color.White;

    /// <summary>Colour multiplier over the particle's life (0 to 1); overrides the start and end multipliers.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Texture and tint of the particles; null draws them in their own colours.</summary>
    public Material? Material { get; set; }

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>The seed of this system's random draws; null takes one from the world's random source when first needed.</summary>
    public int? RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random = null;
        }
    }

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity == particles.Length)
            {
                return;
            }
            var resized = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    /// <summary>Waiting out its start delay or emitting.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle, not counting the start delay.</summary>
    public float PlaybackTime
    {
        get
        {
            var t = Math.Max(0.0, playTime - StartDelay);
            return (float)(Looping && Duration > 0f ? t % Duration : Math.Min(t, Duration));
        }
    }

    /// <summary>Whether this system (and, with children, any below it) is playing.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsPlaying)
        {
            return true;
        }
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>
    /// Starts emitting from the beginning of a cycle; a system already emitting carries on. Plays the systems below
    /// too unless told not to. A system that is switched off or on an inactive object does not play.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (!emitting && IsActiveAndEnabled)
        {
            emitting = true;
            playTime = 0;
            emitCarry = 0;
        }
        if (withChildren)
        {
            ForChildren(Transform, ChildCall.Play, ParticleStopBehavior.StopEmitting);
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
        }
        if (withChildren)
        {
            ForChildren(Transform, ChildCall.Stop, behavior);
        }
    }

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            ForChildren(Transform, ChildCall.Clear, ParticleStopBehavior.StopEmitting);
        }
    }

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int number)
    {
        if (number > 0)
        {
            EmitParticles(number);
        }
    }

    /// <summary>Advances the system by seconds: emission, then every particle's age, motion, size and colour.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f) || (!emitting && count == 0))
        {
            return;
        }
        Age(deltaSeconds);
        if (emitting)
        {
            RunEmission(deltaSeconds);
        }
    }

    /// <summary>A particle position in world space.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(position) : position;

    protected override void OnEnable()
    {
        World.GetSystem<ParticleSimulation>().Add(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected override void OnDisable()
    {
        World.GetSystem<ParticleSimulation>().Remove(this);
        emitting = false;
        count = 0;
    }

    internal int RegistryIndex { get; set; } = -1;

    private void RunEmission(float deltaSeconds)
    {
        var before = playTime - StartDelay;
        playTime += deltaSeconds;
        var now = playTime - StartDelay;
        if (now <= 0)
        {
            return;
        }
        var from = Math.Max(before, 0.0);
        var duration = Math.Max(Duration, 1e-4f);
        var ends = !Looping && now >= duration;
        var to = Looping ? now : Math.Min(now, duration);
        if (RateOverTime > 0f && to > from)
        {
            emitCarry += RateOverTime * (to - from);
            // A hair of tolerance so sixty frames of a sixtieth make a whole second's worth, not one short.
            var whole = (int)Math.Floor(emitCarry + 1e-4);
            if (whole > 0)
            {
                emitCarry -= whole;
                EmitParticles(whole);
            }
        }
        EmitBursts(from, to, duration, inclusiveEnd: ends);
        if (ends)
        {
            emitting = false;
        }
    }

    private void EmitBursts(double from, double to, double duration, bool inclusiveEnd)
    {
        var bursts = Bursts;
        if (bursts.Count == 0)
        {
            return;
        }
        var firstCycle = Looping ? Math.Floor(from / duration) : 0;
        var lastCycle = Looping ? Math.Floor(to / duration) : 0;
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (var i = 0; i < bursts.Count; i++)
            {
                var burst = bursts[i];
                if (burst.Time > duration || (Looping && burst.Time >= duration))
                {
                    continue;
                }
                var at = cycle * duration + burst.Time;
                if (at >= from && (at < to || (inclusiveEnd && at <= to)))
                {
                    EmitParticles(burst.Count);
                }
            }
        }
    }

    private void EmitParticles(int number)
    {
        var rng = random ??= new Random(randomSeed ?? World.Random.Next());
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var shape = Shape;
        for (var n = 0; n < number && count < particles.Length; n++)
        {
            shape.Sample(rng, out var position, out var direction);
            ref var p = ref particles[count++];
            var speed = StartSpeed.Pick(rng);
            if (local)
            {
                p.Position = position;
                p.Velocity = direction * speed;
            }
            else
            {
                p.Position = Transform.TransformPoint(position);
                p.Velocity = Transform.TransformDirection(direction) * speed;
            }
            p.Age = 0f;
            p.Lifetime = MathF.Max(StartLifetime.Pick(rng), 1e-4f);
            p.StartSize = StartSize.Pick(rng);
            p.Rotation = StartRotation.Pick(rng);
            p.RotationSpeed = RotationSpeed.Pick(rng);
            p.StartColor = StartColorMax is { } max ? Color.LerpUnclamped(StartColor, max, rng.NextSingle()) : StartColor;
            Shade(ref p);
        }
    }

    private void Age(float dt)
    {
        var gravity = SimulationGravity() * dt;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the drawing, so the last particle fills the gap.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            Shade(ref p);
            i++;
        }
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        var sizeFactor = SizeOverLifetime?.Evaluate(t) ?? MathUtil.LerpUnclamped(StartSizeMultiplier, EndSizeMultiplier, t);
        p.Size = p.StartSize * sizeFactor;
        var colorFactor = ColorOverLifetime?.Evaluate(t) ?? Color.LerpUnclamped(StartColorMultiplier, EndColorMultiplier, t);
        p.Color = p.StartColor * colorFactor;
    }

    private Vector3 SimulationGravity()
    {
        if (GravityModifier == 0f)
        {
            return Vector3.Zero;
        }
        var gravity = new Vector3(0f, -GravityAcceleration * GravityModifier, 0f);
        // Gravity pulls down in the world even when the particles ride along with a turned system.
        return SimulationSpace == ParticleSimulationSpace.Local ? Transform.InverseTransformDirection(gravity) : gravity;
    }

    private enum ChildCall
    {
        Play,
        Stop,
        Clear,
    }

    private static void ForChildren(Transform parent, ChildCall call, ParticleStopBehavior behavior)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not ParticleSystem system || system.IsDestroyed)
                {
                    continue;
                }
                switch (call)
                {
                    case ChildCall.Play:
                        system.Play(withChildren: false);
                        break;
                    case ChildCall.Stop:
                        system.Stop(withChildren: false, behavior);
                        break;
                    default:
                        system.Clear(withChildren: false);
                        break;
                }
            }
            ForChildren(child, call, behavior);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem { IsDestroyed: false, IsPlaying: true })
                {
                    return true;
                }
            }
            if (AnyChildAlive(child))
            {
                return true;
            }
        }
        return false;
    }
}
