/*
 * Builds the bullet template: a glowing body and a trail as separate children, with the collider
 * and BulletController on the root, which is handed references to all three.
 */
using System.Numerics;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;

namespace CodeBase.Content.Templates;

/// <summary>The hero's side's bullet: a small glowing slug with a warm trail and a trigger sphere that finds enemies.</summary>
public static class BulletTemplate
{
    public static readonly Color Core = Color.FromHex("#FFF3B0");
    public static readonly Color Glow = Color.FromHex("#FFB23F");

    public static Template Create() => new("Bullet", Build);

    private static void Build(GameObject root)
    {
        var body = root.CreateChild("BulletBody");
        // A capsule is longest along its y axis, so the 90 degree turn about x lays it along z,
        // the direction of flight for a forward-moving root.
        Shapes.Add(body, "Slug", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.2f, 0.3f, 0.2f), Core, new Vector3(90f, 0f, 0f), glow: true).CastShadows = false;

        var trailObject = root.CreateChild("Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.16f;
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0f;
        trail.StartColor = Glow;
        trail.EndColor = Glow.WithAlpha(0f);
        // At this spacing the 16 points span 15 gaps of 0.2, or 3 units of trail.
        trail.MinVertexDistance = 0.2f;
        trail.MaxPoints = 16;
        trail.BlendMode = ParticleBlendMode.Additive;

        root.Layer = CombatLayers.Bullet;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.25f;
        // As a trigger it reports overlaps without pushing what it touches.
        collider.IsTrigger = true;

        var bullet = root.AddComponent<BulletController>();
        bullet.bulletBody = body.Transform;
        bullet.trail = trail;
        bullet.bulletCollider = collider;
        bullet.delta = 1f;
        bullet.speedFactor = 0.5f;
    }
}
