/*
 * Builds the objects that a playable scene's installer refers to and fills its fields with them.
 * AddServices hangs the pools and the target storage under one SceneServices object, makes a
 * separate HeroSpawn, and returns the installer so that a caller can set more on it. AddSun
 * depends on none of this, so the sandbox line-up uses it alone.
 */
using System.Numerics;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using CodeBase.ResourceCode;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>What every playable scene has: its services, its hero spawn, a sun, and the installer that ties them.</summary>
public static class PlayableSceneSetup
{
    public static T AddServices<T>(Scene scene, GameContent content, Vector3 heroSpawn, float heroYaw) where T : PlayableSceneInstaller, new()
    {
        var services = scene.CreateObject("SceneServices");
        // The installer is added before the things it refers to exist. Its fields are filled only
        // by the lines below, so nothing it runs on being added can count on them.
        var installer = services.AddComponent<T>();
        var effects = services.CreateChild("ParticlePool").AddComponent<ParticlePool>();
        effects.particles = ParticleTemplates.All();
        installer.particlePool = effects;
        installer.targetStorage = services.CreateChild("TargetStorage").AddComponent<TargetStorage>();
        installer.bulletPool = services.CreateChild("BulletPool").AddComponent<BulletPool>();
        installer.bulletPool.bulletPrefab = BulletTemplate.Create();
        installer.resourcesPool = ResourcePieceTemplate.Pool(services, content);
        var splashes = services.CreateChild("InfoSplashPool").AddComponent<World.InfoSplashPool>();
        splashes.infoSplashPrefab = InfoSplashTemplate.Create();
        installer.infoSplashPool = splashes;
        var spawn = scene.CreateObject("HeroSpawn");
        spawn.Transform.Position = heroSpawn;
        spawn.Transform.Rotation = MathUtil.Euler(0f, heroYaw, 0f);
        installer.heroSpawn = spawn.Transform;
        // Only the prefab is handed over; this method places no hero, just the spawn point to go
        // with it.
        installer.heroPrefab = HeroTemplate.Create(content);
        return installer;
    }

    /// <summary>A soft sun from above and behind the camera's usual view.</summary>
    public static Light AddSun(Scene scene, Color color, float intensity)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }
}
