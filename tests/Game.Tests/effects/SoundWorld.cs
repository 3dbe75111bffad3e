/*
 * Builds the world that the sound tests run in and gives them short ways to step it and to look at
 * its players, errors and event handlers. The constructor assembles the manager while its object
 * is held, so that a storage or player template passed in by a test is in place before the pools
 * are made. After that a test raises requests on SoundManager and reads Flat, Positional, Playing
 * and Errors. SoundManager keeps its events and settings in static members, so each world must be
 * disposed before another is built.
 */
using System.Reflection;
using CodeBase.CommonCode;
using CodeBase.Content.Sounds;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Core;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Scenes;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

/// <summary>
/// A headless world with a sound manager built from the game's templates and a small table of silent
/// clips of known lengths, stepped at 60 frames a second. Disposing it shuts the world down and puts the
/// two switches back on.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames in one poll interval of 250 ms.</summary>
    public const int PollFrames = 15;

    public const float ShortClip = 0.5f;

    public SoundWorld(SoundsStorage? storage = null, Template? flat = null, Template? positional = null)
    {
        World = new EngineWorld(7) { RethrowComponentExceptions = true };
        World.Log.WriteToConsole = false;
        Log = World.Log.Capture(LogLevel.Warning);
        Scene = World.CreateScene("Sound");
        Storage = storage ?? DefaultStorage();
        // The object is built held, so the manager does not start yet. The templates have to be
        // replaced before ReleaseHold, because the pools are then filled from them.
        var root = SoundTemplates.Manager(Storage).BuildHeld(Scene, default, System.Numerics.Quaternion.Identity, null);
        Manager = root.GetComponent<SoundManager>()!;
        Manager.audioSourcePrefab = flat ?? Manager.audioSourcePrefab;
        Manager.audio3DSourcePrefab = positional ?? Manager.audio3DSourcePrefab;
        root.ReleaseHold();
    }

    public EngineWorld World { get; }

    public Scene Scene { get; }

    public SoundsStorage Storage { get; }

    public SoundManager Manager { get; }

    public LogCapture Log { get; }

    public IReadOnlyList<AudioSourceObject> Flat => Manager.AudioSourceObjects;

    public IReadOnlyList<AudioSourceObject> Positional => Manager.Audio3DSourceObjects;

    /// <summary>
    /// The sample count is the seconds times the sample rate, cut to a whole number, so the clip
    /// ends after the stated time although it holds only zeros.
    /// </summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// The volume of 0.5 is the base that the mix tests calculate from. Without clips the entry
    /// gets an empty list, not null.
    /// </summary>
    public static SomeSound Entry(SoundType type, params AudioClip[] clips) => new() { soundType = type, soundVolume = 0.5f, audioClip = clips.ToList() };

    /// <summary>Short one-shots for the effects, a longer clip for the melody and the train.</summary>
    public static SoundsStorage DefaultStorage()
    {
        var storage = new SoundsStorage();
        storage.someSounds.Add(Entry(SoundType.ButtonClick, Silence("click", ShortClip)));
        storage.someSounds.Add(Entry(SoundType.Hammer, Silence("hammer", ShortClip)));
        // Five seconds are 300 frames, long enough for the pool tests to keep many players busy at
        // once.
        storage.someSounds.Add(Entry(SoundType.BeastStep, Silence("step", 5f)));
        storage.someSounds.Add(Entry(SoundType.MainMelody, Silence("melody", 2f)));
        // The index from the end means the entry just added, so this line has to follow its own
        // Add directly.
        storage.someSounds[^1].group = SoundGroup.Music;
        storage.someSounds.Add(Entry(SoundType.DungeonTheme, Silence("dungeon", 2f)));
        storage.someSounds[^1].group = SoundGroup.Music;
        storage.someSounds.Add(Entry(SoundType.Start, Silence("sting", 1f)));
        storage.someSounds[^1].ducksMusic = true;
        storage.someSounds.Add(Entry(SoundType.TrainRun, Silence("train", 1f)));
        return storage;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>
    /// The query is lazy and reads the players anew each time it is enumerated. A freed player
    /// carries SoundType.None and drops out.
    /// </summary>
    public IEnumerable<AudioSourceObject> Playing(SoundType type) =>
        Flat.Concat(Positional).Where(p => p.SourceSoundType == type);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>How many handlers each of the manager's eight events holds now.</summary>
    public static int[] ListenerCounts()
    {
        string[] events =
        [
            nameof(SoundManager.PlaySomeSoundOnce), nameof(SoundManager.PlaySomeSoundOnceAtPosition),
            nameof(SoundManager.PlaySomeSoundContinuous), nameof(SoundManager.PlaySomeSoundContinuousAtTransform),
            nameof(SoundManager.StopSomeSoundNow), nameof(SoundManager.StopAllSoundNow),
            nameof(SoundManager.StopAllSoundWithoutMelodyNow), nameof(SoundManager.PlayMusicNow),
        ];
        // A field-like event keeps its handlers in a private static field of the same name, which
        // is null while nobody listens and then counts as 0. An event with its own accessors has
        // no such field, and the lookup throws instead of reporting a false 0.
        return events
            .Select(name => (typeof(SoundManager).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
                             ?? throw new InvalidOperationException($"no backing field for {name}")).GetValue(null) as Delegate)
            .Select(d => d?.GetInvocationList().Length ?? 0)
            .ToArray();
    }

    public void Dispose()
    {
        Log.Dispose();
        // The shutdown makes the manager give up its static handlers, which would otherwise answer
        // the next world's requests as well.
        World.Shutdown();
        SoundManager.ResetSettings();
    }
}
