/*
 * Measures what an EngineWorld holds, so that a long run can compare one moment with another. Take
 * goes through the loaded scenes, adds up their object trees with CountTree and the sizes of the
 * pools it finds there, then reads the tween capacity from the world itself. A scene without a
 * given pool adds 0 for it.
 */
using CodeBase.Effects;
using CodeBase.ResourceCode;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Soak;

/// <summary>
/// What the running game holds at one moment: every object in every loaded scene, the sizes of the
/// pools that grow on demand, and the managed heap after a full collection.
/// </summary>
internal readonly record struct SoakCensus(
    int Objects,
    int Bullets,
    int Particles,
    int Pieces,
    int Splashes,
    int Voices,
    int TweenCapacity,
    long HeapBytes)
{
    /// <summary>
    /// Forcing a full collection is slow, so frequent callers pass false for withHeap and get 0 in
    /// HeapBytes.
    /// </summary>
    public static SoakCensus Take(EngineWorld world, bool withHeap)
    {
        var objects = 0;
        var bullets = 0;
        var particles = 0;
        var pieces = 0;
        var splashes = 0;
        var voices = 0;
        foreach (var scene in world.Scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                objects += CountTree(root.Transform);
            }
            bullets += scene.FindComponent<BulletPool>()?.bullets.Count ?? 0;
            particles += scene.FindComponent<ParticlePool>()?.ParticleObjects.Count ?? 0;
            pieces += scene.FindComponent<ResourcesPool>()?.ResourceControllers.Count ?? 0;
            splashes += scene.FindComponent<InfoSplashPool>()?.InfoSplashObjects.Count ?? 0;
            if (scene.FindComponent<SoundManager>() is { } sounds)
            {
                // Flat and positional sounds have separate pools, counted here as one figure.
                voices += sounds.AudioSourceObjects.Count + sounds.Audio3DSourceObjects.Count;
            }
        }
        var tweens = world.GetSystem<TweenSystem>().TweenCapacity;
        return new SoakCensus(objects, bullets, particles, pieces, splashes, voices, tweens, withHeap ? GC.GetTotalMemory(forceFullCollection: true) : 0);
    }

    private static int CountTree(Transform transform)
    {
        // Starts at 1 for the object itself: a root with two childless children gives 3.
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += CountTree(transform.GetChild(i));
        }
        return count;
    }

    public override string ToString() =>
        $"objects {Objects}, bullets {Bullets}, particles {Particles}, pieces {Pieces}, splashes {Splashes}, voices {Voices}, tweens {TweenCapacity}, heap {HeapBytes / 1024} KB";
}
