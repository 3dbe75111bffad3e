using System.Numerics;
using BenchmarkDotNet.Attributes;
using CodeBase.CommonCode;
using CodeBase.Content.Sounds;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Core;
using SoundManagerCode;

namespace Delvehold.Game.Benchmarks;

/// <summary>
/// The game's sound at start-up (rendering every clip of the sound table once) and in a fight (a
/// positional one-shot every frame on pooled players, which should allocate nothing once the pool has grown).
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private EngineWorld world = null!;
    private int frame;

    [GlobalSetup(Target = nameof(OneShotEveryFrame))]
    public void SetUpFight()
    {
        world = new EngineWorld(1);
        world.Log.WriteToConsole = false;
        var storage = new SoundsStorage();
        storage.someSounds.Add(new SomeSound { soundType = SoundType.Hammer, audioClip = [GameSounds.Render("hammer", 1, 1f), GameSounds.Render("hammer", 2, 0.9f)] });
        SoundTemplates.Manager(storage).Instantiate(world.CreateScene("bench"), Vector3.Zero, Quaternion.Identity);
    }

    [GlobalCleanup(Target = nameof(OneShotEveryFrame))]
    public void CleanUpFight() => world.Shutdown();

    [Benchmark(Description = "whole sound table rendered from sounds.json")]
    public SoundsStorage LoadSoundTable() =>
        SoundsStorage.Load(DataReader.Load(Path.Combine(AppContext.BaseDirectory, "data"), SoundsStorage.FileName));

    [Benchmark(Description = "main melody rendered")]
    public AudioClip RenderMelody() => GameSounds.Render("melody", 1, 1f);

    [Benchmark(Description = "positional one-shot and a frame")]
    public void OneShotEveryFrame()
    {
        frame++;
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, new Vector3(frame % 20, 0f, 3f));
        world.Step(1f / 60f);
    }
}
