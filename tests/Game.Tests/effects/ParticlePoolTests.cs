/*
 * Tests the particle pool through a WorldBench: how many copies it starts with, when it grows,
 * when an effect becomes free and which template it copies. Tests that need their own effects
 * replace the pool's template list before Start, because the copies are already there once the
 * bench has started. RaisePlayParticle then asks for effects, and StepSeconds lets them run out.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.Effects;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering.Particles;
using Delvehold.Game.Tests.Base;

namespace Delvehold.Game.Tests.Effects;

public class ParticlePoolTests
{
    private static int CountOf(ParticlePool pool, ParticleType type) => pool.ParticleObjects.Count(p => p.GetParticleType == type);

    [Fact]
    public void EveryKindStartsWithTenAndAnEleventhAtOnceMakesOneMoreWhichIsReusedLater()
    {
        using var bench = new WorldBench();
        bench.Start();
        var pool = bench.Particles;
        foreach (var type in new[] { ParticleType.HitBullet, ParticleType.Treat, ParticleType.DeathPuddle, ParticleType.Step, ParticleType.Shot })
        {
            Assert.Equal(10, CountOf(pool, type));
        }
        // No step is taken between the requests, so none of the ten can become free and the
        // eleventh forces a new copy.
        for (var i = 0; i < 11; i++)
        {
            pool.RaisePlayParticle(new Vector3(i, 0f, 0f), ParticleType.HitBullet);
        }
        Assert.Equal(11, CountOf(pool, ParticleType.HitBullet));
        Assert.Equal(10, CountOf(pool, ParticleType.Step));
        var hits = pool.ParticleObjects.Where(p => p.GetParticleType == ParticleType.HitBullet).ToList();
        Assert.All(hits, p => Assert.True(p.IsBusy));
        // The request made with i = 10 is the eleventh, so its position on the last object shows
        // that the added copy took it.
        Assert.Equal(new Vector3(10f, 0f, 0f), hits[10].Transform.Position);

        bench.StepSeconds(1f);
        Assert.All(hits, p => Assert.False(p.IsBusy));
        // With the eleven free again, another eleven requests fit without growth, and the count
        // stays at 11.
        for (var i = 0; i < 11; i++)
        {
            pool.RaisePlayParticle(Vector3.Zero, ParticleType.HitBullet);
        }
        Assert.Equal(11, CountOf(pool, ParticleType.HitBullet));
    }

    [Fact]
    public void AnEffectIsFreeAgainAfterItsDurationOfRealTimeEvenWithTheGameStopped()
    {
        using var bench = new WorldBench();
        bench.Particles.particles = new List<Template> { Effect(ParticleType.Step, 0.5f, "only") };
        bench.Start();
        // With game time stopped, only real time can end the effect.
        bench.World.Time.TimeScale = 0f;
        bench.Particles.RaisePlayParticle(Vector3.One, ParticleType.Step);
        var played = bench.Particles.ParticleObjects.First(p => p.IsBusy);
        Assert.True(played.particleEffect!.GameObject.ActiveSelf);
        // Checks on both sides of the 0.5 second duration: busy at 0.45, free at 0.55.
        bench.StepSeconds(0.45f);
        Assert.True(played.IsBusy);
        bench.StepSeconds(0.1f);
        Assert.False(played.IsBusy);
        Assert.False(played.particleEffect.GameObject.ActiveSelf);
    }

    [Fact]
    public void OfTwoTemplatesOfOneKindOnlyTheFirstIsCopiedAndAKindWithoutTemplateShowsNothing()
    {
        using var bench = new WorldBench();
        bench.Particles.particles = new List<Template> { Effect(ParticleType.Shot, 0.2f, "first"), Effect(ParticleType.Shot, 0.2f, "second") };
        bench.Start();
        Assert.Equal(10, bench.Particles.ParticleObjects.Count);
        Assert.All(bench.Particles.ParticleObjects, p => Assert.Equal("first", p.GameObject.Name));
        // Twelve requests in one frame outgrow the ten copies by two, so the copies made later are
        // checked for their template too.
        for (var i = 0; i < 12; i++)
        {
            bench.Particles.RaisePlayParticle(Vector3.Zero, ParticleType.Shot);
        }
        Assert.All(bench.Particles.ParticleObjects, p => Assert.Equal("first", p.GameObject.Name));

        bench.Particles.RaisePlayParticle(Vector3.Zero, ParticleType.Treat);
        // Still 12: a request for a kind with no template adds nothing and does not throw.
        Assert.Equal(12, bench.Particles.ParticleObjects.Count);
    }

    [Fact]
    public void TheGameEffectsEachFitTheirParticlesIntoTheirDuration()
    {
        foreach (var template in ParticleTemplates.All())
        {
            // A fresh bench for each template leaves the pool with that one kind, so the first
            // object is sure to belong to it.
            using var bench = new WorldBench();
            bench.Particles.particles = new List<Template> { template };
            bench.Start();
            var effect = bench.Particles.ParticleObjects[0].particleEffect!;
            // Particles still alive when the pool hides the effect would vanish mid-flight.
            Assert.True(effect.StartLifetime.Max <= effect.Duration, $"{template.Name}: particles outlive the effect");
            Assert.True(effect.UseUnscaledTime, $"{template.Name} runs on game time");
        }
    }

    /// <summary>
    /// Builds the smallest template the pool can use: a ParticleObject on the root, pointing at a
    /// particle system on a child.
    /// </summary>
    private static Template Effect(ParticleType type, float duration, string name) => new(name, root =>
    {
        var particle = root.AddComponent<ParticleObject>();
        particle.particleType = type;
        var system = root.CreateChild("Particles").AddComponent<ParticleSystem>();
        // Keeps the system from starting by itself, so that it runs only when it is played.
        system.PlayOnAwake = false;
        system.Duration = duration;
        particle.particleEffect = system;
    });
}
