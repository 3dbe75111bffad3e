/*
 * Adds two guides to the hero's root: an arrow driven by PointerController and a one-time particle
 * burst driven by BoosterSplash. Add builds both, and each helper puts its component on the root,
 * creates the visible objects as children and stores them in the component's fields. Nothing plays
 * or turns here; the components receive the references and act on them later.
 */
using System.Numerics;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>
/// The hero's tutorial helpers: a flat golden arrow at waist height that points the way, and the burst
/// of booster badges over its head after a booster is bought.
/// </summary>
public static class HeroGuideTemplate
{
    /// <summary>
    /// Half a unit above the hero's status bar, which HeroTemplate places at 2.8.
    /// </summary>
    public const float SplashHeight = 3.3f;

    public static void Add(GameObject root, GameContent content)
    {
        Pointer(root, content);
        Splash(root);
    }

    private static void Pointer(GameObject root, GameContent content)
    {
        var pointer = root.AddComponent<PointerController>();
        pointer.tutorialStorage = content.TutorialStorage;
        pointer.playerStorage = content.PlayerStorage;
        var pivot = root.CreateChild("Pointer");
        var arrow = pivot.CreateChild("Arrow");
        // The distance is read from the component just added, so it is that component's initial
        // value; a later change to it does not move the arrow by itself. Turning the pivot swings
        // the arrow around the hero at this distance.
        arrow.Transform.LocalPosition = new Vector3(0f, 1f, pointer.minimumPointerDistance);
        // The cone's tip is its +y; laid forward and flattened it reads as an arrowhead seen from above.
        Shapes.Add(arrow, "Head", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.45f), new Vector3(1.3f, 0.95f, 0.26f), Palette.Accent,
            new Vector3(90f, 0f, 0f), glow: true).CastShadows = false;
        Shapes.Add(arrow, "Tail", PrimitiveShape.Box, new Vector3(0f, 0f, -0.3f), new Vector3(0.46f, 0.16f, 0.65f), Palette.Accent, glow: true).CastShadows = false;
        pointer.pointerContainer = pivot.Transform;
        pointer.arrowContainer = arrow.Transform;
    }

    private static void Splash(GameObject root)
    {
        var splash = root.AddComponent<BoosterSplash>();
        var holder = root.CreateChild("BoosterSplash");
        holder.Transform.LocalPosition = new Vector3(0f, SplashHeight, 0f);
        // Particle cones open along +z: turned up, the burst rises over the hero's head.
        holder.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);

        var sparkles = holder.AddComponent<ParticleSystem>();
        Once(sparkles, 1.2f, 26);
        sparkles.StartLifetime = ParticleRange.Between(0.5f, 1f);
        sparkles.StartSpeed = ParticleRange.Between(2f, 4.5f);
        sparkles.StartSize = ParticleRange.Between(0.12f, 0.26f);
        sparkles.StartColor = Color.FromHex("#FFE27A");
        sparkles.StartColorMax = Color.FromHex("#FFFFFF");
        sparkles.GravityModifier = 0.6f;
        sparkles.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        sparkles.BlendMode = ParticleBlendMode.Additive;
        sparkles.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Radius = 0.3f, Angle = 55f };
        splash.boosterEffect = sparkles;

        // As a child of the turned holder, the badges inherit its upward direction.
        var badges = holder.CreateChild("Badges").AddComponent<ParticleSystem>();
        Once(badges, 1.8f, 6);
        badges.StartLifetime = ParticleRange.Between(1.2f, 1.6f);
        badges.StartSpeed = ParticleRange.Between(0.8f, 1.8f);
        badges.StartSize = ParticleRange.Between(0.75f, 1.05f);
        badges.StartSizeMultiplier = 0.6f;
        badges.EndSizeMultiplier = 1.3f;
        badges.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        badges.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Radius = 0.2f, Angle = 35f };
        // A new material for each splash, so changing the picture on one hero's badges leaves
        // others alone.
        badges.Material = new Material("Booster badge", Color.White, lit: false) { Transparent = true };
        splash.effectRenderer = badges;
    }

    /// <summary>
    /// Sets up a single burst: no steady rate, no loop, and all particles released at time 0 once
    /// something plays the system. Both callers give a duration longer than the longest lifetime,
    /// 1.2 against 1 second and 1.8 against 1.6, so the particles are gone before the run ends.
    /// </summary>
    private static void Once(ParticleSystem system, float duration, int count)
    {
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = duration;
        system.RateOverTime = 0f;
        system.Bursts = new List<ParticleBurst> { new(0f, count) };
    }
}
