/*
 * Describes the short particle effects as templates, one for each kind. Every public factory
 * passes its kind and a callback to Effect, which builds the object, sets the defaults they share
 * and then lets the callback fill in the look. All particles come from a single burst at time
 * zero, and each Duration is slightly longer than the longest particle lifetime, so the last
 * particle is gone before the effect's time is up.
 */
using CodeBase.CommonCode;
using CodeBase.Effects;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>
/// The one-shot effects the pool plays: sparks where a bullet hits, a shower of green motes over a
/// healed hero, a dark cloud where a unit falls, a puff of dust at each footfall and a muzzle flash.
/// Each runs on real time, like the pool's timer, so a paused game still lets it finish.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>
    /// Builds new templates on every call. An effect left out of this list is missing for whoever
    /// takes the set from here.
    /// </summary>
    public static List<Template> All() => new() { HitBullet(), Treat(), DeathPuddle(), Step(), Shot() };

    public static Template HitBullet() => Effect(ParticleType.HitBullet, system =>
    {
        system.Duration = 0.45f;
        Burst(system, 14);
        // The longest life, 0.38, stays under the Duration of 0.45. Raise both together, or sparks
        // may still be alive when the effect's time ends.
        system.StartLifetime = ParticleRange.Between(0.18f, 0.38f);
        system.StartSpeed = ParticleRange.Between(3f, 6.5f);
        system.StartSize = ParticleRange.Between(0.1f, 0.22f);
        system.StartColor = Color.FromHex("#FFE27A");
        system.StartColorMax = Color.FromHex("#FF9A3C");
        system.GravityModifier = 0.8f;
        // Sparks shrink instead of fading: the largest goes from 0.22 to about 0.07.
        system.EndSizeMultiplier = 0.3f;
        system.BlendMode = ParticleBlendMode.Additive;
        system.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.1f };
    });

    public static Template Treat() => Effect(ParticleType.Treat, system =>
    {
        system.Duration = 1.4f;
        Burst(system, 22);
        system.StartLifetime = ParticleRange.Between(0.8f, 1.3f);
        system.StartSpeed = ParticleRange.Between(0.3f, 1.2f);
        system.StartSize = ParticleRange.Between(0.18f, 0.34f);
        system.StartColor = Color.FromHex("#7CFF8A");
        system.StartColorMax = Color.FromHex("#E9FFD9");
        // Raised above the hero, the motes rain down over it.
        system.GravityModifier = 0.75f;
        // White with zero alpha keeps the colour and fades only the opacity, down to nothing at
        // the end of a particle's life.
        system.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        system.BlendMode = ParticleBlendMode.Additive;
        // The sphere is centred on the effect itself and no offset is set here, so the height
        // above the hero has to come from where the effect is placed.
        system.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.9f };
    });

    public static Template DeathPuddle() => Effect(ParticleType.DeathPuddle, system =>
    {
        system.Duration = 3.5f;
        Burst(system, 12);
        system.StartLifetime = ParticleRange.Between(2.2f, 3.4f);
        system.StartSpeed = ParticleRange.Between(0.2f, 0.7f);
        system.StartSize = ParticleRange.Between(0.9f, 1.4f);
        system.StartColor = new Color(0.22f, 0.12f, 0.26f, 0.7f);
        system.StartColorMax = new Color(0.35f, 0.1f, 0.14f, 0.7f);
        // The cloud spreads while it fades: a puff that starts at 1.4 ends at 2.8. Additive
        // blending is not set here, since adding light could not darken the scene.
        system.EndSizeMultiplier = 2f;
        system.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        system.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.5f };
    });

    public static Template Step() => Effect(ParticleType.Step, system =>
    {
        system.Duration = 0.55f;
        Burst(system, 5);
        system.StartLifetime = ParticleRange.Between(0.3f, 0.5f);
        system.StartSpeed = ParticleRange.Between(0.3f, 0.9f);
        system.StartSize = ParticleRange.Between(0.16f, 0.3f);
        system.StartColor = new Color(0.82f, 0.76f, 0.64f, 0.55f);
        system.EndSizeMultiplier = 1.8f;
        system.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        system.Shape = new ParticleShape { Type = ParticleShapeType.Sphere, Radius = 0.12f };
    });

    public static Template Shot() => Effect(ParticleType.Shot, system =>
    {
        system.Duration = 0.15f;
        Burst(system, 8);
        system.StartLifetime = ParticleRange.Between(0.05f, 0.12f);
        system.StartSpeed = ParticleRange.Between(2f, 4.5f);
        system.StartSize = ParticleRange.Between(0.22f, 0.4f);
        system.StartColor = Color.FromHex("#FFF6C8");
        system.StartColorMax = Color.FromHex("#FFC24A");
        system.EndSizeMultiplier = 0.4f;
        system.BlendMode = ParticleBlendMode.Additive;
        // A cone has a direction, so unlike the sphere effects this one depends on how it is
        // turned when placed.
        system.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Radius = 0.05f, Angle = 20f };
    });

    /// <summary>
    /// The object is named after its kind, for example EffectShot, and the same kind is stored on
    /// the component.
    /// </summary>
    private static Template Effect(ParticleType type, Action<ParticleSystem> configure) => new($"Effect{type}", root =>
    {
        var particle = root.AddComponent<ParticleObject>();
        particle.particleType = type;
        var system = root.CreateChild("Particles").AddComponent<ParticleSystem>();
        // Nothing plays until it is told to, so an instance can be made ahead of time and wait
        // unseen.
        system.PlayOnAwake = false;
        system.Looping = false;
        system.UseUnscaledTime = true;
        // Particles already in flight stay where they are in the world if the effect object moves.
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.RateOverTime = 0f;
        // Runs after the shared defaults, so a callback can override any of them.
        configure(system);
        particle.particleEffect = system;
    });

    /// <summary>
    /// Replaces the whole list with one burst at time zero. With the steady rate at zero this is
    /// the only source of particles, and a second call would discard the first.
    /// </summary>
    private static void Burst(ParticleSystem system, int count) => system.Bursts = new List<ParticleBurst> { new(0f, count) };
}
